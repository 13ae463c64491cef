using Hearthwood.Engine;

/// <summary>
/// A helper's swing: the player's timing and hit rules, aimed only at the sources its job gathers
/// from, started only while the helper gathers and has room, with its drops flying onto its own back.
/// </summary>
public class HelperSwing : SwingAttack
{
    public Helper? helper;

    public override CarriedStack? Collector => helper?.stack;

    protected override bool MayStartSwing => helper != null && helper.MaySwing;

    protected override void OnTriggerStay(Collider other)
    {
        var source = other.GetComponent<SourceType>();
        if (source == null || helper == null || !PlayPlanner.Yields(source, helper.job.material)) return;
        base.OnTriggerStay(other);
    }
}
