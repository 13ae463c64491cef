/*
 * Reads the frame-keyed lines of an input script and plays them back. Add checks one JSON line at
 * a time and appends it to a single list, which stays sorted by frame because an earlier frame is
 * refused. SetupFor and Apply then walk that list with a cursor each, acting on the kinds they
 * handle and stepping over the rest. The cursors only move forward, so lines must be added before
 * playback reaches their frame, and frames must be asked for in rising order. The "end" line is
 * not in the list; it only sets endFrame, after which Add refuses more.
 */
using System.Text.Json;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Engine;

/// <summary>
/// The lines of an input script keyed by frame rather than by time, as <see cref="InputRecorder"/>
/// writes them. Input lines set what the backend holds on exactly that frame, in file order, with
/// none of the timed events' conveniences (no glides, no waiting a frame between a press and a
/// release); setup lines tell the runner what to do before the frame runs.
/// </summary>
internal sealed class FrameScript
{
    /// <summary>
    /// The property names each type of line may carry. Add rejects a line with any other name, so a
    /// misspelt field is reported instead of being dropped.
    /// </summary>
    private static readonly HashSet<string> PointerFields = ["frame", "type", .. ScriptFields.PointerFieldNames];
    private static readonly HashSet<string> KeyFields = ["frame", "type", .. ScriptFields.KeyFieldNames];
    private static readonly HashSet<string> StepFields = ["frame", "type", "dt"];
    private static readonly HashSet<string> ScreenFields = ["frame", "type", "width", "height"];
    private static readonly HashSet<string> BareFields = ["frame", "type"];
    private static readonly HashSet<string> StickFields = ["frame", "type", "x", "y"];
    private static readonly HashSet<string> PadFields = ["frame", "type", "pad"];

    /// <summary>
    /// Frames never decrease along the list, and lines of the same frame keep file order. Both
    /// cursors rely on this to stop at the first line of a later frame.
    /// </summary>
    private readonly List<Line> _lines = [];
    /// <summary>
    /// Index of the first line SetupFor has not passed. It is separate from the input cursor
    /// because each walk also steps over the other's lines.
    /// </summary>
    private int _setupCursor;
    private int _inputCursor;
    /// <summary>
    /// The latest "step" value, kept between frames because a step line holds until the next one.
    /// Null until the first is reached.
    /// </summary>
    private float? _step;

    public int inputLineCount { get; private set; }

    /// <summary>The frame before which the recorded run ended: how many frames it ran.</summary>
    public int? endFrame { get; private set; }

    public bool inputFinished
    {
        get
        {
            // Setup lines may still lie ahead of the cursor, so its position alone is not enough:
            // with only a "hide" line left, input is finished.
            for (var i = _inputCursor; i < _lines.Count; i++)
                if (_lines[i].isInput) return false;
            return true;
        }
    }

