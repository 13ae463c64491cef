using System.Globalization;

namespace Hearthwood.Engine;

/// <summary>
/// Temporary files named with the id of the process that writes them, so no two writers ever share
/// one, and the clean-up of those a killed game left behind.
/// </summary>
public static class ProcessFiles
{
    private static readonly string Id = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The path <paramref name="prefix"/> + this process's id + <paramref name="suffix"/>.</summary>
    public static string Named(string prefix, string suffix) => prefix + Id + suffix;

    /// <summary>
    /// Deletes the regular files <paramref name="prefix"/> + another process's id + <paramref name="suffix"/>.
    /// Only one game uses a data directory at a time, so those are what a game killed part-way
    /// through a write left; they only take room, so a failure here is let be.
    /// </summary>
    public static void RemoveLeftovers(string prefix, string suffix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(suffix);
        var directory = Path.GetDirectoryName(prefix);
        var namePrefix = Path.GetFileName(prefix);
        if (string.IsNullOrEmpty(directory)) return;
        try
        {
            foreach (var path in Directory.EnumerateFiles(directory, namePrefix + "*" + suffix))
            {
                var id = Path.GetFileName(path)[namePrefix.Length..^suffix.Length];
                if (id.Length > 0 && id != Id && id.All(char.IsAsciiDigit) && FileKinds.Of(path) == FileKind.Regular) File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
