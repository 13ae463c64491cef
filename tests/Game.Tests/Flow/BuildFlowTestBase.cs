using System.Text.Json;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Flow;

/// <summary>Runs the game's own build list from content and reads what reached the analytics file.</summary>
public abstract class BuildFlowTestBase : GameTestBase
{
    protected const int LogoIndex = 0;
    protected const int LoadingIndex = 1;
    protected const int TutorialIndex = 2;
    protected const int MeadowIndex = 3;

    /// <summary>Every scene load of the run, by build index, in order.</summary>
    protected List<int> LoadedIndices { get; } = new();

    /// <summary>How many progression events had been sent when each scene of <see cref="LoadedIndices"/> loaded.</summary>
    protected List<int> ProgressionsAtLoad { get; } = new();

    protected Scene StartAt(int buildIndex)
    {
        Host.SetBuildList(Host.LoadBuildList());
        var scene = Host.LoadSceneNow(buildIndex);
        SceneManager.sceneLoaded += s =>
        {
            LoadedIndices.Add(s.buildIndex);
            ProgressionsAtLoad.Add(Progressions().Count);
        };
        return scene;
    }

    /// <summary>Waits for the title screen after the logo and presses its Play button; false when it never opened.</summary>
    protected static bool PressPlay(float within = 2f)
    {
        if (!Host.RunUntil(() => TitleScreen.instance is { isOpen: true }, within)) return false;
        TitleScreen.instance!.playButton!.Click();
        return true;
    }

    protected List<JsonElement> AnalyticsLines()
    {
        var path = Path.Combine(DataDir, Analytics.FileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>The progression events as "Status Name", oldest first.</summary>
    protected List<string> Progressions() => AnalyticsLines()
        .Where(e => e.GetProperty("event").GetString() == "progression")
        .Select(e => e.GetProperty("status").GetString() + " " + e.GetProperty("progression").GetString())
        .ToList();

    protected int AnalyticsInitialisations() => AnalyticsLines().Count(e => e.GetProperty("event").GetString() == "initialize");
}
