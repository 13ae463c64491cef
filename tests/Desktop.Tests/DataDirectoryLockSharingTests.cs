using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>
/// The lock the other desktops take through the runtime's file sharing: here it runs on the same
/// flock the runtime uses on every Unix, so its refusal can be checked on this machine.
/// </summary>
public sealed class DataDirectoryLockSharingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hw-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_second_holder_is_refused_naming_the_directory_until_the_first_lets_go()
    {
        using (var first = DataDirectoryLock.TakeWithSharing(_dir, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            Assert.Null(DataDirectoryLock.TakeWithSharing(_dir, out var problem));
            Assert.Contains($"the data directory {_dir} is in use by another Hearthwood", problem);
        }
        using (var again = DataDirectoryLock.TakeWithSharing(_dir, out _)) Assert.NotNull(again);
        Assert.Equal(Environment.ProcessId.ToString(), File.ReadAllText(Path.Combine(_dir, DataDirectoryLock.FileName)).Trim());
    }
}
