using System.Text.Json;

namespace Hearthwood.Engine;

/// <summary>The content folder on disk: files found by name in their folder (any depth), read as lenient JSON.</summary>
internal sealed class ContentFiles
{
    public const string Scenes = "scenes";
    public const string Templates = "templates";
    public const string Assets = "assets";
    public const string BuildList = "build.json";

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, Dictionary<string, List<string>>> _folders = new(StringComparer.Ordinal);

    public ContentFiles(string root) => Root = root;

    public string Root { get; }

    /// <summary>The root-relative path of the file called <paramref name="name"/> in a folder, or null with the reason.</summary>
    public string? Find(string folder, string name, out string error)
    {
        error = "";
        if (FolderIndex(folder).TryGetValue(name, out var files))
        {
            if (files.Count == 1) return files[0];
            error = $"'{name}' names several files: {string.Join(", ", files)}";
            return null;
        }
        error = $"no file named '{name}.json' under {folder}/";
        return null;
    }

    /// <summary>Parses a root-relative file; on failure returns null and a message that names the line.</summary>
    public JsonDocument? Read(string file, out string error)
    {
        error = "";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path.Combine(Root, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read the file: {e.Message}";
            return null;
        }
        try
        {
            return JsonDocument.Parse(bytes, Options);
        }
        catch (JsonException e)
        {
            var reason = e.Message;
            var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            error = $"JSON syntax error at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {reason}";
            return null;
        }
    }

    private Dictionary<string, List<string>> FolderIndex(string folder)
    {
        if (_folders.TryGetValue(folder, out var index)) return index;
        index = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var dir = Path.Combine(Root, folder);
        if (Directory.Exists(dir))
            foreach (var path in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(path);
                if (!index.TryGetValue(name, out var list)) index[name] = list = [];
                list.Add(Path.GetRelativePath(Root, path).Replace('\\', '/'));
            }
        _folders[folder] = index;
        return index;
    }
}
