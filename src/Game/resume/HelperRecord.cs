/*
 * Stores one helper as a bare sequence of binary values, with no names or tags between them. Write
 * and Read must therefore handle the same fields in the same order and with the same types, or
 * everything after the first difference is misread.
 */
using Hearthwood.Engine;

/// <summary>A hired helper of a level in progress: its job, where it stood, what its hut's levels made of it, and what it carried.</summary>
public sealed class HelperRecord
{
    public HelperJobKind kind;
    public MaterialType material;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public float speed;
    public float attackSpeed;
    public float reach;
    public int capacity;
    public List<MaterialType> stack = new();

    public void Write(BinaryWriter w)
    {
        w.Write((int)kind);
        w.Write((int)material);
        LevelRecord.WritePose(w, position, rotation);
        w.Write(speed);
        w.Write(attackSpeed);
        w.Write(reach);
        w.Write(capacity);
        LevelRecord.WriteMaterials(w, stack);
    }

    public static HelperRecord Read(BinaryReader r)
    {
        var kind = r.ReadInt32();
        // An undefined number would survive the cast unnoticed, so it is refused here; LevelKeeper
        // catches this exception, drops the snapshot and starts the level fresh.
        if (!Enum.IsDefined((HelperJobKind)kind)) throw new InvalidDataException($"job {kind} is not one of the game's");
        // Initializers run from top to bottom, so their order is the read order.
        return new HelperRecord
        {
            kind = (HelperJobKind)kind,
            material = LevelRecord.ReadMaterial(r),
            position = LevelRecord.ReadVector(r),
            rotation = LevelRecord.ReadRotation(r),
            speed = r.ReadSingle(),
            attackSpeed = r.ReadSingle(),
            reach = r.ReadSingle(),
            capacity = r.ReadInt32(),
            stack = LevelRecord.ReadMaterials(r),
        };
    }
}