    /// <summary>Reads one line that has a "frame"; returns why it is bad, or null.</summary>
    public string? Add(JsonElement o, out bool isInput)
    {
        isInput = false;
        if (endFrame != null) return "nothing may follow the \"end\" line";
        // Throws when "frame" is absent, so the caller must have looked for it first.
        var frameEl = o.GetProperty("frame");
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for a fraction such as 2.5.
        if (frameEl.ValueKind != JsonValueKind.Number || !frameEl.TryGetInt32(out var frame) || frame < 0) return "\"frame\" must be a whole number, 0 or more";
        var last = _lines.Count == 0 ? 0 : _lines[^1].frame;
        // An equal frame is fine: after frame 7, another 7 or a 9 is accepted and a 6 is refused.
        if (frame < last) return $"frame {frame} is earlier than the line before (frame {last})";
        if (!o.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String) return "missing \"type\"";
        var type = typeEl.GetString();
        Kind? kind = type switch
        {
            "down" => Kind.Down,
            "up" => Kind.Up,
            "move" => Kind.Move,
            "keydown" => Kind.KeyDown,
            "keyup" => Kind.KeyUp,
            "cancel" => Kind.Cancel,
            "stick" => Kind.Stick,
            "paddown" => Kind.PadDown,
            "padup" => Kind.PadUp,
            "step" => Kind.Step,
            "screen" => Kind.Screen,
            "hide" => Kind.Hide,
            "show" => Kind.Show,
            "reload" => Kind.Reload,
            "end" => Kind.End,
            _ => null,
        };
        if (kind == null) return $"unknown type \"{type}\" for a frame line (expected down, move, up, keydown, keyup, cancel, stick, paddown, padup, step, screen, hide, show, reload or end)";
        var allowed = kind switch
        {
            Kind.Down or Kind.Up or Kind.Move => PointerFields,
            Kind.KeyDown or Kind.KeyUp => KeyFields,
            Kind.Step => StepFields,
            Kind.Stick => StickFields,
            Kind.PadDown or Kind.PadUp => PadFields,
            Kind.Screen => ScreenFields,
            _ => BareFields,
        };
        foreach (var prop in o.EnumerateObject())
            if (!allowed.Contains(prop.Name)) return $"unknown field \"{prop.Name}\" for a {type} line";

        var line = new Line(frame, kind.Value);
        switch (kind)
        {
            case Kind.End:
                // The end frame is a count, so it must exceed the last index used: lines up to
                // frame 41 need an end of 42 or more. With no lines, 0 is accepted.
                if (_lines.Count > 0 && frame <= last) return $"the run cannot end at frame {frame}: frame {last} has lines";
                endFrame = frame;
                return null;
            case Kind.Step:
                if (!o.TryGetProperty("dt", out var dtEl) || !ScriptFields.TryNumber(dtEl, out var dt) || dt < 0f) return "\"dt\" must be a number of seconds, 0 or more";
                // The step travels in x, where SetupFor reads it back.
                line = line with { x = dt };
                break;
            case Kind.Screen:
                if (!o.TryGetProperty("width", out var wEl) || !ScriptFields.TryWhole(wEl, out var w) || w < 1
                    || !o.TryGetProperty("height", out var hEl) || !ScriptFields.TryWhole(hEl, out var h) || h < 1)
                    return "\"width\" and \"height\" must be whole numbers of pixels, 1 or more";
                line = line with { width = w, height = h };
                break;
            case Kind.KeyDown or Kind.KeyUp:
                if (ScriptFields.ReadKey(o, out var key) is { } badKey) return badKey;
                line = line with { key = key };
                break;
            case Kind.Down or Kind.Up or Kind.Move:
                if (ReadPointer(o, ref line) is { } reason) return reason;
                break;
            case Kind.Stick:
                if (!o.TryGetProperty("x", out var sxEl) || !ScriptFields.TryNumber(sxEl, out var sx) || !o.TryGetProperty("y", out var syEl) || !ScriptFields.TryNumber(syEl, out var sy))
                    return "a stick line needs \"x\" and \"y\" numbers";
                line = line with { x = sx, y = sy };
                break;
            case Kind.PadDown or Kind.PadUp:
                // TryParse also accepts digits, so IsDefined is needed to refuse text such as "42"
                // that matches no button.
                if (!o.TryGetProperty("pad", out var padEl) || padEl.ValueKind != JsonValueKind.String
                    || !Enum.TryParse<GamepadButton>(padEl.GetString(), ignoreCase: true, out var pad) || !Enum.IsDefined(pad))
                    return $"\"pad\" must name a gamepad button ({string.Join(", ", Enum.GetNames<GamepadButton>())})";
                line = line with { pad = pad };
                break;
        }
        // Reached only once every check has passed, so a rejected line is neither counted nor
        // stored.
        isInput = line.isInput;
        if (isInput) inputLineCount++;
        _lines.Add(line);
        return null;
    }

    private static string? ReadPointer(JsonElement o, ref Line line)
    {
        if (ScriptFields.ReadPointer(o, out var pointer) is { } reason) return reason;
        line = line with { hasPosition = pointer.hasPosition, x = pointer.x, y = pointer.y, button = pointer.button };
        if (pointer.finger is { } finger)
        {
            // The flag is needed because finger 0 would look the same as a finger that was never
            // set.
            line = line with { finger = finger, isFinger = true };
            // A recording says where a finger is on every frame it is down, so a replay never guesses.
            if (line.kind != Kind.Up && !line.hasPosition) return $"a finger's {(line.kind == Kind.Down ? "down" : "move")} needs \"x\" and \"y\"";
        }
        // A mouse down or up may leave the position out; the pointer then stays where it is.
        if (line.kind == Kind.Move && !line.hasPosition) return "a move needs \"x\" and \"y\"";
        return null;
    }

