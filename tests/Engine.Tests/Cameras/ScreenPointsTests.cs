/*
 * Checks that the camera's other ways of projecting agree with WorldToScreenPoint: the batch call
 * over an array, and the view value taken from the camera. Both tests use TiltedCamera and compare
 * results exactly, with no tolerance.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Cameras;

public sealed class ScreenPointsTests : EngineTestBase
{
    [Fact]
    public void Many_points_projected_at_once_land_where_each_would_alone()
    {
        var camera = TiltedCamera();
        // In view, off to the side, behind the camera, and on its plane.
        Vector3[] world = [new(0f, 0f, 0f), new(12f, 1f, 3f), new(1f, 8f, -9f), new(1f, 8f, -6f)];
        var screen = new Vector3[world.Length];
        camera.WorldToScreenPoints(world, screen);
        for (var i = 0; i < world.Length; i++) Assert.Equal(camera.WorldToScreenPoint(world[i]), screen[i]);
        // In place, as the engine's own callers do.
        camera.WorldToScreenPoints(world, world);
        Assert.Equal(screen, world);
        // A target shorter than the input must be refused: four points do not fit in one slot.
        Assert.Throws<ArgumentException>(() => camera.WorldToScreenPoints(screen, new Vector3[1]));
    }

    [Fact]
    public void A_kept_view_projects_as_the_camera_did_when_it_was_taken_and_no_longer_matches_once_it_moves()
    {
        var camera = TiltedCamera();
        Vector3[] world = [new(0f, 0f, 0f), new(12f, 1f, 3f), new(-3.3f, 0.2f, 7.7f)];
        // Select is lazy, so ToArray is needed to project the points now, before the camera moves.
        var then = world.Select(camera.WorldToScreenPoint).ToArray();
        var view = camera.view;
        Assert.Equal(camera.view, view);

        // Pose and screen size both change, so the kept view has to hold both to give the old
        // results.
        camera.transform.position += new Vector3(0.5f, 0f, 0f);
        Host.SetScreenSize(540, 960);
        Assert.Equal(then, world.Select(view.WorldToScreenPoint).ToArray());
        Assert.NotEqual(camera.view, view);
        // A view taken after the move must follow the camera again.
        Assert.Equal(camera.WorldToScreenPoint(world[1]), camera.view.WorldToScreenPoint(world[1]));
    }

    /// <summary>A camera looking down at an angle, on a wide screen.</summary>
    private static Camera TiltedCamera()
    {
        LoadScenes(("View", _ => { }));
        var camera = SceneManager.activeScene!.CreateObject("Cam").AddComponent<Camera>();
        camera.transform.position = new Vector3(1f, 8f, -6f);
        camera.transform.rotation = Mathf.Euler(50f, 20f, 0f);
        Host.SetScreenSize(1280, 720);
        return camera;
    }
}
