/*
 * Seeds the stored level number, loads a play scene without a player and compares the badge text,
 * where anything below 1 is shown as level 1.
 */
using Hearthwood.Engine;

namespace Game.Tests.Flow;

public sealed class LevelNumberLabelTests : GameTestBase
{
    [Theory]
    [InlineData(null, "Level 1")]
    [InlineData(5, "Level 5")]
    [InlineData(1000, "Level 1000")]
    [InlineData(0, "Level 1")]
    [InlineData(-5, "Level 1")]
    [InlineData(int.MinValue, "Level 1")]
    public void The_level_badge_shows_the_stored_level(int? stored, string expected)
    {
        if (stored is int level) Prefs.SetInt(PreferenceManager.CurrentLevelKey, level);
        var ui = PlayScene.Load(withPlayer: false).ui;
        Assert.Equal(expected, ui.levelNumberText!.text);
        // A null stored value makes the comparison false, so an unset key must log no warning,
        // while 0 or less must log exactly one.
        Assert.Equal(stored < 1 ? 1 : 0, Logs.Messages(LogLevel.Warning).Count(m => m.Contains("no level", StringComparison.Ordinal)));
    }
}
