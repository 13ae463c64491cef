using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Unicode;

namespace Hearthwood.Engine;

/// <summary>
/// The content folder on disk: files found by name in their folder (any depth), read as lenient
/// JSON. A file is parsed once for as long as its bytes stay the same: every read still reads
/// the bytes and compares their hash, so a file saved meanwhile is parsed afresh.
/// </summary>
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

    // Each file's last parse, by the hash of the bytes parsed; filled ahead by WarmUp on a worker too.
    private readonly ConcurrentDictionary<string, Parsed> _parsed = new(StringComparer.Ordinal);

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

    /// <summary>
    /// Parses a root-relative file, or hands out the document parsed from the same bytes before (it
    /// is shared: callers read it and never dispose it); on failure returns null and a message that
    /// names the line, or the JSON path it is about.
    /// </summary>
    /// <param name="keep">
    /// False for a file read once into what is cached as built (a template, a data asset): its
    /// parse is let go, rather than kept alive for a read that would not come.
    /// </param>
    public JsonDocument? Read(string file, out string error, out string errorPath, bool keep = true)
    {
        var parsed = Parse(file);
        if (!keep) _parsed.TryRemove(file, out _);
        if (parsed.Hash != null) _hashes[file] = parsed.Hash;
        error = parsed.Error;
        errorPath = parsed.ErrorPath;
        return parsed.Doc;
    }

    /// <summary>
    /// Starts parsing the given root-relative files on a few workers, so their first reads find them
    /// parsed. Only parsing happens there; what a file builds is still made where it is read.
    /// </summary>
    public Task WarmUp(IReadOnlyList<string> files)
    {
        // A few workers, each taking every few files in the order given: the first load asks for
        // its scene's templates within milliseconds, and what is not parsed by then it parses
        // itself, on the main thread.
        var workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 3);
        var tasks = new Task[workers];
        for (var w = 0; w < workers; w++)
        {
            var first = w;
            tasks[w] = Task.Run(() =>
            {
                for (var i = first; i < files.Count; i += workers) Parse(files[i]);
            });
        }
        return Task.WhenAll(tasks);
    }

    /// <summary>The root-relative paths of every file in a folder (any depth), in name order.</summary>
    public IReadOnlyList<string> Files(string folder)
    {
        var index = FolderIndex(folder);
        var files = new List<string>(index.Count);
        foreach (var name in index.Keys.Order(StringComparer.Ordinal)) files.AddRange(index[name]);
        return files;
    }

    private Parsed Parse(string file)
    {
        var full = Path.Combine(Root, file);
        if (FileKinds.Of(full) is var kind and not (FileKind.Regular or FileKind.Missing))
            return Parsed.Failed(null, $"cannot read the file: it is {FileKinds.Describe(kind)}, not a regular file", JsonPaths.Root);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Parsed.Failed(null, $"cannot read the file: {e.Message}", JsonPaths.Root);
        }
        var hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
        if (_parsed.TryGetValue(file, out var known) && known.Hash == hash) return known;
        var parsed = Parse(bytes, hash);
        _parsed[file] = parsed;
        return parsed;
    }

    private static Parsed Parse(byte[] bytes, string hash)
    {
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
            return Parsed.Failed(hash, $"JSON syntax error at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {reason}", JsonPaths.Root);
        }
        // The parser leaves text inside strings undecoded; a bad byte there would throw later, mid-load.
        if (!Utf8.IsValid(body.Span) && BadText(doc.RootElement, JsonPaths.Root) is { } where)
        {
            doc.Dispose();
            return Parsed.Failed(hash, "the text is not valid UTF-8", where);
        }
        return new Parsed(doc, hash, "", JsonPaths.Root);
    }

    /// <summary>A file's parse: the document, or why there is none; Hash is null where the bytes could not be read.</summary>
    private sealed record Parsed(JsonDocument? Doc, string? Hash, string Error, string ErrorPath)
    {
        public static Parsed Failed(string? hash, string error, string errorPath) => new(null, hash, error, errorPath);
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
