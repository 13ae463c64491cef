/*
 * Builds one LevelRecord in Fixture, writes it with a BinaryWriter and compares the bytes with the
 * hex in Expected; the second test reads Expected back and writes the result again. Together they
 * hold Read and Write to one layout, since a field moved, resized or left out in either changes
 * the bytes. Fixture and Expected describe the same record, so neither can change without the
 * other.
 */
using Hearthwood.Engine;

namespace Game.Tests.Resume;

/// <summary>
/// The stored layout of a level in progress, byte for byte: snapshots already on players' disks
/// are read with it, so writing a record must give exactly these bytes.
/// </summary>
public sealed class LevelRecordBytesTests
{
    // Written by the capture before it reused its buffers; any change here orphans stored snapshots.
    private const string Expected =
        "0203000000064D6561646F77403066336139633165356237643234363861636530313335373962646632343638616365" +
        "303133353739626466306633613963316535623764323436386163653000003D420000C03F00000000000010C0000000" +
        "0015EFC33E000000005E836C3F000090409A99993F0000E03F0C000000030000000000000001000000020000000B0000" +
        "000200000002000000010100000002000000020000000400000000000000010000000200000002000000010002000000" +
        "01000000FFFFFFFF0000000001000000010000000000003F030000000000000000004841020000000100000000000000" +
        "000100000001000000000000000000000000000000FFFFFFFF000000000000000000000000020000000000803ECDCCCC" +
        "3D0000003F02000000020000000000000000000000000040C00000000000008040000000000000000000000000000080" +
        "3F000040400000803F0000C03F0500000002000000000000000000000000000000020000000000000000000000000000" +
        "000000000000000000000000000000803F00000000000000000000000003000000000000000000000000000000000000" +
        "000000000000000000";

    /// <summary>
    /// Mixes filled objects with nearly empty ones, so that both real values and defaults or empty
    /// lists are covered by the stored bytes.
    /// </summary>
    private static LevelRecord Fixture()
    {
        var record = new LevelRecord
        {
            level = 3,
            scene = "Meadow",
            digest = "0f3a9c1e5b7d2468ace013579bdf2468ace013579bdf0f3a9c1e5b7d2468ace0",
            playSeconds = 47.25f,
            position = new Vector3(1.5f, 0f, -2.25f),
            rotation = new Quaternion(0f, 0.38268343f, 0f, 0.9238795f),
            moveSpeed = 4.5f,
            attackSpeed = 1.2f,
            reach = 1.75f,
            capacity = 12,
            stack = { MaterialType.Log, MaterialType.Plank, MaterialType.Stone },
            tutorialFlags = 0b1011,
            tutorialArrow = 2,
        };
        // The rows of amounts differ in length, two entries and one, so the layout has to carry a
        // length for each row.
        record.traders.Add(new TraderRecord
        {
            isUnlocked = true,
            currentSupplyLevel = 1,
            amounts = [[4, 0], [2]],
            opened = [true, false],
            pieces = [1, -1],
            building = 0,
            boosts = { new BoostRecord(BoostType.attackSpeed, 0.5f, 3L, 12.5f) },
            enterCount = 2,
            outputCount = 1,
        });
        // Only amounts is set; the other members are written with their defaults.
        record.traders.Add(new TraderRecord { amounts = [[0]] });
        var hut = new HutRecord { speedBonus = 0.25f, swingBonus = 0.1f, reachBonus = 0.5f, capacityBonus = 2 };
        hut.helpers.Add(new HelperRecord
        {
            kind = HelperJobKind.Gather,
            material = MaterialType.Log,
            position = new Vector3(-3f, 0f, 4f),
            speed = 3f,
            attackSpeed = 1f,
            reach = 1.5f,
            capacity = 5,
            stack = { MaterialType.Log, MaterialType.Log },
        });
        // Kind, position, speeds, reach and stack are left unset here, so a helper that carries
        // nothing is covered too.
        hut.helpers.Add(new HelperRecord { material = MaterialType.Stone, capacity = 3 });
        record.huts.Add(hut);
        record.huts.Add(new HutRecord());
        return record;
    }

    private static byte[] Written(LevelRecord record)
    {
        using var memory = new MemoryStream();
        // Disposing the writer first flushes it into the stream. It also closes the stream, but
        // MemoryStream.ToArray still works after that.
        using (var w = new BinaryWriter(memory)) record.Write(w);
        return memory.ToArray();
    }

    [Fact]
    public void A_record_is_written_in_the_stored_layout()
    {
        Assert.Equal(Expected, Convert.ToHexString(Written(Fixture())));
    }

    [Fact]
    public void A_record_read_back_writes_the_same_bytes()
    {
        var bytes = Convert.FromHexString(Expected);
        // Comparing bytes avoids the need for equality on LevelRecord: a filled value that Read
        // lost would be written back as different bytes.
        Assert.Equal(bytes, Written(LevelRecord.Read(bytes)));
    }
}
