using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Rendering;

/// <summary>Work handed to <see cref="Presentation"/> is done when the picture is read, for the frame as it ended.</summary>
public sealed class PresentationTests : EngineTestBase
{
    /// <summary>Asks each frame for its look to be brought up to date: the camera's height, in the red channel.</summary>
    private sealed class Painter : Behaviour, IPresenter
    {
        public readonly List<float> painted = new();
        public Renderer? look;

        protected internal override void LateUpdate() => Presentation.Defer(this);

        public void Present()
        {
            var height = Camera.main!.transform.position.Y;
            painted.Add(height);
            look!.materialColor = new Color(height / 100f, 0f, 0f);
        }
    }

    private readonly Painter _painter;
    private readonly Transform _camera;

    public PresentationTests()
    {
        var scene = LoadScenes(("Test", _ => { }));
        var camera = scene.CreateObject("Camera");
        camera.tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        _camera = camera.transform;
        var look = scene.CreateObject("Look").AddComponent<Renderer>();
        _painter = look.gameObject.AddComponent<Painter>();
        _painter.look = look;
    }

    public static TheoryData<string> Readers => new() { "renderers", "ui", "settle", "screen size", "scene load" };

    private static void Read(string reader)
    {
        switch (reader)
        {
            case "renderers": _ = Host.Renderers; break;
            case "ui": Host.CollectUI(); break;
            case "settle": Presentation.Settle(); break;
            case "screen size": Host.SetScreenSize(800, 600); break;
            default: Host.LoadSceneNow(0); break;
        }
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void Nothing_is_done_until_the_picture_is_read_and_then_once(string reader)
    {
        Host.Step(5);
        Assert.Empty(_painter.painted);

        Read(reader);
        Assert.Single(_painter.painted);
        Read("settle");
        Assert.Single(_painter.painted);
    }

    [Fact]
    public void Read_before_the_cameras_moved_it_is_done_again_for_the_end_of_the_frame()
    {
        var reader = _painter.gameObject.AddComponent<ReadsInLateUpdate>();
        reader.camera = _camera;
        Host.Step(1);
        Read("renderers");

        // Once in the LateUpdate that read it, before the camera rose; once more for the frame as it ended.
        Assert.Equal([0f, 5f], _painter.painted);
        Assert.Equal(0.05f, _painter.look!.materialColor.r, 5);
    }

    /// <summary>Reads the picture in LateUpdate, after the painter asked; then raises the camera, as a camera step would.</summary>
    private sealed class ReadsInLateUpdate : Behaviour
    {
        public Transform? camera;

        protected internal override void LateUpdate()
        {
            Presentation.Settle();
            camera!.position += new Vector3(0f, 5f, 0f);
        }
    }

    [Fact]
    public void A_run_that_redoes_everything_does_it_every_frame()
    {
        Host.SetChangeTracking(false);
        try
        {
            Host.Step(3);
            Assert.Equal(3, _painter.painted.Count);
        }
        finally { Host.SetChangeTracking(true); }
    }

    [Fact]
    public void Work_of_a_destroyed_presenter_is_dropped()
    {
        Host.Step(1);
        SceneObject.Destroy(_painter);
        Host.Step(1);

        Read("renderers");
        Assert.Empty(_painter.painted);
    }
}
