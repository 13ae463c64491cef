/*
 * Runs the program with --check on the shipped content and on copies damaged in one known way
 * each, or three at once. CopyOfContent makes the copy, Replace does the damage by exact text, and
 * the test then looks for the problem's file and JSON path in the error output. The three counting
 * methods work out the expected totals from the files on disk, so the program's own counts are
 * checked against something independent.
 */
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>--check: every content problem and level rule broken, with nothing run.</summary>
public sealed partial class ContentCheckTests : ProgramRunTest
{
    private string CopyOfContent()
    {
        var target = PathOf("content");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ProgramRun.ProgramDirectory, "content"), "*", SearchOption.AllDirectories))
        {
            // The path below the content folder is kept, because problems are reported by relative
            // path. File.Copy throws if the target exists, so this can be called once per test
            // directory.
            var destination = Path.Combine(target, Path.GetRelativePath(Path.Combine(ProgramRun.ProgramDirectory, "content"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination);
        }
        return target;
    }

    /// <summary>
    /// Swaps every occurrence of the text, which must match the file to the letter, spacing
    /// included.
    /// </summary>
    private static void Replace(string content, string file, string from, string to)
    {
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        // Fails here if the content has been edited and the text is gone; otherwise the file would
        // stay undamaged and the later failure would mislead.
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_content_has_no_problems()
    {
        var run = ProgramRun.Start(["--check"]);
        Assert.Equal(0, run.ExitCode);
        // The numbers are left open, so adding content does not break the test.
        Assert.Matches(NoProblems(), run.Output.Trim());
        Assert.Equal("", run.Error);
    }

    [Fact]
    public void Three_broken_files_give_three_problems_with_file_and_path()
    {
        var content = CopyOfContent();
        // What the whole content counts up to, from a check of it before the damage.
        var counts = ProgramRun.Start(["--check", "--content", content]).Output.Trim().Replace(": no problems", "", StringComparison.Ordinal);
        // All three damages leave valid JSON: an unknown component type, an unknown shape, and a
        // string where a boolean belongs. They are found by the content rules and not by the JSON
        // parser.
        Replace(content, "scenes/Meadow.json", "{\"type\": \"GameManager\"}", "{\"type\": \"GameManger\"}");
        Replace(content, "templates/world/Trash.json", "\"shape\": \"Cylinder\", \"color\": \"#3E8E5E\"", "\"shape\": \"Barrel\", \"color\": \"#3E8E5E\"");
        Replace(content, "assets/animations/PlayerIdle.json", "\"loop\": true", "\"loop\": \"yes\"");

        var run = ProgramRun.Start(["--check", "--content", content]);

        Assert.Equal(2, run.ExitCode);
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The summary is the last error line and the problems come before it. Damage inside files
        // must not change the counts, so the prefix equals that of the clean check.
        Assert.Equal(counts + ": 3 problems", lines[^1]);
        Assert.Equal("content: " + Scenes(content) + " scenes, " + Templates(content) + " templates, " + Assets(content) + " assets", counts);
        var problems = lines[..^1];
        Assert.Equal(3, problems.Length);
        Assert.Contains(problems, p => p.StartsWith("scenes/Meadow.json: $.objects[", StringComparison.Ordinal) && p.Contains("GameManger", StringComparison.Ordinal));
        // This path is given in full, while the scene's object index above is left open so that
        // objects can be added to the meadow.
        Assert.Contains(problems, p => p.StartsWith("templates/world/Trash.json: $.children[1].components[0].shape: ", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("assets/animations/PlayerIdle.json: $.loop: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_house_that_asks_for_more_than_the_level_gives_is_reported_at_that_level()
    {
        var content = CopyOfContent();
        // The meadow's door: far more metal than its stones can ever be smelted into.
        Replace(content, "scenes/Meadow.json", "\"pieceName\": \"DOOR\", \"requestedMaterials\": [{\"materialType\": \"Plank\", \"requestedAmount\": 6, \"itemIcon\": {\"icon\": \"plank\"}}, {\"materialType\": \"Metal\", \"requestedAmount\": 4,",
            "\"pieceName\": \"DOOR\", \"requestedMaterials\": [{\"materialType\": \"Plank\", \"requestedAmount\": 6, \"itemIcon\": {\"icon\": \"plank\"}}, {\"materialType\": \"Metal\", \"requestedAmount\": 400,");

        var run = ProgramRun.Start(["--check", "--content", content]);

        Assert.Equal(2, run.ExitCode);
        // The complaint about the price must appear once among the errors; lines marked as
        // warnings are left out of the count.
        var problem = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("asks for", StringComparison.Ordinal) && !l.Contains("warning", StringComparison.Ordinal));
        Assert.StartsWith("scenes/Meadow.json: $.objects[", problem, StringComparison.Ordinal);
        // The shortage is stated in Stone, the raw material, although the door asks for Metal.
        Assert.Contains("Stone in all", problem, StringComparison.Ordinal);
        // The door's price is also more than the stack holds: a warning, not a failure of its own.
        Assert.Contains("warning: supplyList[3] asks for 400 Metal, more than the stack holds", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_trader_off_the_walkable_ground_is_reported()
    {
        var content = CopyOfContent();
        // Only the position changes, from [1, 0, 10] to a point far outside the level, so the site
        // is still valid content but nobody can walk to it.
        Replace(content, "scenes/Pasture.json", "\"name\": \"HouseSite\", \"position\": [1, 0, 10]", "\"name\": \"HouseSite\", \"position\": [300, 0, 300]");

        var run = ProgramRun.Start(["--check", "--content", content]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(run.Error.Split('\n'), l => l.StartsWith("scenes/Pasture.json: $.objects[", StringComparison.Ordinal) && l.Contains("'HouseSite' cannot be reached", StringComparison.Ordinal));
    }

    // The build list's scenes: every scene file but the front end's test scene.
    private static int Scenes(string content) =>
        Directory.EnumerateFiles(Path.Combine(content, "scenes"), "*.json", SearchOption.AllDirectories).Count(f => Path.GetFileName(f) != "TestScene.json");

    /// <summary>
    /// Counts subfolders too, as templates are kept in folders such as world.
    /// </summary>
    private static int Templates(string content) =>
        Directory.EnumerateFiles(Path.Combine(content, "templates"), "*.json", SearchOption.AllDirectories).Count();

    private static int Assets(string content) =>
        Directory.EnumerateFiles(Path.Combine(content, "assets"), "*.json", SearchOption.AllDirectories).Count();

    [GeneratedRegex(@"^content: \d+ scenes, \d+ templates, \d+ assets: no problems$")]
    private static partial Regex NoProblems();
}
