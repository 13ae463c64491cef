using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Unicode;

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

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, Dictionary<string, List<string>>> _folders = new(StringComparer.Ordinal);

    // What each file held when it was read, so a scene can tell which content it was built from.
    private readonly Dictionary<string, string> _hashes = new(StringComparer.Ordinal);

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

    /// <summary>The SHA-256 (hex) of a file's bytes as <see cref="Read"/> last read them; empty for a file not read.</summary>
    public string HashOf(string file) => _hashes.TryGetValue(file, out var hash) ? hash : "";

    /// <summary>The names of the files in a folder (any depth), in order; a name used twice is listed once.</summary>
    public IReadOnlyList<string> Names(string folder) => FolderIndex(folder).Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Parses a root-relative file; on failure returns null and a message that names the line, or the JSON path it is about.</summary>
    public JsonDocument? Read(string file, out string error, out string errorPath)
    {
        error = "";
        errorPath = JsonPaths.Root;
        byte[] bytes;
        var full = Path.Combine(Root, file);
        if (FileKinds.Of(full) is var kind and not (FileKind.Regular or FileKind.Missing))
        {
            error = $"cannot read the file: it is {FileKinds.Describe(kind)}, not a regular file";
            return null;
        }
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read the file: {e.Message}";
            return null;
        }
        _hashes[file] = Convert.ToHexStringLower(SHA256.HashData(bytes));
        // Some editors start a file with a byte-order mark; it is no part of the JSON.
        var body = bytes.AsMemory();
        if (body.Span.StartsWith(Utf8Bom)) body = body[Utf8Bom.Length..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body, Options);
        }
        catch (JsonException e)
        {
            var reason = e.Message;
            var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            error = $"JSON syntax error at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {reason}";
            return null;
        }
        // The parser leaves text inside strings undecoded; a bad byte there would throw later, mid-load.
        if (!Utf8.IsValid(body.Span) && BadText(doc.RootElement, JsonPaths.Root) is { } where)
        {
            doc.Dispose();
            errorPath = where;
            error = "the text is not valid UTF-8";
            return null;
        }
        return doc;
    }

    /// <summary>The path of the first string or key whose bytes are not UTF-8; null when there is none.</summary>
    private static string? BadText(JsonElement json, string path)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.String:
                try { json.GetString(); }
                catch (InvalidOperationException) { return path; }
                return null;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in json.EnumerateArray())
                    if (BadText(item, JsonPaths.Index(path, i++)) is { } found) return found;
                return null;
            case JsonValueKind.Object:
                var index = 0;
                foreach (var property in json.EnumerateObject())
                {
                    string name;
                    try { name = property.Name; }
                    catch (InvalidOperationException) { return $"{path} (key {index + 1})"; }
                    if (BadText(property.Value, JsonPaths.Key(path, name)) is { } found) return found;
                    index++;
                }
                return null;
            default:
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
