using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// A reshape of the code keeps the game as it plays: the built-in player's course run of
/// reference/CourseRun.args records the same input, and that input replays to the same dump and
/// analytics, as the committed reference. A change meant to change the run (a level, a price, a
/// choice of the built-in player) rewrites the reference with reference/regenerate.sh.
/// </summary>
public sealed partial class ReferenceCourseRunTests : ProgramRunTest
{
    private const string Regenerate = "if the change is meant to change how the course plays, rewrite the reference with tests/Desktop.Tests/reference/regenerate.sh";

    private static string Reference(string name) => Path.Combine(ProgramRun.ProgramDirectory, "reference", name);

    private static string[] Args => File.ReadAllLines(Reference("CourseRun.args")).Where(l => l.Length > 0).ToArray();

    [Fact]
    public void The_built_in_player_plays_the_reference_course_run_as_recorded()
    {
        var run = ProgramRun.Start([.. Args, "--data-dir", DataDir, "--record", PathOf("run.jsonl"), "--dump", PathOf("dump.json")]);

        Assert.True(run.ExitCode == 0, run.Error);
        AssertSame("CourseRun.jsonl", File.ReadAllText(PathOf("run.jsonl")));
        AssertSame("CourseRun.dump.json", File.ReadAllText(PathOf("dump.json")));
        AssertSame("CourseRun.analytics.jsonl", Analytics(DataDir));
    }

    [Fact]
    public void The_reference_recording_replays_to_the_reference_dump_and_analytics()
    {
        var run = ProgramRun.Start(["--headless", "--input", Reference("CourseRun.jsonl"), "--data-dir", DataDir, "--dump", PathOf("dump.json")]);

        Assert.True(run.ExitCode == 0, run.Error);
        AssertSame("CourseRun.dump.json", File.ReadAllText(PathOf("dump.json")));
        AssertSame("CourseRun.analytics.jsonl", Analytics(DataDir));
    }

    private static void AssertSame(string reference, string actual)
    {
        var expected = File.ReadAllText(Reference(reference)).Split('\n');
        var lines = actual.Split('\n');
        var first = Enumerable.Range(0, Math.Max(expected.Length, lines.Length))
            .FirstOrDefault(i => i >= expected.Length || i >= lines.Length || expected[i] != lines[i], -1);
        if (first >= 0)
            Assert.Fail($"{reference} differs from line {first + 1}: expected `{At(expected, first)}`, got `{At(lines, first)}`; {Regenerate}");
    }

    private static string At(string[] lines, int i) => i < lines.Length ? lines[i] : "(end)";

    // The wall-clock time of each event is the one thing two runs do not share.
    private static string Analytics(string dataDir) => WallClock().Replace(File.ReadAllText(Path.Combine(dataDir, "analytics.jsonl")), "");

    [GeneratedRegex("\"time\":\"[^\"]*\",?")]
    private static partial Regex WallClock();
}
