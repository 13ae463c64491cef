using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.ContentLoading;

/// <summary>A fresh engine with a temporary content root that tests write their files into.</summary>
public abstract class ContentFolder : EngineTestBase
{
    protected ContentFolder()
    {
        Host.RegisterContentAssembly(typeof(ContentFolder).Assembly);
        // Inside the test's data directory, so the base class removes it with the rest.
        Host.ContentRoot = Path.Combine(DataDir, "content");
        Harvest.Created = 0;
        Harvest.Enabled = 0;
        Farmer.Awakened = 0;
        Bell.Awakened = 0;
    }

    protected static void Write(string file, string text)
    {
        var path = Path.Combine(Host.ContentRoot, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Puts the build list from disk into the scene manager.</summary>
    protected static void UseBuildList() => Host.SetBuildList(Host.LoadBuildList());
}
