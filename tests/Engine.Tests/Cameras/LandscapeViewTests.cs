/*
 * Checks how the camera's vertical field of view follows the window's shape when
 * landscapeFieldOfView is set. Each test loads a scene with one unrotated camera, sets the angle
 * to 72, resizes the screen through Host and reads currentFieldOfView. Square and upright windows
 * must give 60, wide ones 72, and the widths between must climb gently.
 */
using Engine.Tests;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Cameras;

public sealed class LandscapeViewTests : EngineTestBase
{
    [Theory]
    [InlineData(540, 960, 60f)]
    [InlineData(1000, 1000, 60f)]
    [InlineData(1280, 720, 72f)]
    [InlineData(2560, 1080, 72f)]
    public void A_wide_window_sees_more_and_an_upright_one_keeps_its_view(int width, int height, float expected)
    {
        LoadScenes(("View", _ => { }));
        var camera = SceneManager.activeScene!.CreateObject("Cam").AddComponent<Camera>();
        camera.landscapeFieldOfView = 72f;
        Host.SetScreenSize(width, height);
        Assert.Equal(expected, camera.currentFieldOfView, 3);

        // The projection and the pointer rays agree with the view in use.
        var edge = camera.ScreenPointToRay(new Vector2(width / 2f, height)).direction;
        // The top middle pixel lies half the field above the forward axis, which is +Z here, so a
        // view of 72 gives 36 degrees.
        Assert.Equal(expected / 2f, MathF.Acos(Vector3.Dot(edge, Vector3.UnitZ)) * Mathf.Rad2Deg, 2);
        var back = camera.WorldToScreenPoint(edge * 10f);
        Assert.Equal(height, back.Y, 1);
    }

    [Fact]
    public void Between_square_and_wide_the_view_eases_so_a_resize_never_jumps()
    {
        LoadScenes(("View", _ => { }));
        var camera = SceneManager.activeScene!.CreateObject("Cam").AddComponent<Camera>();
        camera.landscapeFieldOfView = 72f;
        // The sweep starts square, where the view is 60, so the first difference must be about
        // zero.
        var last = 60f;
        for (var w = 1000; w <= 1800; w += 100)
        {
            Host.SetScreenSize(w, 1000);
            Assert.InRange(camera.currentFieldOfView - last, 0f, 2f);
            last = camera.currentFieldOfView;
        }
        Assert.Equal(72f, last, 3);
    }
}
