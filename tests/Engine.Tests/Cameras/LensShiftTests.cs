/*
 * Checks that a camera's lensShift moves the picture by a fraction of the window, and that
 * projecting and unprojecting both honour it. Pitched builds a turned, displaced camera in a new
 * scene; the tests project a point on its forward axis, then send pixels out to the world and
 * back.
 */
using Engine.Tests;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Cameras;

public sealed class LensShiftTests : EngineTestBase
{
    private static Camera Pitched(Vector2 shift)
    {
        LoadScenes(("Lens", _ => { }));
        var camera = SceneManager.activeScene!.CreateObject("Cam").AddComponent<Camera>();
        camera.transform.SetPositionAndRotation(new Vector3(2f, 10f, -8f), Mathf.Euler(50f, 20f, 0f));
        camera.lensShift = shift;
        return camera;
    }

    [Theory]
    [InlineData(540, 960, 0f, 0.07f)]
    [InlineData(1280, 720, 0f, -0.14f)]
    [InlineData(400, 400, 0.1f, -0.2f)]
    public void The_point_looked_at_shows_shifted_by_its_share_of_the_window_and_rays_agree(int width, int height, float x, float y)
    {
        Host.SetScreenSize(width, height);
        var camera = Pitched(new Vector2(x, y));
        // Without a shift a point on the forward axis lands in the middle, so its whole offset is
        // the shift: 0.07 on a height of 960 gives 960 * 0.57 = 547.2.
        var ahead = camera.transform.position + camera.transform.forward * 12f;

        var at = camera.WorldToScreenPoint(ahead);
        Assert.Equal(width * (0.5f + x), at.X, 2);
        Assert.Equal(height * (0.5f + y), at.Y, 2);
        Assert.Equal(12f, at.Z, 3);

        // A click anywhere finds what is drawn there, and a screen point goes back to its world point.
        foreach (var pixel in new[] { new Vector2(10f, 20f), new Vector2(width - 5f, height / 3f), new Vector2(width / 2f, height - 1f) })
        {
            var ray = camera.ScreenPointToRay(pixel);
            // Points along one ray share a pixel, so the distance of 30 does not affect the
            // expected result.
            var back = camera.WorldToScreenPoint(ray.origin + ray.direction * 30f);
            Assert.Equal(pixel.X, back.X, 2);
            Assert.Equal(pixel.Y, back.Y, 2);
            var world = camera.ScreenToWorldPoint(new Vector3(pixel, 9f));
            var again = camera.WorldToScreenPoint(world);
            Assert.Equal(pixel.X, again.X, 2);
            Assert.Equal(9f, again.Z, 3);
        }
    }

    [Fact]
    public void A_changed_shift_is_seen_at_once_by_a_pose_that_did_not_move()
    {
        Host.SetScreenSize(540, 960);
        var camera = Pitched(Vector2.Zero);
        var ahead = camera.transform.position + camera.transform.forward * 12f;
        // This reading comes before the change so that anything kept for the pose is worked out
        // with no shift. The same point must then go from 960 * 0.5 = 480 to 960 * 0.75 = 720.
        Assert.Equal(480f, camera.WorldToScreenPoint(ahead).Y, 2);

        camera.lensShift = new Vector2(0f, 0.25f);

        Assert.Equal(720f, camera.WorldToScreenPoint(ahead).Y, 2);
    }
}
