using System.Globalization;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Engine;

/// <summary>
/// Stands between the engine and the real input source and writes down, frame by frame, what the
/// source left held, as an input script keyed by frame (<see cref="ScriptedInput"/> plays it back).
/// Each frame's lines come in the order a replay applies them: the time step when it changed, the
/// screen size when it changed, the window hidden or shown, a scene reload, then the changes to
/// touches, pointer, buttons, keys and the gamepad. Numbers are written so they read back bit for bit.
/// </summary>
internal sealed class InputRecorder : IInputRecording
{
    private readonly TextWriter _writer;
    private readonly bool[] _buttons = new bool[InputState.MouseButtonCount];
    private readonly bool[] _keys = new bool[InputState.KeySlotCount];
    private readonly bool[] _pad = new bool[InputState.GamepadButtonCount];
    private Vector2 _stick;
    private readonly List<(int id, Vector2 at)> _touches = new(InputState.MaxTouches);
    private readonly List<(int id, Vector2 at)> _now = new(InputState.MaxTouches);
    private Vector2 _pointer;
    private float _step = float.NaN;
    private int _width, _height;
    private bool _shown = true;
    private bool _reloadNoted;
    private bool _finished;

    public InputRecorder(TextWriter writer, IInputBackend? source = null)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
        this.source = source;
    }

    /// <summary>Where the input really comes from; none records frames with nothing held.</summary>
    public IInputBackend? source { get; set; }

    public int framesRecorded { get; private set; }

    /// <summary>Why writing stopped, if it did; the run goes on without the rest of the recording.</summary>
    public Exception? failure { get; private set; }

    /// <summary>
    /// The first line: the seed and build index the run starts with and the saved state it
    /// resumes from (none for a fresh start), so a replay can take them.
    /// </summary>
    public void WriteStart(int seed, int scene, byte[]? resume = null) =>
        Write(resume == null
            ? $"{{\"type\": \"start\", \"seed\": {seed}, \"scene\": {scene}}}"
            : $"{{\"type\": \"start\", \"seed\": {seed}, \"scene\": {scene}, \"resume\": \"{Convert.ToBase64String(resume)}\"}}");

    /// <summary>The front end is about to reload the scene from disk, before the next frame.</summary>
    public void NoteReload() => _reloadNoted = true;

    public void Sample(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var frame = framesRecorded++;
        // Inside the frame the step is already clamped; clamping it again on replay changes nothing.
        var dt = Time.unscaledDeltaTime;
        if (BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(_step))
        {
            _step = dt;
            Write($"{{\"frame\": {frame}, \"type\": \"step\", \"dt\": {Number(dt)}}}");
        }
        if (Screen.width != _width || Screen.height != _height)
        {
            (_width, _height) = (Screen.width, Screen.height);
            Write($"{{\"frame\": {frame}, \"type\": \"screen\", \"width\": {_width}, \"height\": {_height}}}");
        }
        if (Social.isGameShown != _shown)
        {
            _shown = Social.isGameShown;
            Write($"{{\"frame\": {frame}, \"type\": \"{(_shown ? "show" : "hide")}\"}}");
        }
        if (_reloadNoted)
        {
            _reloadNoted = false;
            Write($"{{\"frame\": {frame}, \"type\": \"reload\"}}");
        }

        try { source?.Sample(state); }
        finally { RecordChanges(frame, state); }
    }

    private void RecordChanges(int frame, InputState state)
    {
        if (state.touchesCanceled)
        {
            Write($"{{\"frame\": {frame}, \"type\": \"cancel\"}}");
            _touches.Clear();
        }
        RecordTouches(frame, state);

        if (!Same(state.pointerPosition, _pointer))
        {
            _pointer = state.pointerPosition;
            Write($"{{\"frame\": {frame}, \"type\": \"move\", \"x\": {Number(_pointer.X)}, \"y\": {Number(_pointer.Y)}}}");
        }
        for (var b = 0; b < _buttons.Length; b++)
        {
            var held = state.IsMouseButtonHeld(b);
            if (held == _buttons[b]) continue;
            _buttons[b] = held;
            Write($"{{\"frame\": {frame}, \"type\": \"{(held ? "down" : "up")}\", \"button\": {b}}}");
        }
        for (var k = 1; k < _keys.Length; k++)
        {
            var held = state.IsKeyHeld((KeyCode)k);
            if (held == _keys[k]) continue;
            _keys[k] = held;
            Write($"{{\"frame\": {frame}, \"type\": \"{(held ? "keydown" : "keyup")}\", \"key\": \"{(KeyCode)k}\"}}");
        }
        if (!Same(state.gamepadLeftStick, _stick))
        {
            _stick = state.gamepadLeftStick;
            Write($"{{\"frame\": {frame}, \"type\": \"stick\", \"x\": {Number(_stick.X)}, \"y\": {Number(_stick.Y)}}}");
        }
        for (var b = 0; b < _pad.Length; b++)
        {
            var held = state.IsGamepadButtonHeld((GamepadButton)b);
            if (held == _pad[b]) continue;
            _pad[b] = held;
            Write($"{{\"frame\": {frame}, \"type\": \"{(held ? "paddown" : "padup")}\", \"pad\": \"{(GamepadButton)b}\"}}");
        }
    }

    /// <summary>
    /// Fingers keep the order they landed in, and new ones reach the game in that order. Fingers
    /// that stay in order only move; the others are lifted and put down again, so the replayed
    /// list comes out in the same order.
    /// </summary>
    private void RecordTouches(int frame, InputState state)
    {
        _now.Clear();
        for (var i = 0; i < state.touchCount; i++) _now.Add((state.GetFingerId(i), state.GetFingerPosition(i)));

        // The longest start of the new list that the old one holds in the same order.
        var kept = 0;
        foreach (var (id, _) in _touches)
            if (kept < _now.Count && _now[kept].id == id) kept++;
        foreach (var (id, _) in _touches)
            if (IndexOf(_now, id) is var at && (at < 0 || at >= kept))
                Write($"{{\"frame\": {frame}, \"type\": \"up\", \"finger\": {id}}}");
        for (var i = 0; i < _now.Count; i++)
        {
            var (id, at) = _now[i];
            if (i < kept && Same(_touches[IndexOf(_touches, id)].at, at)) continue;
            Write($"{{\"frame\": {frame}, \"type\": \"{(i < kept ? "move" : "down")}\", \"finger\": {id}, \"x\": {Number(at.X)}, \"y\": {Number(at.Y)}}}");
        }
        _touches.Clear();
        _touches.AddRange(_now);
    }

    // Bit for bit, so even a move from 0 to -0 reaches the replay.
    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private static int IndexOf(List<(int id, Vector2 at)> list, int id)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].id == id) return i;
        return -1;
    }

    /// <summary>Writes the last line (how many frames ran) and closes the file.</summary>
    public void Finish()
    {
        if (_finished) return;
        Write($"{{\"frame\": {framesRecorded}, \"type\": \"end\"}}");
        _finished = true;
        try { _writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure ??= e; }
    }

    public void Dispose() => Finish();

    // The shortest text that reads back as the same float.
    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private void Write(string line)
    {
        if (failure != null || _finished) return;
        try { _writer.Write(line); _writer.Write('\n'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            failure = e;
            Log.Error($"Recording stopped: {e.Message}");
        }
    }
}
