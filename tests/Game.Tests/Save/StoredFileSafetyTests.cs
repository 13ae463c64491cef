/*
 * Puts obstacles in the way of loading and saving one value, "Coins", and checks which files
 * survive. Most tests store a 7 with `SavedSeven`, set up the trouble, call `Start` for a new game
 * start, and remove the trouble to see the 7 return. Loading goes through a temporary copy and
 * saving through a new container beside the stored file, so either can fail without touching it.
 * An asset whose load failed refuses to save until its stored file loads or is gone. Whatever
 * could hang runs through `WithoutBlocking`.
 */
using Hearthwood.Engine;
using Shared;
using SO;
using ZarnGames.SaveSystem;

namespace Game.Tests.Save;

/// <summary>
/// A good save outlives every trouble that is not its own: a blocked temporary file, a full or
/// read-only disk, a pipe or device in its place. Only a damaged or foreign file is deleted.
/// </summary>
public sealed class StoredFileSafetyTests : SaveTestBase
{
    /// <summary>
    /// How long a run may take before it counts as blocked. It only costs time when a test fails.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>A fresh start of the saved value "Coins": a new asset that loads its stored file.</summary>
    private static Resource Start(SaveFiles? files = null, int amount = 0)
    {
        var coins = new Resource { name = "Coins" };
        typeof(Resource).GetField("amount", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(coins, amount);
        // Set before the load hook, because loading already creates its temporary copy through
        // `Files`.
        if (files != null) coins.Files = files;
        coins.RunOnEnable();
        return coins;
    }

    private Resource SavedSeven()
    {
        var coins = Start();
        coins.Amount = 7;
        // Clears the log of the first save, so that callers can count warnings from their own
        // steps alone.
        Logs.Clear();
        return coins;
    }

    private string KeptWarning()
    {
        // Requires exactly one warning in the log, so call it before any step that adds another.
        var warning = Assert.Single(Logs.Messages(LogLevel.Warning));
        Assert.StartsWith("The saved file for: Coins could not be read and is kept", warning, StringComparison.Ordinal);
        return warning;
    }

    [Fact]
    public void A_directory_in_place_of_the_temporary_file_keeps_the_stored_file_and_its_value_comes_back()
    {
        var saved = SavedSeven();
        var stored = File.ReadAllBytes(saved.FilePath);
        // A directory of that name keeps the temporary file from being created, although the
        // stored file itself is sound.
        Directory.CreateDirectory(saved.TempFilePath);

        var blocked = Start(amount: 2);
        Assert.Equal(2, blocked.Amount);
        Assert.Contains(saved.TempFilePath, KeptWarning(), StringComparison.Ordinal);
        Assert.DoesNotContain("Loading...", Logs.Messages(LogLevel.Info));
        // The value in memory was never loaded, so it is not saved over the stored one.
        Logs.Clear();
        blocked.Amount = 3;
        Assert.Equal(stored, File.ReadAllBytes(saved.FilePath));
        Assert.Contains("has not been loaded", Assert.Single(Logs.Messages(LogLevel.Warning)), StringComparison.Ordinal);

        Directory.Delete(saved.TempFilePath);
        // With the directory gone the untouched file loads, which shows that the trouble lay only
        // in the temporary path.
        Assert.Equal(7, Start().Amount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_or_read_only_disk_at_load_keeps_the_stored_file(bool readOnly)
    {
        var saved = SavedSeven();
        var disk = readOnly ? FaultyDisk.ReadOnly() : FaultyDisk.Full();

        // The value falls back to its default of 0 in memory, and the failure is logged rather
        // than thrown.
        Assert.Equal(0, Start(disk).Amount);
        Assert.Contains(readOnly ? "Read-only file system" : "No space left on device", KeptWarning(), StringComparison.Ordinal);
        Assert.True(File.Exists(saved.FilePath));

        Assert.Equal(7, Start().Amount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_value_that_could_not_be_loaded_is_not_saved_until_its_stored_file_loads(bool readOnly)
    {
        var coins = Start();
        coins.Amount = 51;
        var stored = File.ReadAllBytes(coins.FilePath);
        Logs.Clear();

        // No room for the temporary copy at start: the value keeps its default of 11.
        var disk = readOnly ? FaultyDisk.ReadOnly() : FaultyDisk.Full();
        var started = Start(disk, amount: 11);
        Assert.Equal(11, started.Amount);
        started.Amount = 12;
        started.Amount = 13;
        Assert.Equal(stored, File.ReadAllBytes(coins.FilePath));
        var warnings = Logs.Messages(LogLevel.Warning).ToArray();
        // One warning comes from the failed load and one from the change to 12. The change to 13
        // is just as unsaved but adds no third.
        Assert.Equal(2, warnings.Length);
        Assert.Contains("could not be read and is kept", warnings[0], StringComparison.Ordinal);
        Assert.Contains("has not been loaded, so changes to it are not saved", warnings[1], StringComparison.Ordinal);

        // Space again: the next change loads the stored value first, and saving resumes from it.
        started.Files = SaveFiles.Disk;
        started.Amount = 14;
        // The 14 is given up: the pending load runs first and its 51 wins, so progress on disk is
        // not lost to a value that grew from a default.
        Assert.Equal(51, started.Amount);
        Assert.Equal(51, Start().Amount);
        // Now that the load has succeeded, changes count from the stored 51 and are saved again.
        started.Increase(1);
        Assert.Equal(52, Start().Amount);
        Assert.Equal([Path.GetFileName(coins.FilePath)], DataFiles());
    }

    [Fact]
    public void A_save_that_could_not_be_loaded_saves_again_once_its_stored_file_is_gone()
    {
        var coins = SavedSeven();
        var started = Start(FaultyDisk.Full(), amount: 2);
        // Without a stored file there is nothing left to protect, so the next change may be saved
        // although the load never succeeded.
        File.Delete(coins.FilePath);

        started.Files = SaveFiles.Disk;
        started.Amount = 5;
        Assert.Equal(5, Start().Amount);
    }

    [Fact]
    public void Temporary_files_a_killed_game_left_under_its_id_are_removed_at_the_next_start()
    {
        var saved = SavedSeven();
        var name = Path.GetFileName(saved.FilePath);
        // Both kinds of leftover carry the process id, the temporary copy at its end and the new
        // container before ".new".
        string[] leftovers = ["temp" + name + ".4242", name + ".4242.new"];
        // Near misses that must stay: a suffix that is not a number, an unrelated ending, and a
        // longer name that belongs to another value.
        string[] others = ["temp" + name + ".notes", name + ".old", "temp" + name + "x.4242"];
        foreach (var file in leftovers.Concat(others)) File.WriteAllText(Path.Combine(DataDir, file), "x");

        Assert.Equal(7, Start().Amount);

        Assert.All(leftovers, file => Assert.False(File.Exists(Path.Combine(DataDir, file)), file));
        Assert.All(others, file => Assert.True(File.Exists(Path.Combine(DataDir, file)), file));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_on_a_full_or_read_only_disk_fails_and_keeps_the_previous_value(bool readOnly)
    {
        var coins = SavedSeven();
        // The disk fills up after the container's IV, salt and first block, as a late full disk does.
        coins.Files = readOnly ? FaultyDisk.ReadOnly() : FaultyDisk.Full(48, path => path.EndsWith(".new", StringComparison.Ordinal));

        // Unlike a failed load, a failed save throws to the code that changed the value.
        Assert.Throws<IOException>(() => coins.Amount = 9);

        Assert.Equal(9, coins.Amount);
        // On the full disk the container had been created and partly written, so its absence shows
        // that the failed save cleaned up.
        Assert.False(File.Exists(coins.NewContainerPath));
        // The stored file is not touched until the new container is complete, so the 7 is still
        // there.
        Assert.Equal(7, Start().Amount);
        Assert.Empty(Logs.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("directory")]
    public void Something_other_than_a_file_in_place_of_the_save_is_left_alone_with_a_warning(string kind)
    {
        // Worked out without an asset, because the obstacle must be in place before the first one
        // loads.
        var path = Path.Combine(DataDir, TextEncryption.Encrypt("Coins", Saveable.DefaultPassword));
        MakeSpecial(path, kind);

        var coins = WithoutBlocking(() => Start(amount: 4), path);

        Assert.Equal(4, coins.Amount);
        Assert.Contains("not a regular file", KeptWarning(), StringComparison.Ordinal);
        // `Path.Exists` also accepts directories, for which `File.Exists` returns false.
        Assert.True(Path.Exists(path));
        // The check on the kind of file comes before any copying, so no temporary file is left
        // over.
        Assert.False(File.Exists(coins.TempFilePath));
    }

    [Fact]
    public void A_pipe_in_place_of_the_temporary_file_blocks_neither_load_nor_save()
    {
        var saved = SavedSeven();
        MakeSpecial(saved.TempFilePath, "pipe");

        var coins = WithoutBlocking(() => Start(), saved.TempFilePath);
        Assert.Contains("not a regular file", KeptWarning(), StringComparison.Ordinal);
        // The change neither hangs nor throws. As the load failed, the 3 is not stored, and the 7
        // comes back once the pipe is gone.
        var error = WithoutBlocking(() => Record.Exception(() => coins.Amount = 3), saved.TempFilePath);
        Assert.Null(error);

        File.Delete(saved.TempFilePath);
        Assert.Equal(7, Start().Amount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_sound_container_too_short_for_its_record_is_deleted_as_damaged(int recordBytes)
    {
        var path = SavedSeven().FilePath;
        var plain = Path.Combine(DataDir, "plain");
        File.WriteAllBytes(plain, new byte[recordBytes]);
        // Encrypted with the right password, so decryption succeeds and the fault shows only when
        // the record is read from the 0 or 3 bytes inside.
        Encryption.EncryptFile(plain, path, Saveable.DefaultPassword);
        File.Delete(plain);

        Assert.Equal(5, Start(amount: 5).Amount);

        var warning = Assert.Single(Logs.Messages(LogLevel.Warning));
        Assert.StartsWith("An error occured while decrypting the saved file for: Coins. File is deleted.", warning, StringComparison.Ordinal);
        Assert.False(File.Exists(path));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(7)]
    public void A_flipped_bit_in_the_stored_length_is_damage_found_at_once(int lengthByte)
    {
        // In CBC the IV's bits flip the same bits of the first block: here, the length field.
        var path = SavedSeven().FilePath;
        var box = File.ReadAllBytes(path);
        // XOR turns over one bit whatever its value, so the file is certain to differ. The IV
        // comes first in the file, so these indexes fall inside it.
        box[lengthByte] ^= 0x40;
        File.WriteAllBytes(path, box);

        // No pipe is involved. The time limit catches a load that believes the altered length and
        // works on through it.
        var coins = WithoutBlocking(() => Start(), null);

        Assert.Equal(0, coins.Amount);
        var warning = Assert.Single(Logs.Messages(LogLevel.Warning));
        Assert.EndsWith("File is deleted.\nError: File destroyed", warning, StringComparison.Ordinal);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_value_keeps_the_password_it_was_initialised_with()
    {
        var coins = Start();
        Saveable.Password = "another password of forty-four characters!!";
        // The asset still saves under the password it started with, so this writes to its first
        // file and no second one appears under the new password.
        coins.Amount = 5;
        Assert.Single(DataFiles());

        Saveable.Password = Saveable.DefaultPassword;
        Assert.Equal(5, Start().Amount);
        Assert.Empty(Logs.Messages(LogLevel.Warning));
    }

    private static void MakeSpecial(string path, string kind)
    {
        switch (kind)
        {
            case "pipe":
                SpecialFiles.NamedPipe(path);
                break;
            case "device":
                // Reading /dev/zero never reaches an end, so a load that copied it would not
                // finish.
                SpecialFiles.LinkTo(path, "/dev/zero");
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }
    }

    /// <summary>
    /// Runs what might block; a run still going after a while fails the test, after opening the
    /// pipe it waits on (if any) both ways so that its thread can end.
    /// </summary>
    private static T WithoutBlocking<T>(Func<T> action, string? pipe)
    {
        // Runs on another thread, so that the test thread stays free to give up on it.
        var run = Task.Run(action);
        // Waiting on the handle only reports completion. `GetResult` then returns the value or
        // rethrows the action's own exception, not one wrapped in an `AggregateException`.
        if (((IAsyncResult)run).AsyncWaitHandle.WaitOne(Patience)) return run.GetAwaiter().GetResult();
        // The kind is checked first, so that a directory or device at this path is not opened.
        // Opening the pipe for both reading and writing gives a thread stuck on either end its
        // partner.
        if (pipe != null && FileKinds.Of(pipe) == FileKind.NamedPipe)
            using (new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite)) { }
        Assert.Fail($"still running after {Patience.TotalSeconds} s");
        return default!;
    }
}
