using Hearthwood.Engine;
using ZarnGames.Utils;

// A workbench works its enter stack, last-arrived item first, into items of its output material.
public partial class Trader
{
    private void ConversionStep()
    {
        if (enterStackList.Count == 0)
        {
            isConverting = false;
            if (traderParticle != null) ShowWorking(false);
            return;
        }
        if (!isConverting)
        {
            isConverting = true;
            if (traderParticle != null) ShowWorking(true);
            ConsumeItem();
        }
        if (!isConsumed) ConsumeItem();
        // With too few output slots left the item waits on the converting point and its timer holds.
        if (OutputHasRoom() && HasConvertTimeElapsed(convertTime)) ConvertItem();
    }

    private void ShowWorking(bool working)
    {
        traderParticle!.SetActive(working);
        if (anim != null) anim.enabled = working;
    }

    public void ConsumeItem()
    {
        convertingItem = enterStackList[^1];
        FlyTo(convertingItem, convertingPos!, convertTime * 0.5f);
        isConsumed = true;
    }

    public void ConvertItem()
    {
        var item = convertingItem!;
        var at = enterStackList.IndexOf(item);
        if (at >= 0) enterStackList.RemoveAt(at);
        SceneObject.Destroy(item);
        convertingItem = null;
        isConsumed = false;
        // Items that arrived while it was worked on sit above it; they close the gap, so the next
        // arrival's slot (the list's length) is free.
        for (var i = Math.Max(at, 0); i < enterStackList.Count; i++) FlyTo(enterStackList[i], enterStackPoses[i], IntakeFlightTime);

        var output = OutputMaterial();
        if (output == null) return;
        Sound.Play(GameCues.Workbench);
        var at0 = convertingPos!;
        foreach (var entry in tradeMaterials)
        {
            if (entry.matType != output || entry.matObject == null) continue;
            var made = SceneObject.Instantiate(entry.matObject, at0.position, at0.rotation);
            FlyTo(made, outputStackPoses[outputStackList.Count], convertTime * 0.5f);
            outputStackList.Add(made);
        }
    }

    public bool HasConvertTimeElapsed(float duration) => IntervalTimer.Tick(ref elapsedConvertTime, duration);

    private MaterialType? OutputMaterial()
    {
        if (currentSupplyLevel < 0 || currentSupplyLevel >= supplyList.Count) return null;
        var outputs = supplyList[currentSupplyLevel].outputMaterials;
        return outputs.Count == 0 ? null : outputs[0].materialType;
    }

    // Room for every item one conversion makes (one per matching template).
    private bool OutputHasRoom()
    {
        var output = OutputMaterial();
        var made = 0;
        for (var i = 0; i < tradeMaterials.Count; i++)
            if (tradeMaterials[i].matType == output && tradeMaterials[i].matObject != null) made++;
        return outputStackList.Count + made <= outputStackPoses.Count;
    }
}
