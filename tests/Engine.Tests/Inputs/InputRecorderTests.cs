/*
 * Checks that input captured by InputRecorder plays back through ScriptedInput with identical
 * results, and that the parser handles frame-keyed lines. The round-trip test lets a recorder
 * sample scripted hands, notes what game code sees after each frame through Observe, then resets
 * the host, parses the recorded text and drives the host again. In both loops, whatever happens
 * between frames is applied before Host.Frame, because the frame has to see it. The other tests
 * parse short scripts, either to follow their step lines or to see them refused.
 */
using System.Globalization;
using System.Text;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Inputs;

public sealed class InputRecorderTests : EngineTestBase
{
    /// <summary>An input source that does, on each frame, what the test says.</summary>
    private sealed class Hands(Dictionary<int, Action<InputState>> byFrame) : IInputBackend
    {
        /// <summary>
        /// Counts calls to Sample from 0, so the keys of byFrame match the test's loop index only
        /// while the host samples once per frame.
        /// </summary>
        private int _frame;

        public void Sample(InputState state)
        {
            // The counter advances even when the frame has no entry. Play has none for frames 0,
            // 10 and 11, which covers frames where the input does not change.
            if (byFrame.TryGetValue(_frame++, out var act)) act(state);
        }
    }

    // Steps a window might hand over: uneven, a hitch beyond the clamp, a zero step, a tiny one.
    private static readonly float[] Steps = [1f / 60f, 0.0333337f, 0.25f, 0f, 1e-3f, 0.016f, 0.017f, 0.0166f, 0.05f, 0.02f, 1f / 60f, 0.1f];

    /// <summary>
    /// The coordinates include 1/3, 1e-7, negative zero, float.Epsilon and float.MaxValue, so a
    /// recording that rounded them would no longer match. The keys are zero-based frame indexes,
    /// and each call builds a new dictionary.
    /// </summary>
    private static Dictionary<int, Action<InputState>> Play() => new()
    {
        [1] = s => { s.pointerPosition = new Vector2(123.456f, 1f / 3f); s.SetMouseButton(0, true); s.SetKey(KeyCode.W, true); },
        [2] = s => { s.SetTouch(5, new Vector2(10.1f, 20.2f)); s.SetTouch(9, new Vector2(1e-7f, 3e5f)); s.pointerPosition = new Vector2(-0f, -4.5f); },
        [3] = s => { s.SetTouch(5, new Vector2(11.1f, 19.9f)); s.SetMouseButton(0, false); s.SetMouseButton(2, true); s.SetKey(KeyCode.W, false); s.SetKey(KeyCode.Alpha3, true); },
        // The same finger lifted and put down again within one sample: it now comes after finger 9.
        [4] = s => { s.ReleaseTouch(5); s.SetTouch(5, new Vector2(2f, 2f)); s.SetTouch(7, new Vector2(float.Epsilon, float.MaxValue)); },
        [5] = s => { s.CancelTouches(); s.SetTouch(11, new Vector2(0.1f, 0.2f)); },
        [6] = s => { s.ReleaseAll(); s.gamepadLeftStick = new Vector2(0.7f, -1f / 3f); s.SetGamepadButton(GamepadButton.South, true); },
        [7] = s => { s.gamepadLeftStick = new Vector2(0.1f, 0f); s.SetGamepadButton(GamepadButton.South, false); s.SetGamepadButton(GamepadButton.Start, true); },
        [8] = s => { s.SetTouch(1, new Vector2(300f, 300f)); s.SetKey(KeyCode.F5, true); },
        [9] = s => { s.ReleaseTouch(1); s.SetMouseButton(1, true); },
    };

