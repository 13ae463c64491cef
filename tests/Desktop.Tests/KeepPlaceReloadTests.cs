using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>A reload for a saved file keeps the character, and so the camera, where it was; F5 starts the scene over.</summary>
public sealed class KeepPlaceReloadTests : ProgramRunTest
{
    public KeepPlaceReloadTests()
    {
        Host.Reset();
        Host.SetDataPath(DataDir);
    }

    public override void Dispose()
    {
        Host.Reset();
        base.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_character_stays_only_for_a_saved_file(bool keepPlace)
    {
        Assert.Empty(GameContent.Load());
        Host.LoadSceneNow(3);
        Host.Step(2);
        var walker = PlayerMovementJoystickExample.Instance!;
        var start = walker.transform.position;
        var moved = start + new Vector3(2.5f, 0, 1.5f);
        Assert.True(walker._agent!.Warp(moved));

        GameContent.ReloadActiveScene(keepPlace);
        Host.Step(2);

        var after = PlayerMovementJoystickExample.Instance!;
        Assert.NotSame(walker, after);
        var expected = keepPlace ? moved : start;
        Assert.True(Vector3.Distance(expected, after.transform.position) < 0.05f, $"at {after.transform.position}, expected {expected}");
        // The follow camera sits behind the character, so the view is where the character is.
        var camera = Camera.main!.transform.position;
        Assert.True(MathF.Abs(camera.X - expected.X) < 0.5f, $"camera at {camera}, character at {expected}");
    }
}
