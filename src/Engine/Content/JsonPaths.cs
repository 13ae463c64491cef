/*
 * Composes the JSON path strings used in load problem messages, each call adding one step to its
 * parent's path.
 */
namespace Hearthwood.Engine;

/// <summary>Builds the "$.objects[2].components[0].speed" paths that content problems point at.</summary>
internal static class JsonPaths
{
    public const string Root = "$";

    /// <summary>
    /// Key("$", "speed") gives $.speed, but Key("$", "a.b") gives $['a.b'], so the dot is not taken
    /// for a second step.
    /// </summary>
    public static string Key(string path, string key) =>
        IsPlainName(key) ? $"{path}.{key}" : $"{path}['{key.Replace("'", "\\'", StringComparison.Ordinal)}']";

    public static string Index(string path, int index) => $"{path}[{index}]";

    private static bool IsPlainName(string key)
    {
        if (key.Length == 0 || !(char.IsAsciiLetter(key[0]) || key[0] == '_')) return false;
        foreach (var ch in key)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch == '_')) return false;
        return true;
    }
}