    /// <summary>
    /// Flattens the state that game code can read into one line of text, so comparing two lists of
    /// lines points to the frame and the value that differ. It reads the current frame and must run
    /// after Host.Frame.
    /// </summary>
    private static string Observe()
    {
        var b = new StringBuilder();
        // Round-trip format keeps floats that differ only in the last bit apart, and the invariant
        // culture keeps the text independent of the machine's locale.
        string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        b.Append($"f{Time.frameCount} t{F(Time.unscaledTime)} dt{F(Time.unscaledDeltaTime)} screen {Screen.width}x{Screen.height} shown {Social.isGameShown}");
        b.Append($" pointer {F(Input.mousePosition.X)},{F(Input.mousePosition.Y)} axis {F(Input.GetAxis("Mouse X"))}");
        // Held, down and up are written separately, so an edge that arrives one frame late shows
        // up even where the held state agrees.
        for (var i = 0; i < 3; i++) b.Append($" b{i}:{Input.GetMouseButton(i)}/{Input.GetMouseButtonDown(i)}/{Input.GetMouseButtonUp(i)}");
        foreach (var k in new[] { KeyCode.W, KeyCode.Alpha3, KeyCode.F5 }) b.Append($" {k}:{Input.GetKey(k)}/{Input.GetKeyDown(k)}/{Input.GetKeyUp(k)}");
        b.Append($" stick {F(Input.gamepadLeftStick.X)},{F(Input.gamepadLeftStick.Y)} h{F(Input.GetAxis("Horizontal"))}");
        foreach (var p in new[] { GamepadButton.South, GamepadButton.Start }) b.Append($" {p}:{Input.GetGamepadButton(p)}/{Input.GetGamepadButtonDown(p)}/{Input.GetGamepadButtonUp(p)}");
        // Touches are written in index order, so a replay that has the right fingers in another
        // order fails too.
        for (var i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            b.Append($" touch {t.fingerId} {F(t.position.X)},{F(t.position.Y)} d{F(t.deltaPosition.X)},{F(t.deltaPosition.Y)} {t.phase}");
        }
        return b.ToString();
    }

    [Fact]
    public void A_recording_replays_every_frame_exactly()
    {
        LoadScenes(("empty", _ => { }));
        var text = new StringWriter();
        // The recorder is itself an input backend: the host samples it, and it takes its input
        // from the hands it wraps.
        var recorder = new InputRecorder(text, new Hands(Play()));
        // Seed 42 and scene 3 have no effect on this run; they only have to come back as
        // script.seed and script.scene.
        recorder.WriteStart(42, 3);
        Host.SetInputBackend(recorder);
        var recorded = new List<string>();
        for (var f = 0; f < Steps.Length; f++)
        {
            // What the window does between frames.
            if (f == 3) Host.SetScreenSize(800, 600);
            // The game is hidden for frames 7 to 9 and shown again before frame 10; Observe sees
            // this through Social.isGameShown.
            if (f == 7) Host.NotifyHidden(true);
            if (f == 10) Host.NotifyHidden(false);
            // Nothing is reloaded here. The note is a marker that the replay must hand back on the
            // same frame, 8.
            if (f == 8) recorder.NoteReload();
            Host.Frame(Steps[f]);
            recorded.Add(Observe());
        }
        // Comes before the text is read back. Twelve steps were run, frames 0 to 11, so the parsed
        // endFrame must be 12: a count, not the last index.
        recorder.Finish();

        // Observe includes the frame count and the unscaled time, so the replay can match only if
        // it starts from the same fresh state and scene as the recording.
        Host.Reset();
        LoadScenes(("empty", _ => { }));
        var script = ScriptedInput.Parse(text.ToString());
        Assert.Equal((42, 3, Steps.Length), (script.seed, script.scene, script.endFrame));
        Host.SetInputBackend(script);
        var replayed = new List<string>();
        var reloads = new List<int>();
        for (var f = 0; f < script.endFrame; f++)
        {
            // Asked for once before each frame, since the frame's step, screen size and visibility
            // must be known before Host.Frame runs.
            var setup = script.NextFrameSetup();
            // Width and height come as a pair: when the width is present, the height is read
            // without a check. Both are null on frames without a resize.
            if (setup.screenWidth is { } w) Host.SetScreenSize(w, setup.screenHeight!.Value);
            if (setup.hidden is { } hidden) Host.NotifyHidden(hidden);
            if (setup.reload) reloads.Add(f);
            Host.Frame(setup.step!.Value);
            replayed.Add(Observe());
        }

        Assert.Equal(recorded, replayed);
        Assert.Equal([8], reloads);
        Assert.True(script.isFinished);
    }

