using Hearthwood.Engine;

/// <summary>
/// A level in progress, as the bytes of one saved value: which level and content it belongs to,
/// the character's place, values and stack, the tutorial's step, every trader's progress and the
/// helpers hired.
/// Sources restart whole and items in flight are counted where they were going.
/// </summary>
public sealed class LevelRecord
{
    // Bumped when the layout changes; an older record is then dropped rather than misread.
    private const byte Format = 2;

    // No list in a level comes near this; a larger count is damage, not a level.
    private const int MaxCount = 4096;

    public int level;
    public string scene = "";
    public string digest = "";

    /// <summary>Seconds of play in this level, over every session of it.</summary>
    public float playSeconds;

    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;

    // The character's values as upgrades left them, timed boosts included (they are undone when they run out).
    public float moveSpeed;
    public float attackSpeed;
    public float reach;
    public int capacity;

    /// <summary>The carried stack, oldest first.</summary>
    public List<MaterialType> stack = new();

    /// <summary>The tutorial's flags (bits in the order of its fields) and the place its arrow shows; -1 without a tutorial.</summary>
    public int tutorialFlags;
    public int tutorialArrow = -1;

    /// <summary>The level's traders in scene order.</summary>
    public List<TraderRecord> traders = new();

    /// <summary>The level's helper huts in scene order, with the helpers each hired.</summary>
    public List<HutRecord> huts = new();

    public void Write(BinaryWriter w)
    {
        w.Write(Format);
        w.Write(level);
        w.Write(scene);
        w.Write(digest);
        w.Write(playSeconds);
        WritePose(w, position, rotation);
        w.Write(moveSpeed);
        w.Write(attackSpeed);
        w.Write(reach);
        w.Write(capacity);
        WriteMaterials(w, stack);
        w.Write(tutorialFlags);
        w.Write(tutorialArrow);
        w.Write(traders.Count);
        foreach (var trader in traders) trader.Write(w);
        w.Write(huts.Count);
        foreach (var hut in huts) hut.Write(w);
    }

    /// <summary>Reads a record; throws <see cref="InvalidDataException"/> or <see cref="EndOfStreamException"/> for bytes that are none.</summary>
    public static LevelRecord Read(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes, writable: false));
        var format = r.ReadByte();
        if (format != Format) throw new InvalidDataException($"it was written in layout {format}, this game reads layout {Format}");
        var record = new LevelRecord
        {
            level = r.ReadInt32(),
            scene = r.ReadString(),
            digest = r.ReadString(),
            playSeconds = r.ReadSingle(),
            position = ReadVector(r),
            rotation = ReadRotation(r),
            moveSpeed = r.ReadSingle(),
            attackSpeed = r.ReadSingle(),
            reach = r.ReadSingle(),
            capacity = r.ReadInt32(),
        };
        record.stack = ReadMaterials(r);
        record.tutorialFlags = r.ReadInt32();
        record.tutorialArrow = r.ReadInt32();
        var traders = Count(r);
        for (var i = 0; i < traders; i++) record.traders.Add(TraderRecord.Read(r));
        var huts = Count(r);
        for (var i = 0; i < huts; i++) record.huts.Add(HutRecord.Read(r));
        if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("bytes follow the end of the record");
        return record;
    }

    internal static int Count(BinaryReader r)
    {
        var n = r.ReadInt32();
        if (n is < 0 or > MaxCount) throw new InvalidDataException($"a count of {n} is out of range");
        return n;
    }

    internal static void WriteMaterials(BinaryWriter w, List<MaterialType> materials)
    {
        w.Write(materials.Count);
        foreach (var material in materials) w.Write((int)material);
    }

    internal static List<MaterialType> ReadMaterials(BinaryReader r)
    {
        var count = Count(r);
        var materials = new List<MaterialType>(count);
        for (var i = 0; i < count; i++) materials.Add(ReadMaterial(r));
        return materials;
    }

    internal static MaterialType ReadMaterial(BinaryReader r)
    {
        var material = r.ReadInt32();
        if (!Enum.IsDefined((MaterialType)material)) throw new InvalidDataException($"material {material} is not one of the game's");
        return (MaterialType)material;
    }

    internal static void WritePose(BinaryWriter w, Vector3 position, Quaternion rotation)
    {
        w.Write(position.X);
        w.Write(position.Y);
        w.Write(position.Z);
        w.Write(rotation.X);
        w.Write(rotation.Y);
        w.Write(rotation.Z);
        w.Write(rotation.W);
    }

    internal static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    internal static Quaternion ReadRotation(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
