/*
 * Turns the command line into an immutable set of options for a balance run. Parse starts from the
 * defaults and replaces one property for each name and value pair, using Positive and LevelRange
 * to check numbers. The first bad argument ends parsing with a null result and a message.
 */
using System.Globalization;
using System.Reflection;

namespace Hearthwood.Balance;

/// <summary>What to measure: which levels, over how many seeds, where the report goes, and which game build plays.</summary>
internal sealed record BalanceOptions
{
    /// <summary>
    /// The defaults quoted here are only text; the property initialisers hold the real ones, so
    /// change both together.
    /// </summary>
    public const string Usage =
        "usage: balance [--seeds N] [--levels A-B] [--out DIR] [--game Hearthwood.dll] [--jobs N] [--seconds S]\n" +
        "  --seeds N    seeds per level (default 10)\n" +
        "  --levels A-B the levels to play, e.g. 2-4 or 3 (default: every level of the course)\n" +
        "  --out DIR    where report.md and the charts go (default balance/)\n" +
        "  --game DLL   the game build to run (default: the one built beside this tool)\n" +
        "  --jobs N     game processes at once (default: one per core)\n" +
        "  --seconds S  game time a level may take before the run counts as lost (default 1800)";

    public int Seeds { get; init; } = 10;

    /// <summary>First and last level; null for the whole course.</summary>
    public (int First, int Last)? Levels { get; init; }

    public string Out { get; init; } = "balance";
    /// <summary>
    /// The initialiser runs for each new instance, even when --game later replaces it, so the
    /// assembly must carry the "Game" metadata entry or First throws.
    /// </summary>
    public string Game { get; init; } = DefaultGame;
    public int Jobs { get; init; } = Environment.ProcessorCount;
    public double Seconds { get; init; } = 1800;

    /// <summary>The Hearthwood.dll this tool was built with.</summary>
    public static string DefaultGame =>
        typeof(BalanceOptions).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "Game").Value!;

    /// <summary>
    /// On success the error is empty; on failure the result is null and the error says why. No
    /// arguments at all gives the defaults.
    /// </summary>
    public static BalanceOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var options = new BalanceOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Every option takes a value, so a last name without one is reported here, before it
            // is known whether the name exists.
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }
            // Steps past the value, so the loop always lands on a name. If an option is repeated,
            // the last one wins.
            var value = args[++i];
            switch (name)
            {
                // The guarded cases come first; a value that fails its guard falls to the
                // unguarded case of the same name below, which supplies the message.
                case "--seeds" when Positive(value) is { } n: options = options with { Seeds = n }; break;
                case "--jobs" when Positive(value) is { } n: options = options with { Jobs = n }; break;
                case "--levels" when LevelRange(value) is { } range: options = options with { Levels = range }; break;
                // Infinity would pass the test above zero, hence the finite check; NaN fails the
                // comparison itself. The invariant culture makes "1.5" read alike on every
                // machine.
                case "--seconds" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s):
                    options = options with { Seconds = s };
                    break;
                case "--out" when value.Length > 0: options = options with { Out = value }; break;
                case "--game" when value.Length > 0: options = options with { Game = value }; break;
                case "--seeds" or "--jobs":
                    error = $"{name} expects a whole number, 1 or more, not '{value}'";
                    return null;
                case "--levels":
                    error = $"--levels expects a level or a range such as 2-4, not '{value}'";
                    return null;
                case "--seconds":
                    error = $"--seconds expects a number of seconds above 0, not '{value}'";
                    return null;
                case "--out" or "--game":
                    error = $"{name} needs a path";
                    return null;
                default:
                    error = $"unknown option '{name}'";
                    return null;
            }
        }
        return options;
    }

    /// <summary>
    /// Accepts digits only: "+3", " 3" and "-1" fail, as do 0 and numbers too large for an int.
    /// </summary>
    private static int? Positive(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? n : null;

    private static (int, int)? LevelRange(string text)
    {
        var parts = text.Split('-');
        // "3" gives (3, 3) and "2-4" gives (2, 4). "4-2", "1-2-3" and "-3", whose first part is
        // empty, all give null.
        if (parts.Length is < 1 or > 2 || Positive(parts[0]) is not { } first) return null;
        if (parts.Length == 1) return (first, first);
        return Positive(parts[1]) is { } last && last >= first ? (first, last) : null;
    }
}
