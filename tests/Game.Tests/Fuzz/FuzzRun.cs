using CsCheck;

namespace Game.Tests.Fuzz;

/// <summary>
/// Runs a property over generated cases. By default a fixed number of cases from a fixed seed, so
/// CI stays short and repeatable; HEARTHWOOD_FUZZ_SECONDS=N runs fresh random cases for N seconds
/// per property instead, with CsCheck shrinking whatever fails. Every case has a time limit, so a
/// hang fails the test instead of stalling it.
/// </summary>
internal static class FuzzRun
{
    public const string SecondsVariable = "HEARTHWOOD_FUZZ_SECONDS";
    private const ulong FixedSeed = 20261224;
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(20);

    public static void Check<T>(Gen<T> gen, Action<T> property, int cases, Func<T, string> print)
    {
        if (int.TryParse(Environment.GetEnvironmentVariable(SecondsVariable), out var seconds) && seconds > 0)
        {
            gen.Sample(value => Bounded(property, value, print), time: seconds, threads: 1, print: print);
            return;
        }
        var pcg = new PCG(1, FixedSeed);
        for (var i = 0; i < cases; i++)
        {
            var value = gen.Generate(pcg, null, out _);
            try
            {
                Bounded(property, value, print);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"case {i} of seed {FixedSeed}: {print(value)}{Environment.NewLine}{e}");
            }
        }
    }

    private static void Bounded<T>(Action<T> property, T value, Func<T, string> print)
    {
        var run = Task.Run(() => property(value));
        if (!run.Wait(CaseLimit)) throw new TimeoutException($"no answer within {CaseLimit.TotalSeconds} s: {print(value)}");
        run.GetAwaiter().GetResult();
    }
}
