namespace Hearthwood.Engine;

/// <summary>The build list, the loaded scene and single loads carried out at the end of the frame.</summary>
public static class SceneManager
{
    private static readonly List<SceneDefinition> Build = new();
    private static readonly List<Scene> Loaded = new();
    private static int _requested = -1;

    /// <summary>Holds the objects marked to survive loads; never unloaded.</summary>
    private static Scene? _persistent;

    public static int sceneCountInBuildSettings => Build.Count;
    public static Scene? activeScene { get; private set; }
    public static int activeSceneBuildIndex => activeScene?.buildIndex ?? -1;
    public static IReadOnlyList<Scene> LoadedScenes => Loaded;

    /// <summary>Whether the build list marks the scene at this index as played once; false for an index outside it.</summary>
    public static bool IsPlayedOnce(int buildIndex) => buildIndex >= 0 && buildIndex < Build.Count && Build[buildIndex].PlayedOnce;
    public static event Action<Scene>? sceneLoaded;

    internal static Scene ActiveSceneOrThrow => activeScene ?? throw new InvalidOperationException("No scene is loaded.");

    internal static void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        Build.Clear();
        Build.AddRange(scenes);
    }

    /// <summary>Requests a single load; it happens at the end of the current frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Build.Count)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list ({Build.Count} scenes).");
            return;
        }
        _requested = buildIndex;
    }

    internal static void CarryOutRequestedLoad()
    {
        if (_requested < 0) return;
        var index = _requested;
        _requested = -1;
        LoadNow(index);
    }

    /// <summary>Unloads the active scene (keeping surviving objects) and loads the given one, waking every object.</summary>
    internal static Scene LoadNow(int buildIndex)
    {
        var def = Build[buildIndex];
        var scene = new Scene(def.Name, buildIndex) { IsBuilding = true };
        try
        {
            def.Build(scene);
        }
        catch
        {
            foreach (var r in scene.Roots.ToArray()) r.DestroyImmediateInternal();
            throw;
        }
        UnloadActive();
        // Copies made ahead at the load, so play in the level does not grow the pools it uses.
        TemplatePool.FillReady(Content.LoadedTemplates);
        TweenManager.KeepReady();
        Scheduler.KeepReady();
        Loaded.Add(scene);
        HierarchyVersion.Changed();
        scene.isLoaded = true;
        activeScene = scene;
        scene.IsBuilding = false;
        Log.Info($"Loaded scene {buildIndex} \"{def.Name}\"");
        LoadCollection.SceneLoaded();
        foreach (var root in scene.Roots.ToArray())
            if (root.IsAlive()) root.Awaken();
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    private static void UnloadActive()
    {
        if (activeScene == null) return;
        // A placement or presentation still due belongs to the scene it fell due in (and the objects that outlive it).
        Presentation.Settle();
        var old = activeScene;
        old.BeginUnload();
        foreach (var root in old.Roots.ToArray())
        {
            if (root.KeepOnLoad)
            {
                _persistent ??= new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
                if (!Loaded.Contains(_persistent)) Loaded.Add(_persistent);
                HierarchyVersion.Changed();
                old.RemoveRoot(root);
                root.SetSceneRecursive(_persistent);
                _persistent.AddRoot(root);
                continue;
            }
            root.DestroyImmediateInternal();
        }
        old.EndUnload();
        old.isLoaded = false;
        Loaded.Remove(old);
        HierarchyVersion.Changed();
        activeScene = null;
    }

    internal static IEnumerable<Scene> AllScenesForQuit() => Loaded.ToArray();

    internal static void Reset()
    {
        foreach (var s in Loaded.ToArray())
        {
            s.BeginUnload();
            foreach (var r in s.Roots.ToArray()) r.DestroyImmediateInternal();
            s.EndUnload();
        }
        Loaded.Clear();
        HierarchyVersion.Changed();
        _persistent = null;
        activeScene = null;
        _requested = -1;
        sceneLoaded = null;
    }
}
