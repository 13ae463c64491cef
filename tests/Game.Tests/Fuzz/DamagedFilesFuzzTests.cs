/*
 * Each test here passes FuzzRun.Check one to four random mutations per case, applies them to
 * intact bytes held in a static field, and writes the result over the one file the engine reads.
 * The engine then loads that file, and the test accepts either a working load or the refusal it
 * expects; another exception fails the case. Cases of a test share one host and one path, so each
 * case overwrites the last one's file.
 */
using System.Text;
using System.Text.RegularExpressions;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Fuzz;

/// <summary>
/// Random damage to the files the game reads: a real scene, prefs.json and input scripts. Each
/// damaged file loads, or is refused with problems that name the file and the place; nothing else
/// escapes and nothing hangs.
/// </summary>
public sealed partial class DamagedFilesFuzzTests : GameTestBase
{
    /// <summary>
    /// Index of Meadow in the build list. If the list's order changes, this must follow, or the
    /// test loads a scene whose file it did not damage.
    /// </summary>
    private const int MeadowIndex = 2;

    private static readonly byte[] Meadow = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "Meadow.json"));

    /// <summary>
    /// The space after each colon matters: the test looks for this exact text, and mutations that
    /// rewrite the JSON drop the space, so they skip that check.
    /// </summary>
    private static readonly byte[] PrefsFile = Encoding.UTF8.GetBytes("{\n  \"CurrentLevel\": 3,\n  \"LevelIndex\": 7\n}");

    private static readonly byte[] Script = Encoding.UTF8.GetBytes(string.Join('\n',
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "scripts", "WalkToNearestTree.jsonl")),
        """{"t": 2.7, "type": "tap", "nx": 0.5, "ny": 0.9}""",
        """{"t": 2.8, "type": "down", "x": 100, "y": 100, "finger": 1}""",
        """{"t": 2.9, "type": "move", "x": 300, "y": 120, "finger": 1, "over": 0.2}""",
        """{"t": 3.2, "type": "up", "finger": 1}""",
        """{"t": 3.3, "type": "down", "button": 1, "x": 5, "y": 5}""",
        """{"t": 3.4, "type": "up", "button": 1}""",
        """{"t": 3.5, "type": "keydown", "key": "W"}""",
        """{"t": 3.9, "type": "keyup", "key": "W"}"""));

    [Fact]
    public void A_damaged_scene_loads_or_names_each_problem_with_its_file_and_path()
    {
        var root = Path.Combine(DataDir, "content");
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "content"), root);
        // The root must point at the copy before the build list is read, so that the damage lands
        // in the copy and not in the shared content.
        Host.ContentRoot = root;
        Host.SetBuildList(Host.LoadBuildList());
        var scene = Path.Combine(root, "scenes", "Meadow.json");

        FuzzRun.Check(Mutation.Some, mutations =>
        {
            File.WriteAllBytes(scene, Mutation.ApplyAll(Meadow, mutations));
            try
            {
                Host.LoadSceneNow(MeadowIndex);
                // Two steps inside the try let content problems that surface only once the scene
                // runs count as refusals too.
                Host.Step(2);
            }
            catch (ContentException e)
            {
                Assert.NotEmpty(e.Problems);
                foreach (var problem in e.Problems) Assert.Matches(ContentProblem(), problem);
            }
        }, cases: 60, print: Describe);
    }

    [Fact]
    public void A_damaged_preferences_file_gives_its_values_or_defaults_and_a_warning()
    {
        var path = Path.Combine(Application.persistentDataPath, Prefs.FileName);

        FuzzRun.Check(Mutation.Some, mutations =>
        {
            File.WriteAllBytes(path, Mutation.ApplyAll(PrefsFile, mutations));
            // The log keeps growing over the cases, so only warnings past this count belong to the
            // current one.
            var warningsBefore = Logs.Messages(LogLevel.Warning).Count();
            Host.ReloadPrefs();

            var level = Prefs.GetInt(PreferenceManager.CurrentLevelKey, 1);
            _ = Prefs.GetInt(PreferenceManager.LevelIndexKey);
            // A damaged file gives defaults; a key with a bad value gives its own default and names it.
            var warnings = Logs.Messages(LogLevel.Warning).Skip(warningsBefore).ToArray();
            // The default of 1 differs from the stored 3, so the level shows which was used.
            // Flipping the lowest bit of the 3 makes it a 2: the text no longer matches, and the
            // level goes unchecked.
            if (warnings.Any(w => w.Contains("damaged", StringComparison.Ordinal) || w.Contains("\"CurrentLevel\"", StringComparison.Ordinal)))
                Assert.Equal(1, level);
            else if (warnings.Length == 0 && Encoding.UTF8.GetString(Mutation.ApplyAll(PrefsFile, mutations)).Contains("\"CurrentLevel\": 3", StringComparison.Ordinal))
                Assert.Equal(3, level);

            // The next change writes a sound file again.
            Prefs.SetInt(PreferenceManager.CurrentLevelKey, 4);
            // Reloading before the read, with a default other than 4, shows that the value went
            // through the file.
            Host.ReloadPrefs();
            Assert.Equal(4, Prefs.GetInt(PreferenceManager.CurrentLevelKey, 1));
        }, cases: 300, print: Describe);
    }

    [Fact]
    public void A_damaged_input_script_plays_or_names_each_bad_line()
    {
        LoadScene(_ => { });
        var path = Path.Combine(Application.persistentDataPath, "script.jsonl");

        FuzzRun.Check(Mutation.Some, mutations =>
        {
            File.WriteAllBytes(path, Mutation.ApplyAll(Script, mutations));
            IInputScript script;
            try
            {
                script = Host.LoadInputScript(path);
            }
            catch (InputScriptException e)
            {
                Assert.NotEmpty(e.problems);
                foreach (var problem in e.problems) Assert.StartsWith(path + ":", problem, StringComparison.Ordinal);
                // Ends this case only; the refused script was never set as the backend.
                return;
            }
            Host.SetInputBackend(script);
            // Long enough to play the script's own few seconds, however far its times were pushed.
            for (var frame = 0; frame < 300 && !script.isFinished; frame++) Host.Frame(Host.DefaultFrameTime);
            // A script with times pushed past the loop may be unfinished here, which is accepted;
            // it is detached so it does not play on.
            Host.SetInputBackend(null);
        }, cases: 300, print: Describe);
    }

    private static string Describe(Mutation[] mutations) => string.Join(", ", mutations.Select(m => m.ToString()));

    private static void CopyDirectory(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Throws if the target exists, so the destination must start out without these files.
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Matches, for example, "scenes/Meadow.json: $.objects[0]: wrong type": a path with forward
    /// slashes, a JSON path, then some text.
    /// </summary>
    [GeneratedRegex(@"^(scenes|templates|assets)/[^:]+\.json: \$.*: \S")]
    private static partial Regex ContentProblem();
}