    /// <summary>The setup of a frame; frames are asked for in order, each once.</summary>
    public FrameSetup SetupFor(int frame)
    {
        // These start empty on every call, so a screen, hide, show or reload line is reported
        // once, unlike the step.
        int? width = null, height = null;
        bool? hidden = null;
        var reload = false;
        // The last line of a kind wins. With steps of 0.02 at frame 0 and 0.04 at frame 5, frames
        // 0 to 4 get 0.02 and later ones 0.04.
        while (_setupCursor < _lines.Count && _lines[_setupCursor].frame <= frame)
        {
            var line = _lines[_setupCursor++];
            switch (line.kind)
            {
                case Kind.Step: _step = line.x; break;
                case Kind.Screen: (width, height) = (line.width, line.height); break;
                case Kind.Hide: hidden = true; break;
                case Kind.Show: hidden = false; break;
                case Kind.Reload: reload = true; break;
            }
        }
        return new FrameSetup(_step, width, height, hidden, reload);
    }

    /// <summary>Sets what the frame's input lines say is held.</summary>
    public void Apply(int frame, InputState state)
    {
        // Lines of frames that were skipped over are applied too, in order, so no press or release
        // is lost.
        while (_inputCursor < _lines.Count && _lines[_inputCursor].frame <= frame)
        {
            var line = _lines[_inputCursor++];
            switch (line.kind)
            {
                case Kind.KeyDown or Kind.KeyUp: state.SetKey(line.key, line.kind == Kind.KeyDown); break;
                case Kind.Cancel: state.CancelTouches(); break;
                case Kind.Stick: state.gamepadLeftStick = new Vector2(line.x, line.y); break;
                case Kind.PadDown or Kind.PadUp: state.SetGamepadButton(line.pad, line.kind == Kind.PadDown); break;
                case Kind.Down or Kind.Up or Kind.Move: ApplyPointer(line, state); break;
            }
        }
    }

    private static void ApplyPointer(in Line line, InputState state)
    {
        var at = new Vector2(line.x, line.y);
        if (line.isFinger)
        {
            // Lifting needs only the id; a position on the line is not used.
            if (line.kind == Kind.Up) state.ReleaseTouch(line.finger);
            else state.SetTouch(line.finger, at);
            return;
        }
        if (line.hasPosition) state.pointerPosition = at;
        if (line.kind != Kind.Move) state.SetMouseButton(line.button, line.kind == Kind.Down);
    }

    /// <summary>
    /// A new kind needs a name and its fields in Add, a case in SetupFor or Apply, and a place in
    /// isInput if it is input. Without a case, both walks pass over it silently.
    /// </summary>
    private enum Kind
    {
        Down,
        Up,
        Move,
        KeyDown,
        KeyUp,
        Cancel,
        Stick,
        PadDown,
        PadUp,
        Step,
        Screen,
        Hide,
        Show,
        Reload,
        End,
    }

    /// <summary>
    /// One shape serves all kinds; fields a kind does not use keep their defaults.
    /// </summary>
    private readonly record struct Line(int frame, Kind kind)
    {
        /// <summary>
        /// Tells a position of (0, 0) from one that was left out.
        /// </summary>
        public bool hasPosition { get; init; }
        public float x { get; init; }
        public float y { get; init; }
        public bool isFinger { get; init; }
        public int finger { get; init; }
        public int button { get; init; }
        public KeyCode key { get; init; }
        public GamepadButton pad { get; init; }
        public int width { get; init; }
        public int height { get; init; }

        /// <summary>
        /// Decides what inputLineCount counts and what inputFinished waits for. Apply does not
        /// consult it.
        /// </summary>
        public bool isInput => kind is Kind.Down or Kind.Up or Kind.Move or Kind.KeyDown or Kind.KeyUp or Kind.Cancel or Kind.Stick or Kind.PadDown or Kind.PadUp;
    }
}
