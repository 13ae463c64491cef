using Hearthwood.Desktop;

namespace Desktop.Tests;

public sealed class ViewVolumeTests
{
    // A box view: x and y from -5 to 5, z from 0 to 10.
    private static readonly ViewVolume Box = new(Matrix4x4.CreateOrthographicLeftHanded(10f, 10f, 0f, 10f));

    [Theory]
    [InlineData(20f, 0f, 30f, 0f, 1f, false)]    // beyond the right side all the way
    [InlineData(7f, -20f, 7f, 20f, 1f, false)]   // along the right side, never across it
    [InlineData(-20f, 0f, 20f, 0f, 1f, true)]    // right through
    [InlineData(20f, 0f, 8f, 0f, 1f, false)]     // stops short of the side
    [InlineData(20f, 0f, 5.5f, 0f, 1f, true)]    // stops within its radius of the side
    [InlineData(7f, -20f, -7f, 20f, 0.1f, true)] // across on a slant
    [InlineData(20f, 3f, 20f, 3f, 16f, true)]    // not moving, but wide enough to reach in
    public void A_swept_sphere_is_out_only_when_it_stays_beyond_one_side(float fromX, float fromY, float toX, float toY, float radius, bool mayShow)
    {
        Assert.Equal(mayShow, Box.MayShowSwept(new Vector3(fromX, fromY, 5f), new Vector3(toX, toY, 5f), radius));
    }

    [Fact]
    public void A_sweep_that_stays_beyond_the_far_side_is_out()
    {
        Assert.False(Box.MayShowSwept(new Vector3(0f, 0f, 30f), new Vector3(4f, 4f, 12f), 1f));
        Assert.True(Box.MayShowSwept(new Vector3(0f, 0f, 30f), new Vector3(4f, 4f, 10.5f), 1f));
    }
}
