/*
 * Gathers every content problem in one pass and turns the result into an exit code. Run passes two
 * shared lists to its helpers, which append messages instead of stopping at the first bad file.
 * Problems go to standard error and give BadInput, while warnings go to standard output and leave
 * the result Ok.
 */
using System.Globalization;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Desktop;

/// <summary>
/// --check: loads every scene of the build list, every template and every data asset, runs their
/// content checks and the level rules, and runs no frame. Saves and prefs that loading touches go
/// to a scratch folder, so checking never changes a player's data.
/// </summary>
internal static class ContentCheck
{
    public static int Run()
    {
        var scratch = Directory.CreateTempSubdirectory("hearthwood-check-");
        Host.SetDataPath(scratch.FullName);
        Host.RecordContentSites = true;
        try
        {
            var problems = new List<string>();
            var warnings = new List<string>();
            problems.AddRange(GameContent.Load());
            // A build list that failed to load leaves no scenes to walk, so the summary then says
            // 0 scenes; templates and assets are still checked.
            var scenes = problems.Count == 0 ? SceneManager.sceneCountInBuildSettings : 0;
            for (var i = 0; i < scenes; i++) CheckScene(i, problems, warnings);
            var templates = Host.TemplateNames();
            foreach (var name in templates) Collect(problems, () => Host.LoadTemplate(name));
            var assets = Host.AssetNames();
            foreach (var name in assets) Collect(problems, () => Host.LoadAsset(name));

            var counts = string.Format(CultureInfo.InvariantCulture, "content: {0} scenes, {1} templates, {2} assets", scenes, templates.Count, assets.Count);
            foreach (var w in warnings.Distinct()) Console.WriteLine(w);
            // Equal messages collapse into one: three entries, two of them equal, print two lines
            // and "2 problems".
            var distinct = problems.Distinct().ToList();
            if (distinct.Count == 0)
            {
                Console.WriteLine(warnings.Count == 0 ? $"{counts}: no problems" : $"{counts}: no problems, {Count(warnings.Distinct().Count(), "warning")}");
                return ExitCode.Ok;
            }
            foreach (var p in distinct) Console.Error.WriteLine(p);
            Console.Error.WriteLine($"{counts}: {Count(distinct.Count, "problem")}");
            return ExitCode.BadInput;
        }
        finally
        {
            Host.RecordContentSites = false;
            // A scratch folder that cannot be deleted is left behind, because an exception here
            // would replace the exit code.
            try { scratch.Delete(recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void CheckScene(int index, List<string> problems, List<string> warnings)
    {
        try
        {
            Host.LoadSceneNow(index);
        }
        catch (ContentException e)
        {
            // The level rules read the active scene, so they must not run after a failed load.
            problems.AddRange(e.Problems);
            return;
        }
        foreach (var f in LevelRules.CheckActiveScene())
        {
            // Without a recorded site the message falls back to the scene index and object name,
            // as in "scene 2: Door".
            var site = Host.ContentSiteOf(f.about) ?? $"scene {index}: {f.about.gameObject.name}";
            if (f.warning) warnings.Add($"{site}: warning: {f.message}");
            else problems.Add($"{site}: {f.message}");
        }
    }

    /// <summary>
    /// Only ContentException becomes messages; any other exception ends the check, after Run's
    /// cleanup.
    /// </summary>
    private static void Collect(List<string> problems, Action load)
    {
        try { load(); }
        catch (ContentException e) { problems.AddRange(e.Problems); }
    }

    /// <summary>
    /// Adds a plain "s" unless n is 1, so 0 gives "0 problems".
    /// </summary>
    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";
}
