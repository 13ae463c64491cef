/*
 * Exercises the analytics log and the social service through their static entry points, on top of
 * one empty scene. The analytics tests raise events and read the file back, one JSON document per
 * line. The social tests call Init and then step frames, since completion arrives on a later frame
 * and never inside the call. Warnings are counted through the captured logs.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Tests;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Services;

public sealed class ServiceTests : EngineTestBase
{
    public ServiceTests() => LoadScenes(("Services", _ => { }));

    private sealed class InitialisesSocialInUpdate : Behaviour
    {
        /// <summary>
        /// -1 stands for "not yet"; Update also uses it to make sure Init is called only once.
        /// </summary>
        public int CompletedOnFrame = -1;
        public int CalledOnFrame = -1;

        protected internal override void Update()
        {
            if (CalledOnFrame >= 0) return;
            CalledOnFrame = Time.frameCount;
            Social.Init(() => CompletedOnFrame = Time.frameCount);
        }
    }

    [Fact]
    public void Analytics_appends_one_timestamped_json_line_per_event()
    {
        var before = DateTime.UtcNow;
        Analytics.SetBuildVersion("1.6");
        Analytics.Initialize();
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Level_001");
        Analytics.NewProgressionEvent(ProgressionStatus.Complete, "Level_001");
        // The quotes in this name must be escaped when written, or the line would not parse as
        // JSON below.
        Analytics.NewProgressionEvent(ProgressionStatus.Fail, "Level_\"042\"");
        var after = DateTime.UtcNow;

        var lines = File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl"));
        // One line for Initialize and one for each of the three progression events.
        Assert.Equal(4, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();

        Assert.Equal("initialize", events[0].GetProperty("event").GetString());
        string?[] statuses = ["Start", "Complete", "Fail"];
        Assert.Equal(statuses, events.Skip(1).Select(e => e.GetProperty("status").GetString()));
        Assert.Equal("Level_\"042\"", events[3].GetProperty("progression").GetString());
        foreach (var e in events)
        {
            Assert.Equal("1.6", e.GetProperty("build").GetString());
            // RoundtripKind keeps the UTC marker of the text; a plain parse would convert to local
            // time and fail the Kind check.
            var time = DateTime.Parse(e.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, time.Kind);
            Assert.InRange(time, before, after);
        }
        Assert.Empty(Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void An_event_before_initialisation_is_kept_with_one_warning()
    {
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Level_007");
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Level_008");

        Assert.Equal(2, File.ReadAllLines(Analytics.FilePath).Length);
        Assert.Single(Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_half_record_left_by_a_failed_append_is_cut_off_so_the_next_record_stands_alone()
    {
        // The second record breaks off without a newline. Initialize must remove it before
        // appending, which leaves the intact first record and the new one: two lines, both
        // "initialize".
        File.WriteAllText(Analytics.FilePath, "{\"time\": \"2026-01-01T00:00:00Z\", \"event\": \"initialize\"}\n{\"time\": \"2026-01");
        Analytics.Initialize();

        var lines = File.ReadAllLines(Analytics.FilePath);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, line => Assert.Equal("initialize", JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()));
    }

    [Fact]
    public void Social_initialisation_completes_on_a_later_frame()
    {
        var completions = 0;
        Social.Init(() => completions++);
        Assert.Equal(0, completions);
        Assert.False(Social.isInitialized);

        Host.Step(1);
        Assert.Equal(1, completions);
        Assert.True(Social.isInitialized);
        // Further frames must not run the callback again.
        Host.Step(3);
        Assert.Equal(1, completions);

        Social.ActivateApp();
        Assert.Equal(1, Social.ActivationCount);
    }

    [Fact]
    public void Social_initialisation_asked_for_during_a_frame_completes_at_the_start_of_the_next()
    {
        var caller = SceneManager.activeScene!.CreateObject("Bridge").AddComponent<InitialisesSocialInUpdate>();
        Host.Step(3);
        // The call comes in Update of frame N, so the callback is due in frame N + 1, even though
        // three frames were stepped.
        Assert.Equal(caller.CalledOnFrame + 1, caller.CompletedOnFrame);
    }

    [Fact]
    public void The_hide_callback_hears_when_the_game_is_hidden_and_shown_again()
    {
        var heard = new List<bool>();
        Social.Init(null, heard.Add);
        Host.Step(1);

        Host.NotifyHidden(true);
        // A repeated notice changes nothing, so the callback must not hear it twice.
        Host.NotifyHidden(true);
        Assert.False(Social.isGameShown);
        Host.NotifyHidden(false);

        // The callback is given whether the game is shown, the opposite of what NotifyHidden
        // takes: hiding reports false.
        Assert.Equal([false, true], heard);
        Assert.True(Social.isGameShown);
    }

    [Fact]
    public void App_activation_before_initialisation_is_refused_with_a_warning()
    {
        Social.ActivateApp();
        Assert.Equal(0, Social.ActivationCount);
        Assert.Single(Logs.Messages(LogLevel.Warning));
    }
}
