namespace Game.Tests.Flow;

public sealed class SceneChoiceTests : GameTestBase
{
    [Theory]
    [InlineData(6, new[] { 2, 3, 4, 2, 3, 4, 2 })]
    [InlineData(7, new[] { 2, 3, 4, 5, 2, 3, 4 })]
    public void Levels_wrap_over_the_game_scenes_and_never_choose_the_last(int buildCount, int[] expected)
    {
        var chosen = Enumerable.Range(1, expected.Length).Select(level => SceneSystem.GameSceneIndexFor(level, buildCount));
        Assert.Equal(expected, chosen);
        Assert.DoesNotContain(buildCount - 1, chosen);
    }
}
