using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using ZarnGames.SaveSystem;

namespace Hearthwood.Desktop;

/// <summary>Loads the game's content (the build list; scenes read their files when loaded) and reloads the running scene from disk.</summary>
internal static class GameContent
{
    /// <summary>Registers the game's types and reads the build list; every problem found, one per line.</summary>
    public static IReadOnlyList<string> Load()
    {
        Host.RegisterContentAssembly(typeof(GameManager).Assembly);
        try
        {
            Host.SetBuildList(Host.LoadBuildList());
            // The levels' files are parsed while the logo shows, and their templates built one a
            // frame, so no level's load waits for either.
            _ = Host.WarmUpContent();
            Host.PreloadTemplates();
        }
        catch (ContentException e)
        {
            return e.Problems;
        }
        return SceneManager.sceneCountInBuildSettings == 0 ? ["content: build.json lists no scenes"] : [];
    }

    /// <summary>
    /// The names of the files the game keeps in its data directory: prefs, analytics, the log, the
    /// lock, and the stored file of every data asset of the content (any of them may be a saved value).
    /// </summary>
    public static IEnumerable<string> KeptFileNames(string? contentRoot)
    {
        string[] fixedNames = [Prefs.FileName, Analytics.FileName, Launcher.LogFileName, DataDirectoryLock.FileName];
        var assets = Path.Combine(contentRoot ?? Host.ContentRoot, "assets");
        var assetNames = Directory.Exists(assets)
            ? Directory.EnumerateFiles(assets, "*.json", SearchOption.AllDirectories).Select(f => Saveable.StoredFileName(Path.GetFileNameWithoutExtension(f)))
            : [];
        return fixedNames.Concat(assetNames);
    }

    /// <summary>
    /// Reads the active scene's file and templates again and swaps it in; with problems the running
    /// scene stays. With <paramref name="keepPlace"/> the character is put back where it stood, so
    /// the camera that follows it stays where it is: a designer saving a file keeps looking at it.
    /// </summary>
    public static void ReloadActiveScene(bool keepPlace = false)
    {
        var index = SceneManager.activeSceneBuildIndex;
        if (index < 0) return;
        var stood = keepPlace && PlayerMovementJoystickExample.Instance is { } before
            ? (before.transform.position, before.transform.rotation)
            : ((Vector3, Quaternion)?)null;
        Host.ClearTemplateCache();
        try
        {
            Host.LoadSceneNow(index);
            Log.Info($"Reloaded scene {index} from disk.");
        }
        catch (ContentException e)
        {
            Log.Error($"Scene {index} was not reloaded; its content has problems:");
            foreach (var problem in e.Problems) Log.Error(problem);
            return;
        }
        if (stood is var (position, rotation) && PlayerMovementJoystickExample.Instance is { } after)
        {
            if (after._agent != null) after._agent.Warp(position);
            else after.transform.position = position;
            after.transform.rotation = rotation;
        }
    }
}
