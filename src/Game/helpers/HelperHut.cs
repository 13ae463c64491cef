using Hearthwood.Engine;

/// <summary>
/// A helper hut, beside its <see cref="Trader"/> (output type Helper): each level paid there hires
/// one more helper with the hut's job, or raises what its helpers have (walking speed, swing
/// interval, reach or capacity) by the level's amount, for those hired and those still to come.
/// </summary>
public class HelperHut : Behaviour, IContentCheck
{
    public HelperJob job = new();

    /// <summary>The helper hired here, a template of <c>templates/helpers/</c>.</summary>
    public SceneObject? helperTemplate;

    /// <summary>Where a new helper steps out.</summary>
    public Transform? door;

    /// <summary>The small puff a new helper steps out of.</summary>
    public ParticleEffect? hirePuff;

    /// <summary>The helpers hired here, first first.</summary>
    public List<Helper> helpers = new();

    // What the hut's levels have added so far, given to each new hire as well.
    public float speedBonus;
    public float swingBonus;
    public float reachBonus;
    public int capacityBonus;

    /// <summary>Carries out a paid level of the hut.</summary>
    public void Grant(Supply level)
    {
        if (level.hiresHelper)
        {
            Hire();
            return;
        }
        Sound.Play(GameCues.Upgrade);
        var amount = level.boostAmount;
        switch (level.boostType)
        {
            case BoostType.moveSpeed: speedBonus += amount; break;
            case BoostType.attackSpeed: swingBonus += amount; break;
            case BoostType.attackRange: reachBonus += amount; break;
            case BoostType.playerCapacity: capacityBonus += (int)amount; break;
        }
        foreach (var helper in helpers)
            if (helper.IsAlive()) Improve(helper, level.boostType, amount);
        hirePuff?.Play();
    }

    /// <summary>One more helper out of the door, with the hut's job and everything its levels added.</summary>
    public Helper Hire()
    {
        var at = door != null ? door.position : transform.position;
        var obj = SceneObject.Instantiate(helperTemplate!, at, door != null ? door.rotation : transform.rotation);
        var helper = obj.GetComponent<Helper>()!;
        helper.job = job.Copy();
        helper.hut = this;
        Improve(helper, BoostType.moveSpeed, speedBonus);
        Improve(helper, BoostType.attackSpeed, swingBonus);
        Improve(helper, BoostType.attackRange, reachBonus);
        Improve(helper, BoostType.playerCapacity, capacityBonus);
        helpers.Add(helper);
        Sound.Play(GameCues.Hire);
        hirePuff?.Play();
        Log.Info("Hired a helper: " + job.kind + " " + job.material + " to " + (job.target != null ? job.target.name : "nobody"), this);
        return helper;
    }

    private static void Improve(Helper helper, BoostType type, float amount)
    {
        if (amount == 0f) return;
        switch (type)
        {
            case BoostType.moveSpeed: helper.agent!.speed += amount; break;
            case BoostType.attackSpeed: helper.swing!.attackSpeed -= amount; break;
            case BoostType.attackRange: helper.swing!.SetVisualCollider(amount); break;
            case BoostType.playerCapacity: helper.stack!.stackCapacity += (int)amount; break;
        }
    }

    public void CheckContent(ContentProblems problems)
    {
        if (helperTemplate == null) problems.Report("helperTemplate", "a hut hires its helpers from a template");
        else if (helperTemplate.GetComponent<Helper>() == null) problems.Report("helperTemplate", $"the template '{helperTemplate.name}' carries no Helper");

        var trader = GetComponent<Trader>();
        if (trader == null || trader.outputType != OutputType.Helper)
            problems.Report("job", "a hut sits on a trader whose output type is Helper, where the player pays for it");

        if (job?.target == null)
        {
            problems.Report("job.target", "the job names the trader its helpers bring their load to");
            return;
        }
        if (trader != null && job.target == trader) problems.Report("job.target", "a hut's helpers bring their load to another trader, not to the hut");
        if (!job.target.EverAsksFor(job.material))
            problems.Report("job.material", $"the target '{job.target.name}' never asks for {job.material}");
        if (job.kind != HelperJobKind.Carry) return;
        if (job.from == null) problems.Report("job.from", "a porter's job names the workbench it carries from");
        else if (job.from.WorkbenchOutput != job.material)
            problems.Report("job.from", $"'{job.from.name}' does not make {job.material}, so a porter has nothing of it to carry");
    }
}
