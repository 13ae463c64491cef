/*
 * Checks the data directory chosen for each platform, passing in the environment lookup, home and
 * roaming directories so that the machine running the test has no influence.
 */
using Hearthwood.Engine;

namespace Engine.Tests.Platform;

/// <summary>Without a data directory given, each system's own place for an application's data.</summary>
public sealed class DataPathTests
{
    /// <summary>
    /// XDG_DATA_HOME counts only on Linux and only as an absolute path: "relative/dir" falls back
    /// to .local/share under the home directory.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, null, "/home/ann/.local/share/Hearthwood")]
    [InlineData(RuntimePlatform.LinuxPlayer, "/data/ann", "/data/ann/Hearthwood")]
    [InlineData(RuntimePlatform.LinuxPlayer, "relative/dir", "/home/ann/.local/share/Hearthwood")]
    [InlineData(RuntimePlatform.OSXPlayer, "/data/ann", "/home/ann/Library/Application Support/Hearthwood")]
    [InlineData(RuntimePlatform.WindowsPlayer, "/data/ann", "/win/AppData/Roaming/Hearthwood")]
    public void The_data_directory_follows_the_systems_convention(RuntimePlatform platform, string? xdg, string expected)
    {
        var path = Application.DataPathFor(platform, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann", "/win/AppData/Roaming");
        // Separators may differ with the system running the test, so they are unified before
        // comparing.
        Assert.Equal(expected, path.Replace('\\', '/'));
    }
}
