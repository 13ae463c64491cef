using Hearthwood.Engine;

namespace Engine.Tests.Platform;

public sealed class PrefsTests : EngineTestBase
{
    [Fact]
    public void Values_written_are_read_back_from_disk_by_a_fresh_store()
    {
        Prefs.SetInt("CurrentLevel", 5);
        Prefs.SetInt("LevelIndex", 2);
        Prefs.Reload();
        Assert.Equal(5, Prefs.GetInt("CurrentLevel", 1));
        Assert.Equal(2, Prefs.GetInt("LevelIndex"));
        Assert.Equal(7, Prefs.GetInt("Missing", 7));
        Assert.False(File.Exists(Path.Combine(DataDir, Prefs.FileName + ".tmp")));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"CurrentLevel\": \"five\"}")]
    [InlineData("")]
    public void A_damaged_file_gives_defaults_one_warning_and_is_replaced_by_the_next_write(string content)
    {
        File.WriteAllText(Path.Combine(Application.persistentDataPath, Prefs.FileName), content);
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("CurrentLevel", 1));
        Assert.Equal(0, Prefs.GetInt("LevelIndex"));
        Assert.Single(Logs.Messages(LogLevel.Warning));

        Prefs.SetInt("CurrentLevel", 3);
        Prefs.Reload();
        Assert.Equal(3, Prefs.GetInt("CurrentLevel", 1));
        Assert.Single(Logs.Messages(LogLevel.Warning));
    }
}
