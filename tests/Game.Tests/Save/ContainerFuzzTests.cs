using System.Security.Cryptography;
using CsCheck;
using Game.Tests.Fuzz;
using ZarnGames.SaveSystem;

namespace Game.Tests.Save;

/// <summary>
/// Random damage to real containers (bits flipped, bytes cut, repeated or inserted, the file cut
/// short or extended): a load gives the data back intact or throws the container's own error, never
/// hangs, and writes nothing but its output file.
/// </summary>
public sealed class ContainerFuzzTests : SaveTestBase
{
    private const string Password = "fuzz";

    private static readonly Gen<(int Size, int Seed, Mutation[] Damage, byte[] Tail)> Cases =
        Gen.Select(Gen.Frequency((4, Gen.Int[0, 300]), (1, Gen.Int[Encryption.BufferSize - 40, Encryption.BufferSize + 40])),
            Gen.Int, Mutation.Some, Gen.Byte.Array[0, 40]);

    [Fact]
    public void A_damaged_container_loads_intact_or_throws_its_own_error_and_writes_only_its_output()
    {
        var dir = Path.Combine(DataDir, "fuzz");
        Directory.CreateDirectory(dir);
        var plain = Path.Combine(dir, "plain");
        var box = Path.Combine(dir, "box");
        var output = Path.Combine(dir, "out");

        FuzzRun.Check(Cases, c =>
        {
            var data = new byte[c.Size];
            new Random(c.Seed).NextBytes(data);
            File.WriteAllBytes(plain, data);
            Encryption.EncryptFile(plain, box, Password);
            File.Delete(plain);
            File.WriteAllBytes(box, [.. Mutation.ApplyAll(File.ReadAllBytes(box), c.Damage), .. c.Tail]);
            if (File.Exists(output)) File.Delete(output);

            try
            {
                Encryption.DecryptFile(box, output, Password);
                Assert.Equal(data, File.ReadAllBytes(output));
            }
            // The container's own failures, as the save store counts them: its checks, and the cipher's padding.
            catch (Exception e) when (e is CryptoHelpException or CryptographicException)
            {
            }
            Assert.Subset(new HashSet<string> { "box", "out" }, Directory.GetFiles(dir).Select(Path.GetFileName).ToHashSet()!);
        }, cases: 200, print: c => $"size {c.Size}, seed {c.Seed}, damage {string.Join(", ", c.Damage.Select(m => m.ToString()))}, tail [{Convert.ToHexString(c.Tail)}]");
    }
}
