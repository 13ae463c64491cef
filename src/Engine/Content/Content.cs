using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Hearthwood.Engine;

/// <summary>
/// Loads the game's content from JSON files under <see cref="Root"/>: the build list
/// (build.json), scenes (scenes/), templates (templates/) and data assets (assets/), found by
/// file name in any subfolder. A file with problems never loads half-way: every problem of the
/// load is thrown at once as a <see cref="ContentException"/> and nothing it built remains.
/// Templates are cached until <see cref="ClearTemplateCache"/>; data assets load once.
/// </summary>
public static class Content
{
    private static readonly Dictionary<string, SceneObject> Templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, DataAsset> Assets = new(StringComparer.Ordinal);
    private static readonly ContentSources Sources = new();
    private static ContentFiles _files = new(DefaultRoot);

    // The scene files of the last build list read, in build order.
    private static string[] _buildFiles = [];

    private static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The content folder. Changing it forgets the cached templates.</summary>
    internal static string Root
    {
        get => _files.Root;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            _files = new ContentFiles(Path.GetFullPath(value));
            Templates.Clear();
            Sources.Templates.Clear();
        Sources.Ready.Clear();
        }
    }

    /// <summary>Makes the component and data asset types of an assembly nameable in content.</summary>
    internal static void RegisterAssembly(Assembly assembly) => ContentTypes.Register(assembly);

    /// <summary>The scenes of build.json by build index; each reads its file from disk when it is loaded.</summary>
    internal static IReadOnlyList<SceneDefinition> LoadBuildList()
    {
        var session = NewSession();
        var scenes = new List<SceneDefinition>();
        var files = new List<string>();
        if (session.Read(ContentFiles.BuildList) is { } doc) ReadBuildList(session, doc.RootElement, scenes, files);
        session.ThrowIfProblems();
        _buildFiles = [.. files];
        return scenes;
    }

    /// <summary>
    /// Starts parsing every scene, template and data asset file on a few workers, so a level's load
    /// finds its files parsed; what they build is still made by the load itself.
    /// </summary>
    internal static Task WarmUp()
    {
        var files = new List<string>();
        foreach (var folder in (string[])[ContentFiles.Scenes, ContentFiles.Templates, ContentFiles.Assets]) files.AddRange(_files.Files(folder));
        return _files.WarmUp(files);
    }

    /// <summary>A template's root object: kept outside every scene, never awake; copy it with <see cref="SceneObject.Instantiate(SceneObject)"/>.</summary>
    public static SceneObject Template(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Templates.TryGetValue(name, out var cached)) return cached;
        var session = NewSession();
        var root = session.Template(name, $"{ContentFiles.Templates}/{name}.json", JsonPaths.Root);
        session.Commit(Templates, Assets);
        return root!;
    }

    /// <summary>
    /// Builds a template ahead of its first use, unless it is built already or it would load a data
    /// asset not loaded yet (an asset's enable hook runs when the game first needs it, not before).
    /// A template with problems is left for its real use to report. True when a build was tried.
    /// </summary>
    internal static bool Preload(string name)
    {
        if (Templates.ContainsKey(name) || Sources.Ready.ContainsKey(name)) return false;
        var session = new LoadSession(_files, Templates, Assets, Sources, loadsAssets: false);
        session.Template(name, $"{ContentFiles.Templates}/{name}.json", JsonPaths.Root);
        if (session.ProblemCount == 0) session.CommitReady();
        return true;
    }

    /// <summary>The templates built ahead and not yet used by a load, with their roots, for tests.</summary>
    internal static IReadOnlyDictionary<string, SceneObject> BuiltAhead => Sources.Ready.ToDictionary(r => r.Key, r => r.Value.Root, StringComparer.Ordinal);

    /// <summary>
    /// Every template, those the build list's scenes name first, in build order and the order
    /// each scene names them; the rest by name.
    /// </summary>
    internal static IReadOnlyList<string> TemplatesInBuildOrder()
    {
        var order = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var scene in _buildFiles)
            if (_files.Read(scene, out _, out _) is { } doc) NamedTemplates(doc.RootElement, order, seen);
        foreach (var name in _files.Names(ContentFiles.Templates))
            if (seen.Add(name)) order.Add(name);
        return order;
    }

    private static void NamedTemplates(JsonElement json, List<string> order, HashSet<string> seen)
    {
        if (json.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in json.EnumerateArray()) NamedTemplates(item, order, seen);
            return;
        }
        if (json.ValueKind != JsonValueKind.Object) return;
        foreach (var property in json.EnumerateObject())
        {
            if (property.Name == "template" && property.Value.ValueKind == JsonValueKind.String)
            {
                var name = property.Value.GetString()!;
                if (seen.Add(name)) order.Add(name);
            }
            else NamedTemplates(property.Value, order, seen);
        }
    }

    /// <summary>A data asset, loaded and enabled on first use and shared by every reference afterwards.</summary>
    public static T Asset<T>(string name) where T : DataAsset
    {
        ArgumentNullException.ThrowIfNull(name);
        var site = $"{ContentFiles.Assets}/{name}.json";
        var session = NewSession();
        var asset = session.Asset(name, site, JsonPaths.Root);
        if (asset != null && asset is not T)
            session.Report(site, JsonPaths.Key(JsonPaths.Root, "type"), $"data asset '{name}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
        session.Commit(Templates, Assets);
        return (T)asset!;
    }

    /// <summary>The templates read so far (those the scenes loaded until now use), until the cache is cleared.</summary>
    internal static IEnumerable<SceneObject> LoadedTemplates => Templates.Values;

    /// <summary>The names of every template file under templates/.</summary>
    internal static IReadOnlyList<string> TemplateNames() => _files.Names(ContentFiles.Templates);

    /// <summary>The names of every data asset file under assets/.</summary>
    internal static IReadOnlyList<string> AssetNames() => _files.Names(ContentFiles.Assets);

    /// <summary>Forgets the loaded templates so the next scene load reads them from disk again. Data assets stay.</summary>
    internal static void ClearTemplateCache()
    {
        TemplatePool.Reset();
        Templates.Clear();
        Sources.Templates.Clear();
        Sources.Ready.Clear();
        _files = new ContentFiles(_files.Root);
    }

    /// <summary>Forgets templates and data assets and returns to the default root; registered assemblies stay.</summary>
    internal static void Reset()
    {
        TemplatePool.Reset();
        TemplatePreload.Reset();
        _buildFiles = [];
        Templates.Clear();
        Assets.Clear();
        Sources.Templates.Clear();
        Sources.Ready.Clear();
        Sources.Assets.Clear();
        _files = new ContentFiles(DefaultRoot);
    }

    private static LoadSession NewSession() => new(_files, Templates, Assets, Sources);

    private static void ReadBuildList(LoadSession session, JsonElement root, List<SceneDefinition> scenes, List<string> files)
    {
        const string file = ContentFiles.BuildList;
        if (root.ValueKind != JsonValueKind.Array)
        {
            session.Report(file, JsonPaths.Root, "the build list is an array of scene file names or {\"name\", \"file\", \"playedOnce\"} entries");
            return;
        }
        var index = 0;
        foreach (var entry in root.EnumerateArray())
        {
            var path = JsonPaths.Index(JsonPaths.Root, index++);
            string? name, fileName;
            var playedOnce = false;
            if (entry.ValueKind == JsonValueKind.String)
            {
                fileName = entry.GetString()!;
                name = WithoutExtension(fileName);
            }
            else if (entry.ValueKind == JsonValueKind.Object
                     && entry.TryGetProperty("file", out var fileJson) && fileJson.ValueKind == JsonValueKind.String)
            {
                fileName = fileJson.GetString()!;
                name = entry.TryGetProperty("name", out var nameJson) && nameJson.ValueKind == JsonValueKind.String
                    ? nameJson.GetString()! : WithoutExtension(fileName);
                if (entry.TryGetProperty("playedOnce", out var onceJson))
                {
                    if (onceJson.ValueKind is JsonValueKind.True or JsonValueKind.False) playedOnce = onceJson.GetBoolean();
                    else session.Report(file, JsonPaths.Key(path, "playedOnce"), $"expected true or false, got {FieldReader.Describe(onceJson)}");
                }
            }
            else
            {
                session.Report(file, path, $"expected a scene file name or {{\"name\", \"file\", \"playedOnce\"}}, got {FieldReader.Describe(entry)}");
                continue;
            }
            var sceneFile = session.Files.Find(ContentFiles.Scenes, WithoutExtension(fileName), out var error);
            if (sceneFile == null) session.Report(file, path, $"no scene '{fileName}': {error}");
            else
            {
                scenes.Add(new SceneDefinition(name, scene => BuildScene(scene, sceneFile), playedOnce));
                files.Add(sceneFile);
            }
        }
    }

    private static string WithoutExtension(string fileName) =>
        fileName.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? fileName[..^5] : fileName;

    /// <summary>Fills a scene in building state with the objects of a scene file, or throws every problem.</summary>
    private static void BuildScene(Scene scene, string file)
    {
        var session = NewSession();
        var roots = new List<SceneObject>();
        if (session.Read(file) is { } doc) ReadScene(session, file, doc.RootElement, roots);
        session.Commit(Templates, Assets);
        scene.contentDigest = Digest(session.UsedFiles);
        foreach (var root in roots)
        {
            root.SetSceneRecursive(scene);
            scene.AddRoot(root);
        }
    }

    /// <summary>One SHA-256 (hex) over the files' paths and contents, in path order.</summary>
    private static string Digest(IReadOnlyCollection<string> files)
    {
        var text = new StringBuilder();
        foreach (var entry in files.Order(StringComparer.Ordinal)) text.Append(entry).Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    private static void ReadScene(LoadSession session, string file, JsonElement json, List<SceneObject> roots)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            session.Report(file, JsonPaths.Root, "a scene file holds {\"name\": ..., \"objects\": [...]}");
            return;
        }
        foreach (var property in json.EnumerateObject())
            if (property.Name is not ("name" or "objects"))
                session.Report(file, JsonPaths.Key(JsonPaths.Root, property.Name), $"unknown key '{property.Name}'; a scene takes name, objects");
        if (json.TryGetProperty("name", out var name) && name.ValueKind != JsonValueKind.String)
            session.Report(file, JsonPaths.Key(JsonPaths.Root, "name"), $"expected a scene name, got {FieldReader.Describe(name)}");
        if (!json.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            session.Report(file, JsonPaths.Key(JsonPaths.Root, "objects"), "a scene needs an array of objects");
            return;
        }
        var reader = new ObjectTreeReader(session, file);
        var objectsPath = JsonPaths.Key(JsonPaths.Root, "objects");
        var i = 0;
        foreach (var entry in objects.EnumerateArray())
        {
            var root = reader.Build(entry, JsonPaths.Index(objectsPath, i++), null);
            if (root != null) roots.Add(root);
        }
        reader.BindFields();
        reader.CheckLimits(roots);
        reader.RunChecks(roots);
    }
}
