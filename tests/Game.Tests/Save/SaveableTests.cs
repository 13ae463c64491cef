/*
 * Checks the life of a stored file as a saved value goes through it: naming, first save, reload,
 * damage, sharing and removal. `MakeAsset` stands for a game start, because it sets fields and
 * then runs the load hook that reads any stored file. Saving and loading therefore show up as two
 * assets of one name made in turn. The file name depends on both the asset name and the static
 * password, so the password in force when an asset is made decides which file it finds.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using SO;
using ZarnGames.SaveSystem;

namespace Game.Tests.Save;

public sealed class SaveableTests : SaveTestBase
{
    [Fact]
    public void Stored_file_is_named_from_the_asset_name_and_temp_files_add_to_it()
    {
        var coins = MakeAsset<Resource>("Coins");
        var name = Path.GetFileName(coins.FilePath);

        // The name is the asset name encrypted under the password. The same pair must give the
        // same text each time, or a later start would not find its file.
        Assert.Equal(TextEncryption.Encrypt("Coins", Saveable.DefaultPassword), name);
        Assert.All(name, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        Assert.Equal(DataDir, Path.GetDirectoryName(coins.FilePath));
        // The process id keeps two writers from ever sharing one.
        var pid = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Path.Combine(DataDir, "temp" + name + "." + pid), coins.TempFilePath);
        Assert.Equal(coins.FilePath + "." + pid + ".new", coins.NewContainerPath);
    }

    [Fact]
    public void Save_before_initialize_does_nothing()
    {
        // `RunOnEnable` is not called, so the asset is uninitialised: the change stays in memory
        // and no file appears.
        var coins = new Resource { name = "Coins" };
        coins.Amount = 5;
        Assert.Equal(5, coins.Amount);
        Assert.Empty(DataFiles());
    }

    [Fact]
    public void Load_without_a_stored_file_keeps_the_value_and_logs_nothing()
    {
        var coins = MakeAsset<Resource>("Coins", ("amount", 3));
        Assert.Equal(3, coins.Amount);
        Assert.Empty(Logs.Lines);
        Assert.Empty(DataFiles());
    }

    [Fact]
    public void Saved_value_comes_back_after_a_restart_and_no_temporary_file_remains()
    {
        MakeAsset<Resource>("Coins").Amount = 7;
        Assert.Contains("Saving..", Logs.Messages(LogLevel.Debug));
        var stored = Assert.Single(DataFiles());
        Assert.Equal(96, new FileInfo(Path.Combine(DataDir, stored)).Length);

        Host.Reset();
        var received = new List<int>();
        var reloaded = new Resource { name = "Coins" };
        // Subscribed before the load hook runs, because loading announces the restored value and a
        // later subscriber would miss it.
        reloaded.OnValueChanged += received.Add;
        reloaded.RunOnEnable();

        Assert.Equal(7, reloaded.Amount);
        Assert.Equal([7], received);
        Assert.Contains("Loading...", Logs.Messages(LogLevel.Debug));
        Assert.Equal([stored], DataFiles());
    }

    [Fact]
    public void Damaged_stored_file_is_deleted_with_a_warning_and_the_value_keeps_its_state()
    {
        var first = MakeAsset<Resource>("Coins");
        first.Amount = 7;
        // The same length as a real stored file, so the size alone does not give the damage away.
        File.WriteAllBytes(first.FilePath, new byte[96]);

        // Drops the messages of the first save, so that the checks below see only what the reload
        // logs.
        Logs.Clear();
        var reloaded = MakeAsset<Resource>("Coins", ("amount", 2));

        // The field value of 2 set before loading survives, because a failed load does not
        // overwrite it.
        Assert.Equal(2, reloaded.Amount);
        Assert.DoesNotContain("Loading...", Logs.Messages(LogLevel.Debug));
        Assert.False(File.Exists(first.FilePath));
        var warning = Assert.Single(Logs.Messages(LogLevel.Warning));
        Assert.StartsWith("An error occured while decrypting the saved file for: Coins. File is deleted.\nError: ", warning, StringComparison.Ordinal);

        // With the damaged file gone, the asset saves normally again.
        reloaded.Amount = 4;
        Assert.Equal(4, MakeAsset<Resource>("Coins").Amount);
    }

    [Fact]
    public void Assets_of_the_same_name_share_one_stored_file()
    {
        MakeAsset<Resource>("Shared").Amount = 11;
        // Neither the type nor its field names enter the file name, and a `LevelProgression` can
        // read the number a `Resource` stored.
        var level = MakeAsset<LevelProgression>("Shared");
        Assert.Equal(11, level.CurrentLevel);
        Assert.Single(DataFiles());
    }

    [Fact]
    public void Files_saved_under_another_password_are_not_found()
    {
        MakeAsset<Resource>("Coins").Amount = 7;
        Saveable.Password = "another password of forty-four characters!!";
        var other = MakeAsset<Resource>("Coins");
        // The new password gives another file name, so the old file is not even opened. That is
        // why the amount stays 0 without a decryption warning.
        Assert.Equal(0, other.Amount);
        Assert.Empty(Logs.Messages(LogLevel.Warning));
        other.Amount = 1;
        Assert.Equal(2, DataFiles().Length);
    }

    [Fact]
    public void RemoveStoredFile_deletes_only_an_existing_stored_file()
    {
        // Covers three states in turn: an asset never initialised, one without a file, and one
        // with a file. The first two calls must pass without throwing.
        new Resource { name = "Coins" }.RemoveStoredFile();
        var coins = MakeAsset<Resource>("Coins");
        coins.RemoveStoredFile();
        coins.Amount = 3;
        coins.RemoveStoredFile();
        Assert.Empty(DataFiles());
    }
}
