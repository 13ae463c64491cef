/*
 * Pins down the text decorators, the silent log calls and the delayed calls of ZarnUtility. The
 * delay tests load a scene with a GameManager, queue a counter through FunctionDelayer, then step
 * the host and read the counter. The manager carries the wait, so a call depends on its presence
 * and its lifetime.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Util;

public sealed class ZarnUtilityTests : GameTestBase
{
    [Fact]
    public void Decorators_wrap_the_text_in_rich_text_tags()
    {
        // Color puts a space between the opening tag and the text, even when the text is empty;
        // Bold and Italic add none.
        Assert.Equal("<color=red> abc</color>", ZarnUtility.Color("abc", "red"));
        Assert.Equal("<color=#00FF00> </color>", ZarnUtility.Color("", "#00FF00"));
        Assert.Equal("<b></b>", ZarnUtility.Bold(""));
        Assert.Equal("<i>Zarn</i>", ZarnUtility.Italic("Zarn"));
        Assert.Equal("<b><i><color=blue> x</color></i></b>", ZarnUtility.Bold(ZarnUtility.Italic(ZarnUtility.Color("x", "blue"))));
    }

    [Fact]
    public void Log_operations_and_the_debug_examples_write_nothing()
    {
        LoadScene(s => s.CreateObject("Debug").AddComponent<DebugExamples>());
        ZarnUtility.Log(null, "plain");
        ZarnUtility.LogSuccess(this, 42);
        ZarnUtility.LogError(this, ZarnUtility.Bold("bad"));
        Host.Step(2);

        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("Zarn", StringComparison.Ordinal)
            || l.Message.Contains("plain", StringComparison.Ordinal) || l.Message.Contains("bad", StringComparison.Ordinal));
        Assert.DoesNotContain(Logs.Lines, l => l.Level > LogLevel.Info);
    }

    [Fact]
    public void A_delay_of_zero_runs_on_the_next_frame_not_during_the_call()
    {
        LoadScene(s => s.CreateObject("Game").AddComponent<GameManager>());
        var calls = 0;

        // Even with no delay the action must not run inside FunctionDelayer, so a caller can
        // finish its own work first.
        ZarnUtility.FunctionDelayer(() => calls++, 0f);
        Assert.Equal(0, calls);

        Host.Step(1);
        Assert.Equal(1, calls);
        Host.Step(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_delayed_call_waits_its_scaled_seconds_and_not_while_paused()
    {
        LoadScene(s => s.CreateObject("Game").AddComponent<GameManager>());
        var calls = 0;
        ZarnUtility.FunctionDelayer(() => calls++, 0.5f);

        // The unpaused frames are what count: 15 + 14 = 29 fall just short of 0.5 seconds and 31
        // are past it. The 60 frames at time scale 0 add nothing.
        Host.Step(15);
        Time.timeScale = 0f;
        Host.Step(60);
        Assert.Equal(0, calls);

        Time.timeScale = 1f;
        Host.Step(14);
        Assert.Equal(0, calls);
        Host.Step(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Without_a_game_manager_the_call_never_runs()
    {
        LoadScene(s => s.CreateObject("Nothing"));
        var calls = 0;
        // With no manager to carry the wait, the call is dropped quietly: no exception, no error
        // in the log.
        ZarnUtility.FunctionDelayer(() => calls++, 0f);
        Host.Step(30);
        Assert.Equal(0, calls);
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_call_dies_with_the_game_manager_that_runs_it()
    {
        GameManager manager = null!;
        LoadScene(s => manager = s.CreateObject("Game").AddComponent<GameManager>());
        var calls = 0;
        ZarnUtility.FunctionDelayer(() => calls++, 0.2f);

        // Sixty frames are far more than the 0.2 seconds asked for, so a count of 0 means the call
        // was lost and is not merely late.
        SceneObject.Destroy(manager.gameObject);
        Host.Step(60);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void An_empty_action_is_accepted_and_fails_in_the_engine_when_the_wait_ends()
    {
        LoadScene(s => s.CreateObject("Game").AddComponent<GameManager>());
        // The null is not checked when queued. It surfaces as a single logged error once the wait
        // ends, and the test's own stepping carries on.
        ZarnUtility.FunctionDelayer(null!, 0.1f);
        Assert.Empty(Logs.Messages(LogLevel.Error));

        Host.Step(10);

        Assert.Single(Logs.Messages(LogLevel.Error));
    }
}
