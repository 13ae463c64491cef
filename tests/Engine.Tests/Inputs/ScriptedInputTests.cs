/*
 * Plays timed scripts from real files and checks on which frame each event reaches Input, then
 * checks how unusable scripts are reported. LoadScript writes the lines to a file, loads it and
 * installs it as the host's input backend; the tests then step one frame at a time and log what
 * they see. Frames are counted from 1 at 60 a second, so an event at time t is expected on frame t
 * × 60. Loading failures surface as InputScriptException, whose problems name the file.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Shared;

namespace Engine.Tests.Inputs;

public sealed class ScriptedInputTests : EngineTestBase
{
    private readonly string _dir;

    /// <summary>
    /// The directory must exist before a test writes its script, and the tap test needs an active
    /// scene to put its button in.
    /// </summary>
    public ScriptedInputTests()
    {
        _dir = DataDir;
        Directory.CreateDirectory(_dir);
        LoadScenes(("empty", _ => { }));
    }

    /// <summary>
    /// Goes through a file rather than parsing the text directly, so ScriptedInput.Load is covered
    /// too. The script is already installed when it is returned; callers keep it only to query it.
    /// </summary>
    private ScriptedInput LoadScript(params string[] lines)
    {
        var path = Path.Combine(_dir, "play.jsonl");
        File.WriteAllLines(path, lines);
        var script = ScriptedInput.Load(path);
        Host.SetInputBackend(script);
        return script;
    }

    [Fact]
    public void A_script_presses_glides_and_releases_the_pointer_on_the_right_frames()
    {
        var script = LoadScript(
            """{"t": 0.1, "type": "down", "x": 100, "y": 200}""",
            """{"t": 0.2, "type": "move", "x": 300, "y": 200, "over": 0.5}""",
            """{"t": 0.8, "type": "up"}""");
        // The last event is the release at 0.8 s; the glide is over before that, at 0.2 + 0.5 =
        // 0.7 s.
        Assert.Equal(0.8f, script.endTime, 5);
        var downs = new List<int>();
        var ups = new List<int>();
        var held = new List<int>();
        var x = new Dictionary<int, float>();
        var axis = new Dictionary<int, float>();

        for (var frame = 1; frame <= 60; frame++)
        {
            Host.Step(1);
            if (Input.GetMouseButtonDown(0)) downs.Add(frame);
            if (Input.GetMouseButtonUp(0)) ups.Add(frame);
            if (Input.GetMouseButton(0)) held.Add(frame);
            x[frame] = Input.mousePosition.X;
            axis[frame] = Input.GetAxis("Mouse X");
        }

        // At 60 frames a second, 0.1 s is frame 6 and 0.8 s is frame 48.
        Assert.Equal([6], downs);
        Assert.Equal([48], ups);
        // Held covers frames 6 to 47, which is 42 frames: the press frame counts, the release
        // frame does not.
        Assert.Equal(Enumerable.Range(6, 42), held);
        Assert.Equal(100f, x[11], 3);   // the glide starts at 0.2 s
        Assert.Equal(200f, x[27], 3);   // halfway at 0.45 s
        Assert.Equal(300f, x[42], 3);   // there at 0.7 s
        Assert.Equal(300f, x[60], 3);
        // The glide covers 200 units in 0.5 s, or 30 frames, so each frame moves by about 6.67
        // before scaling.
        Assert.Equal(200f / 30f * Input.MouseAxisScale, axis[20], 3);
        // Frame 45 is at 0.75 s, after the glide, so the axis has to fall back to zero while the
        // button is still held.
        Assert.Equal(0f, axis[45]);
        Assert.Equal(200f, Input.mousePosition.Y);
        Assert.True(script.isFinished);
    }

    [Fact]
    public void A_tap_presses_on_one_frame_and_releases_on_the_next_and_clicks_a_button()
    {
        var hud = SceneManager.activeScene!.CreateObject("hud");
        hud.AddComponent<Canvas>();
        var buttonObject = SceneManager.activeScene!.CreateObject("ok");
        buttonObject.transform.SetParent(hud.transform, false);
        buttonObject.AddComponent<Image>();
        var clicks = 0;
        buttonObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        // "nx" and "ny" are fractions of the screen: 0.5 and 0.5 give (270, 480) on a screen of
        // 540 by 960.
        LoadScript("""{"t": 0.5, "type": "tap", "nx": 0.5, "ny": 0.5}""");

        var edges = new List<string>();
        for (var frame = 1; frame <= 40; frame++)
        {
            Host.Step(1);
            if (Input.GetMouseButtonDown(0)) edges.Add($"down {frame}");
            if (Input.GetMouseButtonUp(0)) edges.Add($"up {frame}");
        }

        // 0.5 s is frame 30. The release waits for frame 31, so game code sees the press and the
        // release as separate frames.
        Assert.Equal(["down 30", "up 31"], edges);
        Assert.Equal(new Vector3(270f, 480f, 0f), Input.mousePosition);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Keys_go_down_and_up_once_and_are_held_between()
    {
        // F5 goes down and up at the same time stamp, which tests that the release is put off to
        // the next frame instead of cancelling the press. "f5" and "F5" must name the same key.
        LoadScript(
            """{"t": 0.05, "type": "keydown", "key": "W"}""",
            """{"t": 0.05, "type": "keydown", "key": "f5"}""",
            """{"t": 0.05, "type": "keyup", "key": "F5"}""",
            """{"t": 0.1, "type": "keyup", "key": "W"}""");
        var log = new List<string>();
        for (var frame = 1; frame <= 8; frame++)
        {
            Host.Step(1);
            if (Input.GetKeyDown(KeyCode.W)) log.Add($"W down {frame}");
            if (Input.GetKeyUp(KeyCode.W)) log.Add($"W up {frame}");
            if (Input.GetKeyDown(KeyCode.F5)) log.Add($"F5 down {frame}");
            if (Input.GetKeyUp(KeyCode.F5)) log.Add($"F5 up {frame}");
            // Frame 4 lies between W's press on frame 3 and its release on frame 6, so W alone
            // must give a full positive "Vertical".
            if (frame == 4) Assert.True(Input.GetKey(KeyCode.W) && Input.anyKey && Input.GetAxis("Vertical") == 1f);
        }
        // 0.05 s is frame 3 and 0.1 s is frame 6; F5's release, also due on frame 3, lands on
        // frame 4.
        Assert.Equal(["W down 3", "F5 down 3", "F5 up 4", "W up 6"], log);
        Assert.False(Input.anyKey);
    }

    [Fact]
    public void A_finger_goes_through_its_phases_and_drives_the_primary_button()
    {
        LoadScript(
            """{"t": 0.05, "type": "down", "finger": 0, "x": 10, "y": 10}""",
            """{"t": 0.1, "type": "move", "finger": 0, "x": 40, "y": 10}""",
            """{"t": 0.15, "type": "up", "finger": 0}""");
        var phases = new List<string>();
        for (var frame = 1; frame <= 12; frame++)
        {
            Host.Step(1);
            // Frames before the press and after the Ended frame have no touch, and GetTouch(0) is
            // not called on them.
            if (Input.touchCount == 0) continue;
            var t = Input.GetTouch(0);
            phases.Add($"{frame} {t.phase} {t.position.X} {t.deltaPosition.X} {Input.GetMouseButton(0)}");
        }
        // Moved and its delta of 30 last for one frame. On frame 9 the touch is still listed at
        // its last position, while the primary button is already up.
        Assert.Equal([
            "3 Began 10 0 True",
            "4 Stationary 10 0 True",
            "5 Stationary 10 0 True",
            "6 Moved 40 30 True",
            "7 Stationary 40 0 True",
            "8 Stationary 40 0 True",
            "9 Ended 40 0 False",
        ], phases);
    }

    [Fact]
    public void Every_bad_line_is_reported_with_its_file_and_line()
    {
        var path = Path.Combine(_dir, "bad.jsonl");
        File.WriteAllLines(path, [
            "// warm-up",
            """{"t": 0.5, "type": "down", "x": 1, "y": 2}""",
            "",
            """{"t": 0.6, "type": "jump"}""",
            """{"type": "up"}""",
            """{"t": 0.7, "type": "move", "x": 5}""",
            """{"t": 0.8, "type": "keydown", "key": "Banana"}""",
            "{not json",
            """{"t": 0.2, "type": "up"}""",
            """{"t": 0.9, "type": "up", "speed": 3}""",
            """{"t": 1.0, "type": "move", "nx": 1.5, "ny": 0.5}""",
        ]);

        var e = Assert.Throws<InputScriptException>(() => ScriptedInput.Load(path));

        Assert.Equal(8, e.problems.Count);
        // A problem reads "path:line: reason", so the second piece from the end is the line
        // number. Counting from the end keeps this working when the path contains a colon, but the
        // reason must not contain one.
        Assert.Equal([4, 5, 6, 7, 8, 9, 10, 11], e.problems.Select(p => int.Parse(p.Split(':')[^2], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.All(e.problems, p => Assert.StartsWith(path + ":", p, StringComparison.Ordinal));
        Assert.Contains("unknown type \"jump\"", e.problems[0], StringComparison.Ordinal);
        Assert.Contains("missing \"t\"", e.problems[1], StringComparison.Ordinal);
        Assert.Contains("\"x\" and \"y\"", e.problems[2], StringComparison.Ordinal);
        Assert.Contains("unknown key \"Banana\"", e.problems[3], StringComparison.Ordinal);
        Assert.Contains("not valid JSON", e.problems[4], StringComparison.Ordinal);
        Assert.Contains("earlier than the line before", e.problems[5], StringComparison.Ordinal);
        Assert.Contains("unknown field \"speed\"", e.problems[6], StringComparison.Ordinal);
        Assert.Contains("between 0 and 1", e.problems[7], StringComparison.Ordinal);
        // The exception's message carries the problems too, so a caller that prints only the
        // message still shows the file and line.
        Assert.Contains($"{path}:4: unknown type", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_reported_by_name()
    {
        var path = Path.Combine(_dir, "nope.jsonl");
        // The file is never created; the failure must arrive as the same exception type as a bad
        // line, not as a plain I/O error.
        var e = Assert.Throws<InputScriptException>(() => ScriptedInput.Load(path));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reading either one could hang: opening a pipe that has no writer blocks, and /dev/zero never
    /// ends. The check on the kind of file therefore has to come before any read.
    /// </summary>
    [Theory]
    [InlineData("pipe")]
    [InlineData("/dev/zero")]
    public void A_script_that_is_no_regular_file_is_refused_without_reading_it(string what)
    {
        var path = Path.Combine(_dir, "script.jsonl");
        // The pipe is created at the script's own path, while the device is reached through a link
        // at that path.
        if (what == "pipe") SpecialFiles.NamedPipe(path);
        else SpecialFiles.LinkTo(path, what);

        var e = Assert.Throws<InputScriptException>(() => ScriptedInput.Load(path));

        Assert.Contains("not a regular file", Assert.Single(e.problems), StringComparison.Ordinal);
    }
}
