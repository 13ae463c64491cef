using Hearthwood.Desktop;

namespace Desktop.Tests;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 2)]
    [InlineData(1024, 1024, 11, 2 * (1024 * 1024 + 512 * 512 + 256 * 256 + 128 * 128 + 64 * 64 + 32 * 32 + 16 * 16 + 8 * 8 + 4 * 4 + 2 * 2 + 1))]
    [InlineData(8, 2, 4, 2 * (16 + 4 + 2 + 1))]
    public void Levels_go_down_to_one_pixel_and_lie_one_after_the_other(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(bytes, MipChain.ChainSize(width, height, 2));
    }

    [Fact]
    public void Each_level_averages_the_two_by_two_block_above_it_rounding_to_nearest()
    {
        // 4 x 2, one channel: left block 0,1,2,3 (mean 1.5 -> 2), right block 10,10,10,11 (10.25 -> 10).
        byte[] chain = [0, 1, 10, 10, 2, 3, 10, 11, 0, 0, 0];
        MipChain.Fill(chain, 4, 2, 1);
        Assert.Equal([2, 10], chain[8..10]);
        // The last level (1 x 1) averages a one-row level by repeating its edge: (2 + 10 + 2 + 10) / 4.
        Assert.Equal(6, chain[10]);
    }

    [Fact]
    public void Channels_are_averaged_apart()
    {
        // 2 x 2 grey-and-alpha: grey stays white while the alpha coverage averages.
        byte[] chain = [255, 0, 255, 255, 255, 255, 255, 0, 0, 0];
        MipChain.Fill(chain, 2, 2, 2);
        Assert.Equal([255, 128], chain[8..10]);
    }
}
