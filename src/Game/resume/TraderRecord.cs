/// <summary>What one trader of a level in progress had come to: its level, what was paid, what it opened, built and still runs.</summary>
public sealed class TraderRecord
{
    public bool isUnlocked;
    public int currentSupplyLevel;

    /// <summary>Every request line's current amount, by level and line, so a merchant's earlier levels keep theirs.</summary>
    public int[][] amounts = [];

    /// <summary>Whether each of the trader's unlock objects was shown (an open gate, a bench's parts).</summary>
    public bool[] opened = [];

    /// <summary>For each house level, the variant that was built, or -1.</summary>
    public int[] pieces = [];

    /// <summary>The variant the builders were putting up, or -1.</summary>
    public int building = -1;

    public List<BoostRecord> boosts = new();

    /// <summary>Items waiting on a workbench's enter stack and its output stack.</summary>
    public int enterCount;
    public int outputCount;

    public void Write(BinaryWriter w)
    {
        w.Write(isUnlocked);
        w.Write(currentSupplyLevel);
        w.Write(amounts.Length);
        foreach (var level in amounts)
        {
            w.Write(level.Length);
            foreach (var amount in level) w.Write(amount);
        }
        w.Write(opened.Length);
        foreach (var shown in opened) w.Write(shown);
        w.Write(pieces.Length);
        foreach (var piece in pieces) w.Write(piece);
        w.Write(building);
        w.Write(boosts.Count);
        foreach (var boost in boosts)
        {
            w.Write((int)boost.type);
            w.Write(boost.amount);
            w.Write(boost.slots);
            w.Write(boost.remaining);
        }
        w.Write(enterCount);
        w.Write(outputCount);
    }

    public static TraderRecord Read(BinaryReader r)
    {
        var t = new TraderRecord { isUnlocked = r.ReadBoolean(), currentSupplyLevel = r.ReadInt32() };
        t.amounts = new int[LevelRecord.Count(r)][];
        for (var i = 0; i < t.amounts.Length; i++)
        {
            t.amounts[i] = new int[LevelRecord.Count(r)];
            for (var j = 0; j < t.amounts[i].Length; j++) t.amounts[i][j] = r.ReadInt32();
        }
        t.opened = new bool[LevelRecord.Count(r)];
        for (var i = 0; i < t.opened.Length; i++) t.opened[i] = r.ReadBoolean();
        t.pieces = new int[LevelRecord.Count(r)];
        for (var i = 0; i < t.pieces.Length; i++) t.pieces[i] = r.ReadInt32();
        t.building = r.ReadInt32();
        var boosts = LevelRecord.Count(r);
        for (var i = 0; i < boosts; i++)
        {
            var type = r.ReadInt32();
            if (!Enum.IsDefined((BoostType)type)) throw new InvalidDataException($"boost type {type} is not one of the game's");
            t.boosts.Add(new BoostRecord((BoostType)type, r.ReadSingle(), r.ReadInt64(), r.ReadSingle()));
        }
        t.enterCount = LevelRecord.Count(r);
        t.outputCount = LevelRecord.Count(r);
        return t;
    }
}
