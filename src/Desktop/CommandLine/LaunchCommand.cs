/*
 * Turns the program's arguments into a LaunchOptions in three steps: Parse matches them against
 * the options, FirstError looks for a problem, and Read copies the values out. The option fields
 * are the shared keys: the same object registers a switch in Root and later fetches its value from
 * the ParseResult. Custom parsers judge only the form of a single value and record errors on the
 * result, while ranges, conflicts between options and file checks are left to FirstError. Read
 * checks nothing, so it belongs after FirstError has returned null.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Desktop;

/// <summary>The command line: options, their checks, and the parsed launch options.</summary>
internal sealed class LaunchCommand
{
    private readonly Option<bool> _headless = new("--headless") { Description = "Run without a window: fixed clock, as fast as possible." };
    /// <summary>
    /// Nullable, so an option left out (null) stays distinct from --frames 0, which is a real
    /// limit.
    /// </summary>
    private readonly Option<int?> _frames = new("--frames") { Description = "Stop after N frames.", HelpName = "N", CustomParser = r => WholeNumber(r, "--frames") };
    private readonly Option<double?> _seconds = new("--seconds") { Description = "Stop after S seconds of game time.", HelpName = "S", CustomParser = r => Seconds(r, "--seconds") };
    /// <summary>
    /// The fallback to 0 only fills in a value after WholeNumber has recorded its error, so bad
    /// text is still refused. Keep this option without a default value factory: Read tells whether
    /// --scene was given by the presence of a result, and a default would create one even when it
    /// was not.
    /// </summary>
    private readonly Option<int> _scene = new("--scene") { Description = "Start at build index N (default 0).", HelpName = "N", CustomParser = r => WholeNumber(r, "--scene") ?? 0 };
    private readonly Option<int?> _seed = new("--seed") { Description = "Seed of the shared random generator.", HelpName = "S", CustomParser = r => WholeNumber(r, "--seed") };
    private readonly Option<string?> _dataDir = new("--data-dir") { Description = "Directory for prefs, saves and the log.", HelpName = "DIR" };
    private readonly Option<string?> _input = new("--input") { Description = "Scripted input: JSON lines of timed pointer and key events.", HelpName = "FILE" };
    private readonly Option<string?> _record = new("--record") { Description = "Write what the input delivered as an input script that replays the run.", HelpName = "FILE" };
    private readonly Option<bool> _fresh = new("--fresh") { Description = "Start the level fresh, leaving the saved level in progress aside." };
    private readonly Option<bool> _autoplay = new("--autoplay") { Description = "Let the built-in player play the current level." };
    private readonly Option<int?> _untilLevel = new("--until-level") { Description = "Stop once level L has started (after the levels before it were won or left).", HelpName = "L", CustomParser = r => WholeNumber(r, "--until-level") };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Save a PNG of the last frame (window mode).", HelpName = "FILE" };
    /// <summary>
    /// A list that parses has at least one entry and is in ascending order; FirstError relies on
    /// both when it takes entry 0.
    /// </summary>
    private readonly Option<IReadOnlyList<int>?> _screenshotAt = new("--screenshot-at") { Description = "With --input or --autoplay, window mode: run unpaced, drawing only these frames (from 0), and save each as NAME-F.png (NAME from --screenshot, else screenshot).", HelpName = "F1,F2,...", CustomParser = FrameList };
    private readonly Option<bool> _stats = new("--stats") { Description = "Print frame-time figures at exit." };
    private readonly Option<string?> _dump = new("--dump") { Description = "Write a JSON snapshot of the running scenes at exit.", HelpName = "FILE" };
    private readonly Option<(int Width, int Height)?> _window = new("--window") { Description = "Open the window at W x H pixels (default 540x960).", HelpName = "WxH", CustomParser = WindowSize };
    private readonly Option<string> _logLevel = new("--log-level") { Description = "Lowest log level shown: debug, info, warning or error.", DefaultValueFactory = _ => "info" };
    private readonly Option<bool> _check = new("--check") { Description = "Load every scene, template and data asset, run the content checks and level rules, and exit (0: no problems, 2: every problem listed)." };
    private readonly Option<string?> _content = new("--content") { Description = "Read the content from this folder instead of the program's own (e.g. src/Game/content, to edit it live).", HelpName = "DIR" };
    private readonly Option<string?> _levelReport = new("--level-report") { Description = "With --headless --autoplay: write a JSON line per level played, with where its time went.", HelpName = "FILE" };
    /// <summary>
    /// Hidden options parse like the others but are left out of the help text.
    /// </summary>
    private readonly Option<int> _benchObjects = new("--bench-objects") { Hidden = true };
    private readonly Option<bool> _benchBare = new("--bench-bare") { Hidden = true };
    private readonly Option<bool> _uncapped = new("--uncapped") { Hidden = true };
    private readonly Option<bool> _benchFullWork = new("--bench-full-work") { Hidden = true };

    public LaunchCommand()
    {
        // Any other word becomes a parse error, so the fallback arm of the log level switch in
        // Read is reached only by "info".
        _logLevel.AcceptOnlyFromAmong("debug", "info", "warning", "error");
        // An option is recognised only if it is listed here. A new one needs its field, an entry
        // in this list and a line in Read, plus a check in FirstError if its values can be out of
        // range or conflict.
        Root = new RootCommand("Hearthwood: gather, craft and build a house.")
        {
            _headless, _frames, _seconds, _scene, _seed, _dataDir, _input, _record, _fresh, _autoplay, _untilLevel, _screenshot, _screenshotAt, _stats, _dump, _window, _logLevel, _check, _content, _levelReport,
            _benchObjects, _benchBare, _uncapped, _benchFullWork,
        };
    }

    public RootCommand Root { get; }

    /// <summary>
    /// Bad arguments do not throw here; they are collected in the result's Errors, which FirstError
    /// reads first.
    /// </summary>
    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args);

    /// <summary>The first problem with the arguments, as one line; none when they make sense.</summary>
    public string? FirstError(ParseResult r)
    {
        // Parse errors come first because the checks below read converted values, which exist only
        // if the conversions succeeded. Line breaks are flattened to keep the answer to one line.
        if (r.Errors.Count > 0) return r.Errors[0].Message.ReplaceLineEndings(" ");
        // Comparing a null with a number gives false, so an option that was not given passes this
        // and the similar range checks below.
        if (r.GetValue(_frames) < 0) return "--frames must be 0 or more.";
        // The parser lets NaN and infinity through. NaN fails s >= 0, and infinity passes that but
        // fails IsFinite.
        if (r.GetValue(_seconds) is { } s && !(s >= 0 && double.IsFinite(s))) return "--seconds must be a number of seconds, 0 or more.";
        // Rounded down so that the limit shown is itself accepted: a maximum of 100.7 would
        // otherwise print as 101, which this check refuses.
        if (r.GetValue(_seconds) > HeadlessRunner.MaxSeconds)
            return string.Format(CultureInfo.InvariantCulture, "--seconds can be at most {0:0} seconds: the game counts no more frames than that.", Math.Floor(HeadlessRunner.MaxSeconds));
        if (r.GetValue(_scene) < 0) return "--scene must be a build index, 0 or more.";
        if (r.GetValue(_untilLevel) < 1) return "--until-level must be a level number, 1 or more.";
        if (r.GetValue(_benchObjects) < 0) return "--bench-objects must be 0 or more.";
        // Comes before the overlap check, which passes this same folder to
        // GameContent.KeptFileNames; by then it is known to exist and to hold build.json.
        if (r.GetValue(_content) is { } content && ContentProblem(content) is { } badContent) return badContent;
        if (r.GetValue(_input) != null && r.GetValue(_autoplay)) return "--input and --autoplay both choose the input; give one of them.";
        if (r.GetValue(_input) is { } input && InputProblem(input) is { } badInput) return badInput;
        if (r.GetValue(_headless) && r.GetValue(_screenshot) != null) return "--screenshot needs the window; drop --headless.";
        if (r.GetValue(_levelReport) is { } levelReport)
        {
            if (!r.GetValue(_autoplay) || !r.GetValue(_headless)) return "--level-report measures the built-in player headless; give --headless --autoplay.";
            if (OutputPaths.FileProblem("--level-report", levelReport) is { } badReport) return badReport;
        }
        if (r.GetValue(_screenshotAt) != null)
        {
            if (r.GetValue(_headless)) return "--screenshot-at draws in the window; drop --headless.";
            if (r.GetValue(_input) == null && !r.GetValue(_autoplay)) return "--screenshot-at needs a run that plays itself: give --input RECORDING or --autoplay.";
            // A throwaway options object carrying just the screenshot name, so the path tested
            // comes from the same WindowHost method that builds the names. Only the lowest frame's
            // path is tested: for 2500,100 that is frame 100.
            var first = new LaunchOptions { Screenshot = r.GetValue(_screenshot) };
            if (OutputPaths.FileProblem("--screenshot-at", WindowHost.ScreenshotAtPath(first, r.GetValue(_screenshotAt)![0])) is { } badShots) return badShots;
        }
        if (r.GetValue(_headless) && r.GetValue(_benchBare)) return "--bench-bare needs the window; drop --headless.";
        // Checked before the run, so a long run never ends in a failure the start could have told.
        if (OutputPaths.OverlapProblem(r.GetValue(_input), [("--dump", r.GetValue(_dump)), ("--record", r.GetValue(_record)), ("--screenshot", r.GetValue(_screenshot))],
                r.GetValue(_dataDir) ?? Application.persistentDataPath, GameContent.KeptFileNames(r.GetValue(_content))) is { } overlap) return overlap;
        // Each path is tested on its own only when given, and after the overlap check, so a clash
        // between paths is reported ahead of a fault in one of them.
        if (r.GetValue(_record) is { } record && OutputPaths.FileProblem("--record", record) is { } badRecord) return badRecord;
        if (r.GetValue(_dataDir) is { } dataDir && OutputPaths.DirectoryProblem("--data-dir", dataDir) is { } badDir) return badDir;
        if (r.GetValue(_dump) is { } dump && OutputPaths.FileProblem("--dump", dump) is { } badDump) return badDump;
        if (r.GetValue(_screenshot) is { } shot && OutputPaths.FileProblem("--screenshot", shot) is { } badShot) return badShot;
        return null;
    }

    /// <summary>
    /// Separates a missing folder from a wrong one. A path to a file counts as no such folder,
    /// while an existing folder one level too high gets the hint about build.json.
    /// </summary>
    private static string? ContentProblem(string dir)
    {
        if (!Directory.Exists(dir)) return $"--content: no such folder: {dir}";
        return File.Exists(Path.Combine(dir, "build.json")) ? null : $"--content: {dir} has no build.json; give the content folder itself (such as src/Game/content)";
    }

    /// <summary>
    /// Only a regular file goes on to the script check; the last arm catches every kind that is
    /// neither regular nor missing and names it in the message.
    /// </summary>
    private static string? InputProblem(string path) => FileKinds.Of(path) switch
    {
        FileKind.Regular => Host.InputScriptFileProblem(path) is { } tooBig ? "--input: " + tooBig : null,
        FileKind.Missing => $"--input: no such file: {path}",
        var kind => $"--input: {path} is {FileKinds.Describe(kind)}, not a regular file",
    };

    // The library's own conversion message names .NET types; a player should read what was expected.
    private static int? WholeNumber(ArgumentResult result, string option)
    {
        // With no token the text is empty, which fails the parse below and is reported like any
        // other bad value.
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        // A sign is allowed, so --frames=-5 parses here and gets the clearer range message from
        // FirstError. A number too big for an int, such as 3000000000, fails here.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        result.AddError($"{option} expects a whole number, not '{text}'.");
        return null;
    }

    /// <summary>Frame numbers, comma-separated, 0 or more; read in ascending order, each once.</summary>
    private static IReadOnlyList<int>? FrameList(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        // The set both sorts and drops repeats: 2500,100,100 becomes 100, 2500.
        var frames = new SortedSet<int>();
        foreach (var part in text.Split(','))
        {
            // Spaces around a number are trimmed, but only digits may remain. A sign or an empty
            // part, as in "100,", rejects the whole list rather than skipping that entry.
            if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            {
                result.AddError($"--screenshot-at expects frame numbers such as 100,2500,9000, not '{text}'.");
                return null;
            }
            frames.Add(frame);
        }
        return frames.ToArray();
    }

    private static (int, int)? WindowSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        var parts = text.Split('x', 'X');
        // Exactly two parts of bare digits, both bounds included: 64x16384 passes, while 63x960,
        // 540x and 1x2x3 all end in the error below.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        result.AddError($"--window expects a size such as 960x540 (64 to 16384 pixels a side), not '{text}'.");
        return null;
    }

    private static double? Seconds(ArgumentResult result, string option)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        // The invariant culture makes 1.5 mean the same on every system and rejects 1,5. Exponents
        // are accepted, and so are NaN and infinity, which FirstError turns away.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return value;
        result.AddError($"{option} expects a number of seconds, not '{text}'.");
        return null;
    }

    /// <summary>
    /// SceneGiven is true for an explicit --scene 0 and false when the option is absent, a
    /// difference the Scene value alone cannot show.
    /// </summary>
    public LaunchOptions Read(ParseResult r) => new()
    {
        Headless = r.GetValue(_headless),
        Frames = r.GetValue(_frames),
        Seconds = r.GetValue(_seconds),
        Scene = r.GetValue(_scene),
        SceneGiven = r.GetResult(_scene) != null,
        Seed = r.GetValue(_seed),
        DataDir = r.GetValue(_dataDir),
        InputFile = r.GetValue(_input),
        Record = r.GetValue(_record),
        Fresh = r.GetValue(_fresh),
        Autoplay = r.GetValue(_autoplay),
        UntilLevel = r.GetValue(_untilLevel),
        Screenshot = r.GetValue(_screenshot),
        ScreenshotAt = r.GetValue(_screenshotAt),
        Stats = r.GetValue(_stats),
        Dump = r.GetValue(_dump),
        WindowSize = r.GetValue(_window),
        LogLevel = r.GetValue(_logLevel) switch { "debug" => LogLevel.Debug, "warning" => LogLevel.Warning, "error" => LogLevel.Error, _ => LogLevel.Info },
        Check = r.GetValue(_check),
        Content = r.GetValue(_content),
        LevelReport = r.GetValue(_levelReport),
        BenchObjects = r.GetValue(_benchObjects),
        BenchBare = r.GetValue(_benchBare),
        Uncapped = r.GetValue(_uncapped),
        FullWork = r.GetValue(_benchFullWork),
    };
}
