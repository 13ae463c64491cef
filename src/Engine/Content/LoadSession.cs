using System.Text.Json;

namespace Hearthwood.Engine;

/// <summary>
/// One load request and every template and data asset it pulls in. Problems from all files are
/// collected; only a load without problems hands its new templates and assets to the caches, and
/// only then do the new assets get their enable hook. A failed load leaves nothing behind.
/// </summary>
internal sealed class LoadSession
{
    private static readonly HashSet<string> AssetKeys = ["type"];

    private readonly ContentFiles _files;
    private readonly IReadOnlyDictionary<string, SceneObject> _loadedTemplates;
    private readonly IReadOnlyDictionary<string, DataAsset> _loadedAssets;
    private readonly ContentSources _sources;
    private readonly List<string> _problems = [];

    // The files this load was made from, as "path#sha256", and those of each template and asset
    // read here (nested ones included), so a later load that reuses them from the cache counts them too.
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);
    private readonly List<HashSet<string>> _collecting = [];
    private readonly Dictionary<string, string[]> _newTemplateFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> _newAssetFiles = new(StringComparer.Ordinal);

    // Null marks a template or asset whose file had problems, so it is reported once.
    private readonly Dictionary<string, SceneObject?> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DataAsset?> _assets = new(StringComparer.Ordinal);

    // Templates being read, outermost first: a name met again on the way in is a template that reaches itself.
    private readonly List<string> _templatesInProgress = [];
    private readonly List<DataAsset> _newAssets = [];

    // Off for a template built ahead of its use: a data asset it needs and nothing loaded yet fails it.
    private readonly bool _loadsAssets;

    public LoadSession(ContentFiles files, IReadOnlyDictionary<string, SceneObject> loadedTemplates, IReadOnlyDictionary<string, DataAsset> loadedAssets, ContentSources sources, bool loadsAssets = true)
    {
        _loadsAssets = loadsAssets;
        _files = files;
        _loadedTemplates = loadedTemplates;
        _loadedAssets = loadedAssets;
        _sources = sources;
    }

    public ContentFiles Files => _files;

    /// <summary>Every content file this load used, read now or earlier through a cached template or asset, as "path#sha256".</summary>
    public IReadOnlyCollection<string> UsedFiles => _used;

    private void Use(string entry)
    {
        _used.Add(entry);
        foreach (var set in _collecting) set.Add(entry);
    }

    private void UseAll(string[]? entries)
    {
        if (entries == null) return;
        foreach (var entry in entries) Use(entry);
    }

    public void Report(string file, string path, string message) => _problems.Add($"{file}: {path}: {message}");

    public int ProblemCount => _problems.Count;

    /// <summary>A file's parsed document, shared with later reads of the same bytes: never dispose it.</summary>
    public JsonDocument? Read(string file, bool keep = true)
    {
        var doc = _files.Read(file, out var error, out var errorPath, keep);
        if (doc == null) Report(file, errorPath, error);
        else Use(file + "#" + _files.HashOf(file));
        return doc;
    }

    /// <summary>A template root by name, loading its file on first use; null once the problem is reported.</summary>
    public SceneObject? Template(string name, string siteFile, string sitePath)
    {
        if (_loadedTemplates.TryGetValue(name, out var loaded))
        {
            UseAll(_sources.Templates.GetValueOrDefault(name));
            return loaded;
        }
        if (_templates.TryGetValue(name, out var known))
        {
            UseAll(_newTemplateFiles.GetValueOrDefault(name));
            return known;
        }
        if (_sources.Ready.TryGetValue(name, out var ready))
        {
            _templates[name] = ready.Root;
            _newTemplateFiles[name] = ready.Files;
            UseAll(ready.Files);
            return ready.Root;
        }
        if (_templatesInProgress.IndexOf(name) is var start and >= 0)
        {
            var loop = _templatesInProgress.Count - start == 1
                ? $"template '{name}' contains itself"
                : $"template '{name}' reaches itself through {string.Join(" -> ", _templatesInProgress.Skip(start))} -> {name}";
            Report(siteFile, sitePath, loop);
            return null;
        }
        if (_templatesInProgress.Count >= ContentLimits.MaxNesting)
        {
            Report(siteFile, sitePath, $"template '{name}' nests templates more than {ContentLimits.MaxNesting} deep (from '{_templatesInProgress[0]}')");
            return null;
        }
        var file = _files.Find(ContentFiles.Templates, name, out var error);
        if (file == null)
        {
            Report(siteFile, sitePath, $"no template '{name}': {error}");
            _templates[name] = null;
            return null;
        }

        var before = _problems.Count;
        _templatesInProgress.Add(name);
        SceneObject? root = null;
        var files = Collect();
        // Built once and cached as built: its parse is not needed again.
        if (Read(file, keep: false) is { } doc)
        {
            var reader = new ObjectTreeReader(this, file);
            root = reader.Build(doc.RootElement, JsonPaths.Root, null, defaultName: name);
            reader.BindFields();
            reader.CheckPooled();
            if (root != null) reader.CheckLimits([root]);
        }
        _newTemplateFiles[name] = EndCollecting(files);
        _templatesInProgress.RemoveAt(_templatesInProgress.Count - 1);
        if (_problems.Count > before) root = null;
        _templates[name] = root;
        return root;
    }

    /// <summary>A data asset by name, loading its file on first use; null once the problem is reported.</summary>
    public DataAsset? Asset(string name, string siteFile, string sitePath)
    {
        if (_loadedAssets.TryGetValue(name, out var loaded))
        {
            UseAll(_sources.Assets.GetValueOrDefault(name));
            return loaded;
        }
        if (_assets.TryGetValue(name, out var known))
        {
            UseAll(_newAssetFiles.GetValueOrDefault(name));
            return known;
        }
        if (!_loadsAssets)
        {
            Report(siteFile, sitePath, $"data asset '{name}' is not loaded yet");
            _assets[name] = null;
            return null;
        }
        var file = _files.Find(ContentFiles.Assets, name, out var error);
        if (file == null)
        {
            Report(siteFile, sitePath, $"no data asset '{name}': {error}");
            _assets[name] = null;
            return null;
        }

        var before = _problems.Count;
        _assets[name] = null;
        var files = Collect();
        if (Read(file, keep: false) is { } doc) ReadAsset(name, file, doc.RootElement);
        _newAssetFiles[name] = EndCollecting(files);
        if (_problems.Count > before) _assets[name] = null;
        return _assets[name];
    }

    private void ReadAsset(string name, string file, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Report(file, JsonPaths.Root, "a data asset file holds one JSON object");
            return;
        }
        if (!root.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Report(file, JsonPaths.Key(JsonPaths.Root, "type"), "a data asset needs its type name");
            return;
        }
        var type = ContentTypes.Resolve(typeName.GetString()!, typeof(DataAsset), out var error);
        if (type == null)
        {
            Report(file, JsonPaths.Key(JsonPaths.Root, "type"), error);
            return;
        }
        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.name = name;
        // Registered before its fields are read, so assets may refer to each other.
        _assets[name] = asset;
        _newAssets.Add(asset);
        new FieldReader(this, file, ids: null).Bind(asset, root, JsonPaths.Root, AssetKeys);
    }

    private HashSet<string> Collect()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        _collecting.Add(set);
        return set;
    }

    private string[] EndCollecting(HashSet<string> set)
    {
        _collecting.Remove(set);
        return [.. set];
    }

    /// <summary>Throws every collected problem at once.</summary>
    public void ThrowIfProblems()
    {
        if (_problems.Count > 0) throw new ContentException(_problems.ToArray());
    }

    /// <summary>Keeps the templates built ahead (without problems, and with no new asset) for the load that first uses them.</summary>
    public void CommitReady()
    {
        ThrowIfProblems();
        foreach (var (name, root) in _templates) _sources.Ready[name] = (root!, _newTemplateFiles[name]);
    }

    /// <summary>Hands the new templates and assets to the caches and enables the new assets.</summary>
    public void Commit(Dictionary<string, SceneObject> templateCache, Dictionary<string, DataAsset> assetCache)
    {
        ThrowIfProblems();
        foreach (var (name, root) in _templates) templateCache[name] = root!;
        foreach (var asset in _newAssets) assetCache[asset.name] = asset;
        foreach (var (name, files) in _newTemplateFiles) _sources.Templates[name] = files;
        foreach (var name in _templates.Keys) _sources.Ready.Remove(name);
        foreach (var (name, files) in _newAssetFiles) _sources.Assets[name] = files;
        foreach (var asset in _newAssets)
        {
            try { asset.OnEnable(); }
            catch (Exception e) { Log.Exception(e, asset); }
        }
    }
}
