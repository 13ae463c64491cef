/// <summary>A helper hut of a level in progress: what its levels have added so far and the helpers it hired, first first.</summary>
public sealed class HutRecord
{
    public float speedBonus;
    public float swingBonus;
    public float reachBonus;
    public int capacityBonus;
    public List<HelperRecord> helpers = new();

    public void Write(BinaryWriter w)
    {
        w.Write(speedBonus);
        w.Write(swingBonus);
        w.Write(reachBonus);
        w.Write(capacityBonus);
        w.Write(helpers.Count);
        foreach (var helper in helpers) helper.Write(w);
    }

    public static HutRecord Read(BinaryReader r)
    {
        var hut = new HutRecord { speedBonus = r.ReadSingle(), swingBonus = r.ReadSingle(), reachBonus = r.ReadSingle(), capacityBonus = r.ReadInt32() };
        var count = LevelRecord.Count(r);
        for (var i = 0; i < count; i++) hut.helpers.Add(HelperRecord.Read(r));
        return hut;
    }
}
