namespace Hearthwood.Engine.Tests;

/// <summary>A fresh engine with a temporary content root that tests write their files into.</summary>
public abstract class ContentFolder : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hearthwood-content-" + Guid.NewGuid().ToString("N"));

    protected ContentFolder()
    {
        GameLoop.Reset();
        Application.SetDataPath(Path.Combine(_dir, "data"));
        Content.RegisterAssembly(typeof(ContentFolder).Assembly);
        Content.Root = Path.Combine(_dir, "content");
        Harvest.Created = 0;
        Harvest.Enabled = 0;
        Farmer.Awakened = 0;
        Bell.Awakened = 0;
    }

    protected void Write(string file, string text)
    {
        var path = Path.Combine(Content.Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Puts the build list from disk into the scene manager.</summary>
    protected static void UseBuildList() => SceneManager.SetBuildList(Content.LoadBuildList());

    public void Dispose()
    {
        GameLoop.Reset();
        Application.SetDataPath(null);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
