/*
 * Copies a hut's bonuses and living helpers into a record and rebuilds them from it. LevelKeeper
 * captures each hut whenever it saves; on resuming, it runs Mismatch on the huts before it
 * restores anything, so Restore relies on those checks and does not repeat them.
 */
using Hearthwood.Engine;

/// <summary>How the helpers a hut hired go into a level's snapshot and come back out of it.</summary>
internal static class HiredHelpers
{
    /// <summary>Fills <paramref name="record"/> with the hut as it is now, reusing the helper records it already holds.</summary>
    public static void Capture(HelperHut hut, HutRecord record)
    {
        record.speedBonus = hut.speedBonus;
        record.swingBonus = hut.swingBonus;
        record.reachBonus = hut.reachBonus;
        record.capacityBonus = hut.capacityBonus;
        var count = 0;
        foreach (var helper in hut.helpers)
        {
            // Destroyed helpers may still be listed by the hut; skipping them without advancing
            // count keeps the records dense.
            if (!helper.IsAlive()) continue;
            if (count == record.helpers.Count) record.helpers.Add(new HelperRecord());
            var h = record.helpers[count++];
            h.kind = helper.job.kind;
            h.material = helper.job.material;
            h.position = helper.transform.position;
            h.rotation = helper.transform.rotation;
            h.speed = helper.agent!.speed;
            h.attackSpeed = helper.swing!.attackSpeed;
            h.reach = helper.swing.rayRadius;
            h.capacity = helper.stack!.stackCapacity;
            h.stack.Clear();
            // Oldest first, the order in which Restore places them again, so each material returns
            // to its slot.
            foreach (var item in helper.stack.rawMatStackList) h.stack.Add(item.GetComponent<RawMaterial>()!.materialType);
        }
        // Drops records left from an earlier, larger capture: with three records and two living
        // helpers, RemoveRange(2, 1) removes the last.
        record.helpers.RemoveRange(count, record.helpers.Count - count);
    }

    /// <summary>Why a record does not fit the hut; null when it does.</summary>
    public static string? Mismatch(HelperHut hut, HutRecord record)
    {
        var template = hut.helperTemplate?.GetComponent<Helper>();
        if (template == null && record.helpers.Count > 0) return $"the hut {hut.name} hires nobody";
        foreach (var h in record.helpers)
        {
            // Restore takes the job from the hut, not from the record, so a differing one must be
            // refused here.
            if (h.kind != hut.job.kind || h.material != hut.job.material) return $"the hut {hut.name} gives another job";
            // The limit is the slot count, not the recorded capacity, because PlaceOnStack indexes
            // the slots without checking for room. The template is not null here: the loop only
            // runs with helpers recorded, and that case has returned above.
            if (h.stack.Count > template!.stack!.stackMaxCapacity) return $"a helper of {hut.name} carries more than its stack holds";
        }
        return null;
    }

    /// <summary>Hires the recorded helpers again, quietly, where they stood, with their values and loads.</summary>
    public static void Restore(HelperHut hut, HutRecord record, Func<MaterialType, SceneObject> templateFor)
    {
        hut.speedBonus = record.speedBonus;
        hut.swingBonus = record.swingBonus;
        hut.reachBonus = record.reachBonus;
        hut.capacityBonus = record.capacityBonus;
        foreach (var h in record.helpers)
        {
            var helper = SceneObject.Instantiate(hut.helperTemplate!, h.position, h.rotation).GetComponent<Helper>()!;
            helper.job = hut.job.Copy();
            helper.hut = hut;
            helper.agent!.Warp(h.position);
            helper.agent.speed = h.speed;
            helper.swing!.attackSpeed = h.attackSpeed;
            if (h.reach != helper.swing.rayRadius)
            {
                helper.swing.rayRadius = h.reach;
                // Adding zero leaves the reach just set and only resizes and recentres the attack
                // sphere to match it.
                helper.swing.SetVisualCollider(0f);
            }
            var stack = helper.stack!;
            stack.stackCapacity = h.capacity;
            // PlaceOnStack needs the slots now, before the stack's Start has run; Start then finds
            // them and adds no second set.
            if (stack.stackPoses.Count == 0) stack.SetUpStackPositions();
            foreach (var material in h.stack)
                stack.PlaceOnStack(SceneObject.Instantiate(templateFor(material), h.position, Quaternion.Identity));
            hut.helpers.Add(helper);
        }
    }
}
