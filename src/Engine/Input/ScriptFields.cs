using System.Globalization;
using System.Text.Json;

namespace Hearthwood.Engine;

/// <summary>
/// The fields that a timed script and a frame-keyed recording share (a pointer's position, a
/// finger, a mouse button, a key), each read by one rule in one place, so both refuse a bad value
/// alike and in the same words. What only one format has (a timed glide, fractions of the
/// screen, a frame's setup lines) stays with that format.
/// </summary>
internal static class ScriptFields
{
    public const string Position = "\"x\" and \"y\" must both be numbers";
    public const string Finger = "\"finger\" must be a whole number, 0 or more";
    public const string FingerWithButton = "a finger has no \"button\"";
    public const string Button = "\"button\" must be 0, 1 or 2";
    public const string Key = "\"key\" must name a key (a KeyCode name such as W, Escape or UpArrow, or a digit)";

    /// <summary>Each shared field and the rule its value must keep.</summary>
    public static readonly IReadOnlyList<(string field, string rule)> Rules =
    [
        ("x", Position),
        ("y", Position),
        ("finger", Finger),
        ("button", Button),
        ("key", Key),
    ];

    /// <summary>The fields of a pointer line in either format, beside its "type" and its time or frame.</summary>
    public static readonly IReadOnlyList<string> PointerFieldNames = ["x", "y", "finger", "button"];

    /// <summary>The fields of a key line in either format, beside its "type" and its time or frame.</summary>
    public static readonly IReadOnlyList<string> KeyFieldNames = ["key"];

    /// <summary>Where a pointer line points and which pointer it moves: the mouse (a button) or a finger.</summary>
    public readonly record struct Pointer(bool hasPosition, float x, float y, int? finger, int button);

    /// <summary>Reads the position, finger and button of a pointer line; returns why one is bad, or null.</summary>
    public static string? ReadPointer(JsonElement o, out Pointer pointer)
    {
        pointer = default;
        var hasX = o.TryGetProperty("x", out var xEl);
        var hasY = o.TryGetProperty("y", out var yEl);
        if (hasX || hasY)
        {
            if (!hasX || !hasY || !TryNumber(xEl, out var x) || !TryNumber(yEl, out var y)) return Position;
            pointer = pointer with { hasPosition = true, x = x, y = y };
        }
        var hasButton = o.TryGetProperty("button", out var buttonEl);
        if (o.TryGetProperty("finger", out var fingerEl))
        {
            if (!TryWhole(fingerEl, out var finger) || finger < 0) return Finger;
            if (hasButton) return FingerWithButton;
            pointer = pointer with { finger = finger };
        }
        else if (hasButton)
        {
            if (!TryWhole(buttonEl, out var button) || (uint)button >= InputState.MouseButtonCount) return Button;
            pointer = pointer with { button = button };
        }
        return null;
    }

    /// <summary>Reads the key of a key line; returns why it is bad, or null.</summary>
    public static string? ReadKey(JsonElement o, out KeyCode key)
    {
        key = KeyCode.None;
        if (!o.TryGetProperty("key", out var keyEl) || keyEl.ValueKind != JsonValueKind.String) return Key;
        var name = keyEl.GetString()!;
        key = ParseKey(name);
        return key == KeyCode.None ? $"unknown key \"{name}\"; {Key}" : null;
    }

    /// <summary>A key by its name ("W", "Space", "F5", case ignored) or a digit ("1").</summary>
    public static KeyCode ParseKey(string name)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return KeyCode.Alpha0 + (name[0] - '0');
        if (name.Equals("Enter", StringComparison.OrdinalIgnoreCase)) return KeyCode.Return;
        return Enum.TryParse<KeyCode>(name, ignoreCase: true, out var key) && Enum.IsDefined(key) && !char.IsAsciiDigit(name[0]) ? key : KeyCode.None;
    }

    /// <summary>A finite number, parsed from the text itself, so a recorded value comes back bit for bit.</summary>
    public static bool TryNumber(JsonElement el, out float value)
    {
        value = 0f;
        return el.ValueKind == JsonValueKind.Number
            && float.TryParse(el.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);
    }

    public static bool TryWhole(JsonElement el, out int value)
    {
        value = 0;
        return el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out value);
    }
}
