using System.Reflection;

namespace Hearthwood.Engine.Hosting;

/// <summary>
/// The one way in for whatever runs the engine: the desktop front end, the headless runner,
/// benchmarks and tests. It feeds input, sound, screen size and data folder in, drives the clock,
/// and hands out what there is to draw. Game components never call it; what they may use is the
/// rest of the engine.
/// </summary>
public static class Host
{
    /// <summary>Default frame length of the fixed clock used headless and in tests.</summary>
    public const float DefaultFrameTime = GameLoop.DefaultFrameTime;

    // The clock.

    /// <summary>Runs one frame of the engine's fixed order, after the given real time passed.</summary>
    public static void Frame(float realDeltaSeconds) => GameLoop.Frame(realDeltaSeconds);

    /// <summary>Steps the fixed clock a number of frames (stops early once quit is requested).</summary>
    public static void Step(int frames, float frameTime = DefaultFrameTime) => GameLoop.Step(frames, frameTime);

    /// <summary>Steps until the condition holds or the game-time limit passes; true when it held.</summary>
    public static bool RunUntil(Func<bool> condition, float maxSeconds, float frameTime = DefaultFrameTime) =>
        GameLoop.RunUntil(condition, maxSeconds, frameTime);

    /// <summary>Steps for a span of unscaled time.</summary>
    public static void RunFor(float seconds, float frameTime = DefaultFrameTime) => GameLoop.RunFor(seconds, frameTime);

    /// <summary>Runs one fixed step of the frame's physics alone (bodies move, contacts are found and reported), for measuring it.</summary>
    public static void FixedStep(float dt) => EngineSystems.FixedStep(dt);

    /// <summary>Advances only the running tweens by a time step, as the frame's tween phase does, for measuring it.</summary>
    public static void AdvanceTweens(float dt) => TweenManager.Advance(dt);

    /// <summary>Runs the quit hooks of every loaded behaviour, then the application's.</summary>
    public static void RunQuitHooks() => GameLoop.Quit();

    /// <summary>Forgets every scene, object, routine and subsystem state: a fresh engine.</summary>
    public static void Reset() => GameLoop.Reset();

    // Scenes and content.

    /// <summary>The content folder (the program's own content/ unless changed). Changing it forgets the cached templates.</summary>
    public static string ContentRoot { get => Content.Root; set => Content.Root = value; }

    /// <summary>Makes the component and data asset types of an assembly nameable in content.</summary>
    public static void RegisterContentAssembly(Assembly assembly) => Content.RegisterAssembly(assembly);

    /// <summary>Reads the build list from the content folder.</summary>
    public static IReadOnlyList<SceneDefinition> LoadBuildList() => Content.LoadBuildList();

    /// <summary>From the next frame on builds the templates ahead of their first use, one a frame (those the build list's scenes name first); none that would load a data asset early.</summary>
    public static void PreloadTemplates() => TemplatePreload.Start();

    /// <summary>Parses every content file on a few workers ahead of its first use (a file changed since is parsed again when read).</summary>
    public static Task WarmUpContent() => Content.WarmUp();

    /// <summary>While on, the young generations are collected a few frames after each scene load rather than whenever the collector's budget runs out (see the README's "No hitch").</summary>
    public static bool CollectAfterLoads { get => LoadCollection.Enabled; set => LoadCollection.Enabled = value; }

    /// <summary>While on, a collection after a load is not run at the frame's end: <see cref="TakeDueLoadCollection"/> says it fell due, and the front end runs it where it costs the frame least.</summary>
    public static bool DeferLoadCollections { get => LoadCollection.Deferred; set => LoadCollection.Deferred = value; }

    /// <summary>Whether a deferred collection after a load fell due since the last ask.</summary>
    public static bool TakeDueLoadCollection() => LoadCollection.TakeDue();

    /// <summary>Forgets the cached templates, so the next use reads them from disk again.</summary>
    public static void ClearTemplateCache() => Content.ClearTemplateCache();

    /// <summary>Forgets the cached templates and data assets and returns to the program's own content folder.</summary>
    public static void ResetContent() => Content.Reset();

    /// <summary>Reads a template (cached until <see cref="ClearTemplateCache"/>); throws every problem of its file.</summary>
    public static SceneObject LoadTemplate(string name) => Content.Template(name);

    /// <summary>Reads a data asset once and shares it; throws every problem of its file.</summary>
    public static DataAsset LoadAsset(string name) => Content.Asset<DataAsset>(name);

    /// <summary>The names of every template file in the content folder.</summary>
    public static IReadOnlyList<string> TemplateNames() => Content.TemplateNames();

    /// <summary>The names of every data asset file in the content folder.</summary>
    public static IReadOnlyList<string> AssetNames() => Content.AssetNames();

