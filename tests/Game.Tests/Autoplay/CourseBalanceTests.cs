using Hearthwood.Engine.Hosting;
using Xunit.Abstractions;

namespace Game.Tests.Autoplay;

/// <summary>
/// The course as the built-in player plays it: every level won, a reward at least every 45 s on every seed, and
/// a curve that rises: from the second level on, each level's median time over five seeds is at
/// least a tenth longer than the one before, and the finale takes at most nine minutes.
/// </summary>
public sealed class CourseBalanceTests(ITestOutputHelper output) : GameTestBase
{
    private const int Seeds = 5;
    private const float Limit = 1200f;

    private static List<string> Course() =>
        Host.LoadBuildList().Select(s => s.Name).Where(n => n is not ("Logo" or "Loading" or "Showcase")).ToList();

    [Fact]
    public void The_median_times_rise_level_after_level_with_a_reward_every_45_seconds_and_a_finale_under_nine_minutes()
    {
        var course = Course();
        var medians = new List<float>();
        var stretches = new List<float>();
        foreach (var level in course)
        {
            var plays = Enumerable.Range(1, Seeds).Select(seed => LevelPlay.Play(level, seed, Limit)).ToList();
            Assert.All(plays, p => Assert.True(p.won, $"{level} seed {p.seed} not won in {Limit} s"));
            medians.Add(LevelPlay.Median(plays.Select(p => p.seconds)));
            stretches.Add(plays.Max(p => p.longestWithoutReward));
            output.WriteLine($"{level}: median {medians[^1]:0} s ({string.Join(", ", plays.Select(p => p.seconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))}), longest without a reward {stretches[^1]:0.0} s on its worst seed");
        }

        for (var i = 0; i < course.Count; i++)
            Assert.True(stretches[i] <= 45f, $"{course[i]} goes {stretches[i]:0.0} s without a reward on one of its seeds");

        // The tutorial is short on purpose; the curve starts with the level after it.
        for (var i = 2; i < medians.Count; i++)
            Assert.True(medians[i] >= 1.1f * medians[i - 1], $"{course[i]} takes {medians[i]:0} s, not a tenth more than {course[i - 1]}'s {medians[i - 1]:0} s");
        Assert.True(medians[^1] <= 540f, $"the finale takes {medians[^1]:0} s");
    }

    public static TheoryData<string> Levels() => new(Course());

    [Theory]
    [MemberData(nameof(Levels))]
    public void After_a_minute_of_a_person_wandering_with_the_joystick_the_built_in_player_takes_over_and_wins(string level)
    {
        var play = LevelPlay.Play(level, 3, Limit, new RandomJoystick(level.Sum(c => c)), 60f);

        output.WriteLine($"{level}: won {play.won} in {play.seconds:0} s");
        Assert.True(play.won, $"{level} not won {Limit} s after the hand-over");
    }

    [Fact]
    public void In_the_tutorial_a_player_who_skips_every_glide_is_without_control_for_at_most_a_third_of_it()
    {
        var play = LevelPlay.Play("Tutorial", 1, 300f);

        Assert.True(play.won);
        Assert.True(play.withoutControl <= play.seconds / 3f, $"{play.withoutControl:0.0} s of {play.seconds:0.0} s without control");
    }
}
