namespace Hearthwood.Engine;

/// <summary>The subsystems' places in the frame; each line is one manager's step.</summary>
internal static class EngineSystems
{
    /// <summary>Frame step 1: input is sampled and UI pointer events are dispatched.</summary>
    public static void BeforeStarts()
    {
        Input.Sample();
        EventSystem.Process();
        ObjectClicks.Process();
        Social.CompletePendingInit();
    }

    /// <summary>Frame step 3, once per fixed step.</summary>
    public static void FixedStep(float dt)
    {
        Physics.FixedStep(dt);
    }

    /// <summary>Frame step 6: agents, animators, particles, then tweens.</summary>
    public static void Advance(float dt)
    {
        Navigation.Advance(dt);
        AnimatorSystem.Advance(dt);
        ParticleEffect.AdvanceAll(dt);
        TweenManager.Advance(dt);
    }

    /// <summary>Frame step 8.</summary>
    public static void Cameras(float dt)
    {
        CameraSystem.Advance(dt);
        UILayout.FaceCamera();
        ScreenPlacement.Run();
        Presentation.Run();
    }

    public static void Reset()
    {
        Physics.Reset();
        Navigation.Reset();
        Camera.ResetAll();
        AnimatorSystem.Reset();
        ParticleEffect.ResetAll();
        Renderer.ResetAll();
        // Work left pending belongs to the scenes just forgotten, not to the screen's new size.
        Presentation.Reset();
        Screen.Reset();
        Content.Reset();
        TweenManager.Reset();
        CameraSystem.Reset();
        Analytics.Reset();
        Social.Reset();
        Input.Reset();
        EventSystem.Reset();
        ObjectClicks.Reset();
        Canvas.ResetAll();
        PopupObstacle.ResetAll();
        ScreenPlacement.Reset();
        Button.ResetAll();
        Sound.Reset();
    }
}
