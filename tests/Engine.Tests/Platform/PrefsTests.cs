/*
 * Checks that integer preferences survive in a JSON file and that a damaged, unreadable or
 * unwritable file still leaves the game with usable values. The tests put something at the path of
 * Prefs.FileName, call Host.ReloadPrefs to make the store start again from disk, then compare what
 * Prefs.GetInt returns with the captured warnings and the state of the directory. Prefs.SetInt
 * saves by itself, so a test can reload or read the file straight after it.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Shared;

namespace Engine.Tests.Platform;

public sealed class PrefsTests : EngineTestBase
{
    [Fact]
    public void Values_written_are_read_back_from_disk_by_a_fresh_store()
    {
        Prefs.SetInt("CurrentLevel", 5);
        Prefs.SetInt("LevelIndex", 2);
        Host.ReloadPrefs();
        Assert.Equal(5, Prefs.GetInt("CurrentLevel", 1));
        Assert.Equal(2, Prefs.GetInt("LevelIndex"));
        Assert.Equal(7, Prefs.GetInt("Missing", 7));
        // The preferences file is the only one there, so saving leaves no temporary file behind.
        Assert.Equal([Prefs.FileName], Directory.GetFiles(DataDir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Some rows are not valid JSON or not an object, such as the trailing comma or the second
    /// value after the object. Others hold one unusable value: 2.5 is not whole and 99999999999
    /// exceeds the int range.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"CurrentLevel\": \"five\"}")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"CurrentLevel\": 2.5}")]
    [InlineData("{\"CurrentLevel\": 99999999999}")]
    [InlineData("{\"CurrentLevel\": {\"deep\": 1}}")]
    [InlineData("{\"CurrentLevel\": 2,}")]
    [InlineData("{\"CurrentLevel\": 2} {}")]
    public void A_damaged_file_gives_defaults_one_warning_and_is_replaced_by_the_next_write(string content)
    {
        File.WriteAllText(Path.Combine(Application.persistentDataPath, Prefs.FileName), content);
        Host.ReloadPrefs();
        Assert.Equal(1, Prefs.GetInt("CurrentLevel", 1));
        Assert.Equal(0, Prefs.GetInt("LevelIndex"));
        Assert.Single(Logs.Messages(LogLevel.Warning));

        Prefs.SetInt("CurrentLevel", 3);
        Host.ReloadPrefs();
        Assert.Equal(3, Prefs.GetInt("CurrentLevel", 1));
        // Still the one warning from before: the write replaced the bad file, so the second reload
        // found nothing to complain about.
        Assert.Single(Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_file_is_the_indented_object_a_general_json_reader_gives_back()
    {
        Prefs.SetInt("CurrentLevel", -5);
        Prefs.SetInt("Sound \"on\" é", int.MaxValue);
        var text = File.ReadAllText(Path.Combine(DataDir, Prefs.FileName));
        var expected = new Dictionary<string, int> { ["CurrentLevel"] = -5, ["Sound \"on\" é"] = int.MaxValue };
        // Compares the exact text, so indentation and the escaping of the quotes and the é must
        // match the serializer's.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(expected, new System.Text.Json.JsonSerializerOptions { WriteIndented = true }), text);

        File.WriteAllText(Path.Combine(DataDir, Prefs.FileName), "{ \"A\": 1, \"A\": 3,\n \"B\" : -0 }");
        Host.ReloadPrefs();
        // When a key occurs twice the last value wins, and -0 is accepted as a whole number;
        // neither causes a warning.
        Assert.Equal(3, Prefs.GetInt("A"));
        Assert.True(Prefs.HasKey("B"));
        Assert.Empty(Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_named_pipe_or_directory_in_place_of_the_file_gives_defaults_and_stays()
    {
        var path = Path.Combine(Application.persistentDataPath, Prefs.FileName);
        SpecialFiles.NamedPipe(path);
        Host.ReloadPrefs();

        // Reading the pipe would block this test for ever.
        Assert.Equal(1, Prefs.GetInt("CurrentLevel", 1));
        Prefs.SetInt("CurrentLevel", 4);
        // The new value holds in memory although it could not be saved.
        Assert.Equal(4, Prefs.GetInt("CurrentLevel", 1));

        Assert.Equal(FileKind.NamedPipe, FileKinds.Of(path));
        var warnings = Logs.Messages(LogLevel.Warning).ToArray();
        // One warning from loading and one from saving.
        Assert.Equal(2, warnings.Length);
        Assert.Contains("a named pipe", warnings[0], StringComparison.Ordinal);
        Assert.Contains("could not be saved", warnings[1], StringComparison.Ordinal);

        // Repeats the check with a directory at the same path, which must also survive a write.
        File.Delete(path);
        Directory.CreateDirectory(path);
        Host.ReloadPrefs();
        Assert.Equal(1, Prefs.GetInt("CurrentLevel", 1));
        Prefs.SetInt("CurrentLevel", 2);
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void A_file_bigger_than_any_preferences_is_damage_and_is_not_read()
    {
        var path = Path.Combine(Application.persistentDataPath, Prefs.FileName);
        // SetLength makes the file one byte too long without any content having to be written.
        using (var file = File.Create(path)) file.SetLength(Prefs.MaxFileBytes + 1);
        Host.ReloadPrefs();

        Assert.Equal(1, Prefs.GetInt("CurrentLevel", 1));
        Assert.Contains("damaged", Assert.Single(Logs.Messages(LogLevel.Warning)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_write_the_disk_refuses_keeps_the_values_for_the_run_and_the_old_file()
    {
        Prefs.SetInt("CurrentLevel", 3);
        // Something that cannot be written where the temporary file goes, as a full disk would refuse it.
        Directory.CreateDirectory(Path.Combine(Application.persistentDataPath, $"{Prefs.FileName}.{Environment.ProcessId}.tmp"));

        // Both saves fail, as a directory occupies the name of the temporary file, yet only one
        // warning is given.
        Prefs.SetInt("CurrentLevel", 4);
        Prefs.SetInt("CurrentLevel", 5);

        Assert.Equal(5, Prefs.GetInt("CurrentLevel", 1));
        Assert.Contains("could not be saved", Assert.Single(Logs.Messages(LogLevel.Warning)), StringComparison.Ordinal);
        Host.ReloadPrefs();
        // Reloading drops the unsaved 4 and 5 and finds the 3 saved before the obstruction, so a
        // failed save leaves the old file whole.
        Assert.Equal(3, Prefs.GetInt("CurrentLevel", 1));
    }

    [Theory]
    [InlineData("\"off\"", "a string")]
    [InlineData("null", "null")]
    [InlineData("[1]", "an array")]
    [InlineData("1.5", "the number 1.5")]
    [InlineData("{\"on\": 1}", "an object")]
    [InlineData("3000000000", "the number 3000000000")]
    public void A_key_with_a_wrong_value_falls_back_alone_and_the_others_are_kept(string soundOn, string told)
    {
        var path = Path.Combine(Application.persistentDataPath, Prefs.FileName);
        // Doubled braces are literal ones in an interpolated string; only soundOn is filled in, as
        // raw JSON.
        File.WriteAllText(path, $"{{\"CurrentLevel\": 6, \"SoundOn\": {soundOn}, \"MusicOn\": 0}}");
        Host.ReloadPrefs();

        Assert.Equal(6, Prefs.GetInt("CurrentLevel", 1));
        Assert.Equal(0, Prefs.GetInt("MusicOn", 1));
        // The default passed here is 1, so this value comes from the caller and not from the file.
        Assert.Equal(1, Prefs.GetInt("SoundOn", 1));
        var warning = Assert.Single(Logs.Messages(LogLevel.Warning));
        Assert.Contains("\"SoundOn\" holds " + told, warning, StringComparison.Ordinal);
        Assert.DoesNotContain("damaged", warning, StringComparison.Ordinal);

        // The next write keeps the good keys on disk.
        Prefs.SetInt("LevelIndex", 1);
        Host.ReloadPrefs();
        // The 6 was never set in this run. It was only read from the file, so the write of
        // LevelIndex must have carried it over.
        Assert.Equal(6, Prefs.GetInt("CurrentLevel", 1));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_kept_and_never_written_over()
    {
        // Reading this fails with an I/O error whoever runs the test, as an unreadable file does.
        var path = SpecialFiles.LinkTo(Path.Combine(Application.persistentDataPath, Prefs.FileName), "/proc/self/mem");
        Host.ReloadPrefs();

        Assert.Equal(1, Prefs.GetInt("CurrentLevel", 1));
        Prefs.SetInt("CurrentLevel", 2);
        // A second write that fails adds no further warning: the two counted below are one for
        // reading and one for saving.
        Prefs.SetInt("CurrentLevel", 3);

        Assert.Equal(3, Prefs.GetInt("CurrentLevel", 1));
        // The link is still in place, so saving did not replace it with a new file.
        Assert.Equal("/proc/self/mem", new FileInfo(path).LinkTarget);
        var warnings = Logs.Messages(LogLevel.Warning).ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.Contains("cannot be read", warnings[0], StringComparison.Ordinal);
        Assert.DoesNotContain("damaged", warnings[0], StringComparison.Ordinal);
        Assert.Contains("could not be saved", warnings[1], StringComparison.Ordinal);
        Assert.Equal([Prefs.FileName], Directory.GetFiles(DataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_temporary_file_a_killed_game_left_is_removed_when_the_prefs_are_read()
    {
        // A leftover is recognised by the number between the file name and .tmp, where a process
        // id goes. "backup" is no number, so the other file must stay.
        var leftover = Path.Combine(DataDir, Prefs.FileName + ".4242.tmp");
        var other = Path.Combine(DataDir, Prefs.FileName + ".backup.tmp");
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(leftover, "{}");
        File.WriteAllText(other, "{}");

        Host.ReloadPrefs();
        Assert.Equal(1, Prefs.GetInt("CurrentLevel", 1));

        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(other));
    }
}
