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

    [Theory]
    // The tutorial (index 2) marked in a course of eight: level 9 plays the meadow, and the tutorial never again.
    [InlineData(11, new[] { 2 }, new[] { 2, 3, 4, 5, 6, 7, 8, 9, 3, 4, 5, 6, 7, 8, 9, 3 })]
    // A mark in the middle is skipped from the second pass on, in build order.
    [InlineData(7, new[] { 3 }, new[] { 2, 3, 4, 5, 2, 4, 5, 2, 4 })]
    // Nothing marked, or everything marked: the plain wrap.
    [InlineData(7, new int[0], new[] { 2, 3, 4, 5, 2, 3, 4, 5, 2 })]
    [InlineData(6, new[] { 2, 3, 4 }, new[] { 2, 3, 4, 2, 3, 4, 2 })]
    public void Scenes_marked_as_played_once_are_played_on_the_first_pass_only(int buildCount, int[] marked, int[] expected)
    {
        var chosen = Enumerable.Range(1, expected.Length).Select(level => SceneSystem.GameSceneIndexFor(level, buildCount, marked.Contains));
        Assert.Equal(expected, chosen);
    }
}
