namespace Hearthwood.Engine;

/// <summary>
/// Runs one frame in the engine's fixed order: input and UI events, pending starts, fixed steps
/// with contacts, updates, routines, agents/animators/particles/tweens, late updates, cameras,
/// then destructions and a requested scene load.
/// </summary>
internal static class GameLoop
{
    // Guards against a spiral when a frame asks for more fixed steps than the step cap allows.
    private const int MaxFixedStepsPerFrame = 8;
    private const double FixedSlack = 1e-7;
    private static double _fixedAccumulator;

    /// <summary>Default frame length of the fixed clock used headless and in tests.</summary>
    public const float DefaultFrameTime = 1f / 60f;

    public static void Frame(float realDeltaSeconds)
    {
        Time.BeginFrame(realDeltaSeconds);
        EngineSystems.BeforeStarts();
        BehaviourRunner.RunPendingStarts();

        _fixedAccumulator += Time.deltaTime;
        var steps = 0;
        while (_fixedAccumulator + FixedSlack >= Time.fixedDeltaTime && Time.fixedDeltaTime > 0f && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= Time.fixedDeltaTime;
            steps++;
            Time.EnterFixedStep();
            try { EngineSystems.FixedStep(Time.fixedDeltaTime); }
            finally { Time.ExitFixedStep(); }
        }
        if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = 0;

        BehaviourRunner.RunUpdate();
        Scheduler.RunDue();
        EngineSystems.Advance(Time.deltaTime);
        BehaviourRunner.RunLateUpdate();
        EngineSystems.Cameras(Time.deltaTime);
        EndOfFrame();
    }

    private static void EndOfFrame()
    {
        Lifetime.CarryOut();
        SceneManager.CarryOutRequestedLoad();
        BehaviourRunner.Compact();
        TemplatePool.FrameEnded();
        LoadCollection.FrameEnded();
        TemplatePreload.FrameEnded();
    }

    /// <summary>Steps the fixed clock a number of frames.</summary>
    public static void Step(int frames, float frameTime = DefaultFrameTime)
    {
        for (var i = 0; i < frames && !Application.QuitRequested; i++) Frame(frameTime);
    }

    /// <summary>Steps until the condition holds or the game-time limit passes; true when it held.</summary>
    public static bool RunUntil(Func<bool> condition, float maxSeconds, float frameTime = DefaultFrameTime)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var limit = Time.unscaledTime + maxSeconds;
        while (!condition())
        {
            if (Time.unscaledTime >= limit - 1e-6f || Application.QuitRequested) return false;
            Frame(frameTime);
        }
        return true;
    }

    /// <summary>Steps for a span of unscaled time.</summary>
    public static void RunFor(float seconds, float frameTime = DefaultFrameTime) =>
        Step((int)Math.Ceiling(seconds / frameTime - 1e-6), frameTime);

    /// <summary>Runs the quit hooks of every behaviour in the loaded scenes, then the application's.</summary>
    public static void Quit()
    {
        foreach (var scene in SceneManager.AllScenesForQuit())
            foreach (var root in scene.Roots.ToArray())
                foreach (var b in root.GetComponentsInChildren<Behaviour>(includeInactive: true))
                    if (b.Hooks.HasQuit && b.Awoken) Behaviour.Guard(b, static x => x.OnApplicationQuit());
        Application.RunQuitHooks();
    }

    /// <summary>Forgets every scene, object, routine and subsystem state: a fresh engine for the next run or test.</summary>
    public static void Reset()
    {
        SceneManager.Reset();
        BehaviourRunner.Reset();
        Scheduler.Reset();
        Lifetime.Reset();
        EngineSystems.Reset();
        Time.Reset();
        Application.Reset();
        LoadCollection.Reset();
        TemplatePreload.Reset();
        _fixedAccumulator = 0;
    }
}
