using System.Diagnostics;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Raylib_cs;

namespace Hearthwood.Desktop;

/// <summary>Everything the window draws with, made once after the window opens: meshes, shader, font, sounds.</summary>
internal sealed class FrontEnd : IDisposable
{
    private readonly SynthesizedSounds? _sounds;

    public FrontEnd(FontSource fonts)
    {
        Meshes = new PrimitiveMeshes();
        Shader = new LitShader();
        if (!Shader.IsValid) throw new InvalidOperationException("the lighting shader did not compile on this graphics driver");
        Scene = new SceneRenderer(Meshes, Shader);
        Font = fonts.Load(out var fontName);
        Ui = new UiPainter(Font);
        Log.Info($"Font: {fontName}");
        _sounds = SynthesizedSounds.TryOpen();
        if (_sounds != null) Host.SetSoundPlayer(_sounds);
    }

    public PrimitiveMeshes Meshes { get; }
    public LitShader Shader { get; }
    public SceneRenderer Scene { get; }
    public Font Font { get; }
    public UiPainter Ui { get; }

    /// <summary>Once a frame, after the simulation: the music bed follows the game's wishes and the window's visibility.</summary>
    public void UpdateAudio(bool hidden) => _sounds?.Update(hidden);

    /// <summary>Whether drawing's first-use costs are all paid, so no later frame pays one.</summary>
    public bool IsWarm => Scene.IsWarm && Ui.IsWarm;

    /// <summary>Pays every first-use cost of drawing at once: for a start whose first frame already shows the scene.</summary>
    public void Warm()
    {
        while (!IsWarm) WarmStep();
        Rlgl.DrawRenderBatchActive();
    }

    private void WarmStep()
    {
        if (!Scene.IsWarm) Scene.WarmStep();
        else Ui.Warm();
    }

    public void DrawFrame()
    {
        var camera = Camera.main;
        Raylib.ClearBackground(WindowHost.ToRaylib(camera?.backgroundColor ?? new Hearthwood.Engine.Color(0.55f, 0.78f, 0.93f)));
        var drewLooks = false;
        if (camera != null)
        {
            Scene.Draw(camera);
            drewLooks = Scene.DrewLooks;
        }
        // Frames with nothing of the scene (the logo, the loading screen) pay one piece each, so the
        // first frame that shows the scene pays none.
        if (!drewLooks && !IsWarm) WarmStep();
        var ui = Stopwatch.GetTimestamp();
        Ui.Draw(camera);
        UiMs = FrameStats.Milliseconds(ui, Stopwatch.GetTimestamp());
    }

    /// <summary>Milliseconds the last <see cref="DrawFrame"/> spent on the UI (its batch sent with the frame's end).</summary>
    public double UiMs { get; private set; }

    public void Dispose()
    {
        if (_sounds != null)
        {
            Host.SetSoundPlayer(null);
            _sounds.Dispose();
        }
        if (!Raylib.IsFontValid(Font) || Font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(Font);
        Scene.Dispose();
        Shader.Dispose();
        Meshes.Dispose();
    }
}
