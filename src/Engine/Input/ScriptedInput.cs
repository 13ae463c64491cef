using System.Globalization;
using System.Text.Json;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Engine;

/// <summary>
/// Input played from a file of JSON lines, one timed event per line:
/// <code>
/// {"t": 1.5, "type": "down", "x": 270, "y": 300}
/// {"t": 1.6, "type": "move", "nx": 0.5, "ny": 0.7, "over": 0.25}
/// {"t": 2.0, "type": "up"}
/// {"t": 2.5, "type": "tap", "x": 540, "y": 100}
/// {"t": 3.0, "type": "keydown", "key": "W"}
/// </code>
/// Times are seconds of unscaled game time (<see cref="Time.unscaledTime"/>), so a paused game still
/// receives its clicks; an event takes effect in the first frame whose unscaled time has reached it.
/// Positions are pixels from the bottom left ("x", "y") or fractions of the screen ("nx", "ny").
/// A move with "over" glides the pointer there in a straight line over that many seconds.
/// Pointer events drive the mouse ("button" 0 to 2, default 0) or, with "finger": n, a touch.
/// A press and release of the same button, finger or key never share a frame: the later one waits
/// for the next frame, so a "tap" is a press on one frame and a release on the next.
/// Blank lines and lines starting with // or # are skipped.
/// A recording (<see cref="InputRecorder"/>) keys its lines by frame instead of time: see
/// <see cref="FrameScript"/>. Such lines may join a timed script only to give frame steps, as
/// <c>{"frame": 0, "type": "step", "dt": 0.02}</c>; a script's input events are timed or framed, not both.
/// </summary>
internal sealed class ScriptedInput : IInputScript
{
    // Float time accumulates frame by frame; this keeps an event at 0.5 s from slipping a frame.
    private const float TimeSlack = 1e-4f;
    private const int MousePointer = -1;

    private static readonly HashSet<string> PointerFields = ["t", "type", "nx", "ny", "over", .. ScriptFields.PointerFieldNames];
    private static readonly HashSet<string> KeyFields = ["t", "type", .. ScriptFields.KeyFieldNames];

    private readonly ScriptEvent[] _events;
    private readonly FrameScript _frames;
    private readonly Pointer[] _pointers;
    private readonly bool[] _keyChanged = new bool[InputState.KeySlotCount];
    private int _next;

    private ScriptedInput(ScriptEvent[] events, FrameScript frames, RecordedStart? start)
    {
        _events = events;
        _frames = frames;
        seed = start?.seed;
        scene = start?.scene;
        resume = start?.resume;
        hasStart = start != null;
        startLine = start?.line;
        var ids = new List<int> { MousePointer };
        foreach (var e in events)
            if (e.finger >= 0 && !ids.Contains(e.finger)) ids.Add(e.finger);
        _pointers = ids.Select(id => new Pointer(id)).ToArray();
    }

    /// <summary>The seed of the shared random generator that a recorded run started with.</summary>
    public int? seed { get; }

    /// <summary>The build index that a recorded run started at.</summary>
    public int? scene { get; }

    /// <summary>The script is a recording: it has a start line saying how the run began.</summary>
    public bool hasStart { get; }

    /// <summary>The saved state a recorded run resumed from (the game's own bytes); null when it started fresh.</summary>
    public byte[]? resume { get; }

    /// <summary>The line of the file that holds the recorded start, for messages about it.</summary>
    public int? startLine { get; }

    /// <summary>How many frames the recorded run lasted, when the script says.</summary>
    public int? endFrame => _frames.endFrame;

    /// <summary>Frames sampled so far: the index of the frame that samples next.</summary>
    public int framesSampled { get; private set; }

    /// <summary>What to do before the next frame runs (see <see cref="FrameSetup"/>); ask once per frame.</summary>
    public FrameSetup NextFrameSetup() => _frames.SetupFor(framesSampled);

    /// <summary>Every event has been applied and no glide is under way.</summary>
    public bool isFinished
    {
        get
        {
            if (_next < _events.Length || !_frames.inputFinished) return false;
            foreach (var p in _pointers) if (p.gliding) return false;
            return true;
        }
    }

    /// <summary>When the last event (and its glide) is over, in seconds of unscaled time.</summary>
    public float endTime => _events.Length == 0 ? 0f : _events.Max(e => e.time + e.over);