    [Fact]
    public void A_timed_script_may_give_frame_steps()
    {
        // Step lines are keyed by frame even in a script whose events are keyed by time, and the
        // two kinds need not be in order with each other.
        var script = ScriptedInput.Parse("""
            {"t": 0.1, "type": "tap", "x": 5, "y": 5}
            {"frame": 0, "type": "step", "dt": 0.05}
            {"frame": 3, "type": "step", "dt": 0.025}
            """);
        Host.SetInputBackend(script);
        var steps = new List<float?>();
        for (var f = 0; f < 5; f++)
        {
            var setup = script.NextFrameSetup();
            steps.Add(setup.step);
            Host.Frame(setup.step!.Value);
            // Frames 0 and 1 last 0.05 s each, so the clock reaches the tap's 0.1 s on frame 1.
            Assert.Equal(f == 1, Input.GetMouseButtonDown(0));
        }
        // A step stays in force until the next step line: 0.05 covers frames 0 to 2, and 0.025
        // applies from frame 3 on.
        Assert.Equal([0.05f, 0.05f, 0.05f, 0.025f, 0.025f], steps);
        Assert.Null(script.endFrame);
    }

    /// <summary>
    /// Each case holds one fault, with "|" standing for a line break. In "cannot end at frame 2",
    /// the end frame is a count, so an event on frame 2 needs an end of at least 3. "tap" and
    /// "over" are refused here although timed scripts accept them.
    /// </summary>
    [Theory]
    [InlineData("""{"frame": 1, "t": 1, "type": "up"}""", "not both")]
    [InlineData("""{"frame": 4, "type": "keydown", "key": "W"}|{"frame": 3, "type": "keyup", "key": "W"}""", "earlier than the line before")]
    [InlineData("""{"frame": 2, "type": "end"}|{"frame": 3, "type": "move", "x": 1, "y": 1}""", "nothing may follow")]
    [InlineData("""{"frame": 2, "type": "move", "x": 1, "y": 1}|{"frame": 2, "type": "end"}""", "cannot end at frame 2")]
    [InlineData("""{"frame": 0, "type": "down", "finger": 3}""", "needs \"x\" and \"y\"")]
    [InlineData("""{"frame": 0, "type": "step", "dt": -0.1}""", "\"dt\" must be")]
    [InlineData("""{"frame": 0, "type": "paddown", "pad": "Triangle"}""", "\"pad\" must name a gamepad button")]
    [InlineData("""{"frame": 0, "type": "stick", "x": 0.5}""", "needs \"x\" and \"y\" numbers")]
    [InlineData("""{"frame": 0, "type": "screen", "width": 0, "height": 10}""", "\"width\" and \"height\"")]
    [InlineData("""{"frame": 0, "type": "tap", "x": 1, "y": 1}""", "unknown type \"tap\" for a frame line")]
    [InlineData("""{"frame": 0, "type": "move", "x": 1, "y": 1, "over": 2}""", "unknown field \"over\"")]
    [InlineData("""{"t": 0.5, "type": "tap", "x": 1, "y": 1}|{"frame": 40, "type": "keydown", "key": "W"}""", "both \"t\" and \"frame\"")]
    [InlineData("""{"type": "start", "seed": "x"}""", "\"seed\" must be")]
    [InlineData("""{"type": "start", "seed": 1}|{"type": "start", "seed": 2}""", "a second \"start\"")]
    public void Bad_frame_lines_are_reported_with_their_line(string lines, string reason)
    {
        var e = Assert.Throws<InputScriptException>(() => ScriptedInput.Parse(lines.Replace('|', '\n'), "rec.jsonl"));
        // Exactly one problem is expected, so a bad line must not set off follow-up reports.
        var problem = Assert.Single(e.problems);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.StartsWith("rec.jsonl:", problem, StringComparison.Ordinal);
    }
}