    /// <summary>While on, scene loads note where each component was written, for checks that look at a whole level.</summary>
    public static bool RecordContentSites
    {
        get => ContentSites.Recording;
        set
        {
            ContentSites.Recording = value;
            if (!value) ContentSites.Clear();
        }
    }

    /// <summary>"FILE: $.json.path" of the entry a component of a loaded scene came from; null when not recorded.</summary>
    public static string? ContentSiteOf(Component component) => ContentSites.Of(component);

    /// <summary>Sets the scenes the game can load, by build index.</summary>
    public static void SetBuildList(IEnumerable<SceneDefinition> scenes) => SceneManager.SetBuildList(scenes);

    /// <summary>Loads a scene at once instead of at the end of the frame.</summary>
    public static Scene LoadSceneNow(int buildIndex) => SceneManager.LoadNow(buildIndex);

    // What comes in from the platform.

    /// <summary>Where input is read from each frame; null reads nothing.</summary>
    public static IInputBackend? InputBackend => Input.backend;

    public static void SetInputBackend(IInputBackend? source) => Input.SetBackend(source);

    /// <summary>Reads an input script file, timed or recorded; throws <see cref="InputScriptException"/> with every problem.</summary>
    public static IInputScript LoadInputScript(string path) => ScriptedInput.Load(path);

    /// <summary>Why a file cannot be an input script (missing, not a regular file, too large); null when it can be read.</summary>
    public static string? InputScriptFileProblem(string path) => ScriptedInput.FileProblem(path);

    /// <summary>Reads an input script from text; <paramref name="source"/> names it in the problems.</summary>
    public static IInputScript ParseInputScript(string text, string source = "(input)") => ScriptedInput.Parse(text, source);

    /// <summary>
    /// A recording of what <paramref name="source"/> delivers, written to <paramref name="writer"/>
    /// (closed when it finishes); it plays the source through, so it is the backend to set.
    /// </summary>
    public static IInputRecording RecordInput(TextWriter writer, IInputBackend? source = null) => new InputRecorder(writer, source);

    /// <summary>The window's size in pixels, as the game sees it.</summary>
    public static void SetScreenSize(int width, int height) => Screen.SetSize(width, height);

    /// <summary>What plays the sounds the game names; null plays nothing.</summary>
    public static void SetSoundPlayer(ISoundPlayer? player) => Sound.SetPlayer(player);

    /// <summary>Where saves and prefs go; null returns to the platform's own folder.</summary>
    public static void SetDataPath(string? path) => Application.SetDataPath(path);

    /// <summary>The platform the game is told it runs on (detected at start).</summary>
    public static void SetPlatform(RuntimePlatform platform) => Application.platform = platform;

    /// <summary>
    /// On (the default), the engine skips work whose inputs did not change (canvas layout, pointer
    /// raycasts, contacts of colliders that stood still); off, it redoes everything every frame.
    /// Both give the same run: off is the reference that checks it.
    /// </summary>
    public static void SetChangeTracking(bool on) => ChangeTracking.enabled = on;

    /// <summary>Reads the prefs again from the data folder, as a fresh start would.</summary>
    public static void ReloadPrefs() => Prefs.Reload();

    /// <summary>The window was minimised or lost focus (true), or is back (false).</summary>
    public static void NotifyHidden(bool hidden) => Social.NotifyHidden(hidden);

    // Logging.

    public static LogLevel LogLevel { get => Log.MinimumLevel; set => Log.MinimumLevel = value; }

    public static void AddLogSink(ILogSink sink) => Log.AddSink(sink);

    /// <summary>Writes log lines to the console's error stream, a run of the same line folded into a count.</summary>
    public static void LogToConsole() => Log.AddSink(new ConsoleLogSink());

    /// <summary>Appends log lines to a file; throws IOException when it is not a regular file that can be opened.</summary>
    public static void LogToFile(string path) => Log.AddSink(new FileLogSink(path));

    public static void RemoveLogSink(ILogSink sink) => Log.RemoveSink(sink);

    public static void ClearLogSinks() => Log.ClearSinks();

    // What there is to draw.

    /// <summary>Every enabled renderer on an active object, with what is presented only when read brought up to date.</summary>
    public static IReadOnlyList<Renderer> Renderers
    {
        get
        {
            Presentation.Settle();
            return Renderer.All;
        }
    }

    /// <summary>Whether any renderer is enabled on an active object; unlike <see cref="Renderers"/>, it settles nothing, so it may be asked before the first frame.</summary>
    public static bool AnyRenderers => Renderer.All.Count > 0;

    /// <summary>Every enabled particle effect on an active object.</summary>
    public static IReadOnlyList<ParticleEffect> Particles => ParticleEffect.All;

    /// <summary>Lays out every canvas and lists what to draw, in order. The list is reused by the next call.</summary>
    public static IReadOnlyList<UIDrawItem> CollectUI() => UIDrawList.Collect();
}