    /// <summary>
    /// Largest script read: a ten-hour recording of a finger held down all along is about 150 MiB,
    /// and every event of a script is kept in memory for the run.
    /// </summary>
    public const long MaxFileBytes = 256L << 20;

    /// <summary>Why the file cannot be a script; null when it can be read. Told before the run, so a long file never fails half-way in.</summary>
    public static string? FileProblem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return $"{path}: no such file";
        if (kind != FileKind.Regular) return $"{path}: {FileKinds.Describe(kind)}, not a regular file";
        long length;
        try { length = new FileInfo(path).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{path}: cannot read the file: {e.Message}"; }
        return length > MaxFileBytes
            ? $"{path}: {length >> 20} MiB is more than the {MaxFileBytes >> 20} MiB an input script may take"
            : null;
    }

    /// <summary>Reads a script file line by line; every bad line is reported at once in an <see cref="InputScriptException"/>.</summary>
    public static ScriptedInput Load(string path)
    {
        if (FileProblem(path) is { } problem) throw new InputScriptException(path, [problem]);
        try
        {
            using var reader = new StreamReader(path, detectEncodingFromByteOrderMarks: true);
            return Parse(Lines(reader), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException(path, [$"{path}: cannot read the file: {e.Message}"]);
        }
    }

    /// <summary>Reads a script; every bad line is reported at once in an <see cref="InputScriptException"/>.</summary>
    public static ScriptedInput Parse(string text, string source = "(input)")
    {
        ArgumentNullException.ThrowIfNull(text);
        return Parse(text.Split('\n'), source);
    }

    private static IEnumerable<string> Lines(StreamReader reader)
    {
        while (reader.ReadLine() is { } line) yield return line;
    }

    private static ScriptedInput Parse(IEnumerable<string> lines, string source)
    {
        var events = new List<ScriptEvent>();
        var frames = new FrameScript();
        RecordedStart? start = null;
        var problems = new List<string>();
        var lastTime = 0f;
        var number = 0;
        foreach (var text in lines)
        {
            number++;
            var line = text.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal) || line.StartsWith('#')) continue;
            var before = events.Count;
            var hadStart = start != null;
            var reason = ParseLine(line, events, frames, ref start);
            if (reason == null && (events.Count > 0 && frames.inputLineCount > 0))
            {
                reason = "this script's input is keyed by both \"t\" and \"frame\"; use one of them";
                if (events.Count > before) events.RemoveRange(before, events.Count - before);
            }
            if (reason != null)
            {
                problems.Add($"{source}:{number}: {reason}");
                continue;
            }
            if (!hadStart && start is { } started) start = started with { line = number };
            if (events.Count == before) continue;
            var t = events[before].time;
            if (t < lastTime)
            {
                problems.Add($"{source}:{number}: time {Format(t)} is earlier than the line before ({Format(lastTime)})");
                events.RemoveRange(before, events.Count - before);
                continue;
            }
            lastTime = t;
        }
        if (problems.Count > 0) throw new InputScriptException(source, problems);
        return new ScriptedInput(events.ToArray(), frames, start);
    }

    public void Sample(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var now = Time.unscaledTime;
        var buttonsChanged = 0;
        Array.Clear(_keyChanged);
        foreach (var p in _pointers) p.changed = false;
        _frames.Apply(framesSampled++, state);

        while (_next < _events.Length && _events[_next].time <= now + TimeSlack)
        {
            if (!TryApply(_events[_next], state, ref buttonsChanged)) break;
            _next++;
        }

        foreach (var p in _pointers)
        {
            if (!p.gliding) continue;
            var f = p.glideDuration <= 0f ? 1f : Mathf.Clamp01((now - p.glideStart) / p.glideDuration);
            p.position = Vector2.Lerp(p.glideFrom, p.glideTo, f);
            if (f >= 1f) p.gliding = false;
            Place(p, state);
        }
    }

    private bool TryApply(in ScriptEvent e, InputState state, ref int buttonsChanged)
    {
        if (e.kind is EventKind.KeyDown or EventKind.KeyUp)
        {
            if (_keyChanged[(int)e.key]) return false;
            _keyChanged[(int)e.key] = true;
            state.SetKey(e.key, e.kind == EventKind.KeyDown);
            return true;
        }

        var p = Find(e.finger);
        var bit = 1 << e.button;
        var isPress = e.kind is EventKind.Down or EventKind.Up;
        if (isPress && (p.finger == MousePointer ? (buttonsChanged & bit) != 0 : p.changed)) return false;

        if (e.hasPosition)
        {
            var target = Resolve(e);
            if (e.kind == EventKind.Move && e.over > 0f)
            {
                p.gliding = true;
                p.glideFrom = p.position;
                p.glideTo = target;
                p.glideStart = e.time;
                p.glideDuration = e.over;
            }
            else
            {
                // A finger lifted somewhere new first slides there, then lifts on the next frame.
                if (e.kind == EventKind.Up && p.finger != MousePointer && p.down && target != p.position)
                {
                    p.gliding = false;
                    p.position = target;
                    p.changed = true;
                    Place(p, state);
                    return false;
                }
                p.gliding = false;
                p.position = target;
            }
        }

        switch (e.kind)
        {
            case EventKind.Down: p.down = true; break;
            case EventKind.Up: p.down = false; break;
        }

        if (p.finger == MousePointer)
        {
            state.pointerPosition = p.position;
            if (isPress)
            {
                state.SetMouseButton(e.button, e.kind == EventKind.Down);
                buttonsChanged |= bit;
            }
        }
        else
        {
            if (isPress) p.changed = true;
            if (p.down) state.SetTouch(p.finger, p.position);
            else state.ReleaseTouch(p.finger);
        }
        return true;
    }

    private static void Place(Pointer p, InputState state)
    {
        if (p.finger == MousePointer) state.pointerPosition = p.position;
        else if (p.down) state.SetTouch(p.finger, p.position);
    }

    private Pointer Find(int finger)
    {
        foreach (var p in _pointers)
            if (p.finger == finger) return p;
        throw new InvalidOperationException($"No pointer {finger} in the script.");
    }

    private static Vector2 Resolve(in ScriptEvent e) =>
        e.normalized ? new Vector2(e.x * Screen.width, e.y * Screen.height) : new Vector2(e.x, e.y);

    /// <summary>Adds the line's events, or returns why it is bad.</summary>
    private static string? ParseLine(string line, List<ScriptEvent> into, FrameScript frames, ref RecordedStart? start)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(line, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { return $"not valid JSON ({e.Message.Split('.')[0]})"; }
        using (doc)
        {
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) return "expected a JSON object";
            if (o.TryGetProperty("frame", out _))
            {
                if (o.TryGetProperty("t", out _)) return "give either \"t\" or \"frame\", not both";
                return frames.Add(o, out _);
            }
            if (o.TryGetProperty("type", out var startEl) && startEl.ValueKind == JsonValueKind.String && startEl.GetString() == "start")
                return ParseStart(o, ref start);
            if (!o.TryGetProperty("t", out var tEl) || tEl.ValueKind != JsonValueKind.Number) return "missing \"t\" (seconds, a number)";
            var t = tEl.GetSingle();
            if (!float.IsFinite(t) || t < 0f) return $"\"t\" must be a time of 0 or more, not {tEl.GetRawText()}";
            if (!o.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String) return "missing \"type\"";
            var type = typeEl.GetString();
            var kind = type switch
            {
                "down" => EventKind.Down,
                "move" => EventKind.Move,
                "up" => EventKind.Up,
                "tap" => EventKind.Tap,
                "keydown" => EventKind.KeyDown,
                "keyup" => EventKind.KeyUp,
                _ => (EventKind?)null,
            };
            if (kind == null) return $"unknown type \"{type}\" (expected down, move, up, tap, keydown or keyup)";

            var allowed = kind is EventKind.KeyDown or EventKind.KeyUp ? KeyFields : PointerFields;
            foreach (var prop in o.EnumerateObject())
                if (!allowed.Contains(prop.Name)) return $"unknown field \"{prop.Name}\" for a {type} event";

            if (kind is EventKind.KeyDown or EventKind.KeyUp)
            {
                if (ScriptFields.ReadKey(o, out var key) is { } badKey) return badKey;
                into.Add(new ScriptEvent(t, kind.Value) { key = key });
                return null;
            }

            var hasPixels = o.TryGetProperty("x", out _) | o.TryGetProperty("y", out _);
            var hasNormal = o.TryGetProperty("nx", out var nxEl) | o.TryGetProperty("ny", out var nyEl);
            if (hasPixels && hasNormal) return "give either \"x\" and \"y\" or \"nx\" and \"ny\", not both";
            if (ScriptFields.ReadPointer(o, out var pointer) is { } badPointer) return badPointer;
            var e = new ScriptEvent(t, kind.Value)
            {
                hasPosition = pointer.hasPosition, x = pointer.x, y = pointer.y,
                finger = pointer.finger ?? MousePointer, button = pointer.button,
            };
            if (hasNormal)
            {
                if (!ScriptFields.TryNumber(nxEl, out var nx) || !ScriptFields.TryNumber(nyEl, out var ny)) return "\"nx\" and \"ny\" must both be numbers";
                if (nx is < 0f or > 1f || ny is < 0f or > 1f) return "\"nx\" and \"ny\" must lie between 0 and 1";
                e = e with { hasPosition = true, normalized = true, x = nx, y = ny };
            }
            else if (kind == EventKind.Move && !e.hasPosition) return "a move needs \"x\" and \"y\" or \"nx\" and \"ny\"";

            if (o.TryGetProperty("over", out var overEl))
            {
                if (kind != EventKind.Move) return "\"over\" only applies to a move";
                if (!ScriptFields.TryNumber(overEl, out var over) || over < 0f) return "\"over\" must be a number of seconds, 0 or more";
                e = e with { over = over };
            }

            if (kind == EventKind.Tap)
            {
                into.Add(e with { kind = EventKind.Down });
                into.Add(e with { kind = EventKind.Up, hasPosition = false });
            }
            else into.Add(e);
            return null;
        }
    }

    private static string? ParseStart(JsonElement o, ref RecordedStart? start)
    {
        if (start != null) return "a second \"start\" line";
        foreach (var prop in o.EnumerateObject())
            if (prop.Name is not ("type" or "seed" or "scene" or "resume")) return $"unknown field \"{prop.Name}\" for the start line";
        int? seed = null, scene = null;
        byte[]? resume = null;
        if (o.TryGetProperty("seed", out var seedEl))
        {
            if (seedEl.ValueKind != JsonValueKind.Number || !seedEl.TryGetInt32(out var s)) return "\"seed\" must be a whole number";
            seed = s;
        }
        if (o.TryGetProperty("scene", out var sceneEl))
        {
            if (sceneEl.ValueKind != JsonValueKind.Number || !sceneEl.TryGetInt32(out var s) || s < 0) return "\"scene\" must be a build index, 0 or more";
            scene = s;
        }
        if (o.TryGetProperty("resume", out var resumeEl))
        {
            if (resumeEl.ValueKind != JsonValueKind.String || !TryBase64(resumeEl.GetString()!, out resume)) return "\"resume\" must be base64 text";
        }
        start = new RecordedStart(seed, scene, resume);
        return null;
    }

    private static bool TryBase64(string text, out byte[]? bytes)
    {
        try
        {
            bytes = Convert.FromBase64String(text);
            return true;
        }
        catch (FormatException)
        {
            bytes = null;
            return false;
        }
    }

    private static string Format(float t) => t.ToString("0.###", CultureInfo.InvariantCulture);

    private readonly record struct RecordedStart(int? seed, int? scene, byte[]? resume, int line = 0);

    private enum EventKind
    {
        Down,
        Move,
        Up,
        Tap,
        KeyDown,
        KeyUp,
    }

    private readonly record struct ScriptEvent(float time, EventKind kind)
    {
        public bool hasPosition { get; init; }
        public bool normalized { get; init; }
        public float x { get; init; }
        public float y { get; init; }
        public float over { get; init; }
        public int finger { get; init; } = MousePointer;
        public int button { get; init; }
        public KeyCode key { get; init; }
    }

    private sealed class Pointer(int finger)
    {
        public readonly int finger = finger;
        public Vector2 position;
        public bool down;
        public bool changed;
        public bool gliding;
        public Vector2 glideFrom, glideTo;
        public float glideStart, glideDuration;
    }
}
