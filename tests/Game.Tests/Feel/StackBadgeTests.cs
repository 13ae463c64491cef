/*
 * Plays the game scene frame by frame and checks the badge at the player's stack and the cues
 * heard when the stack fills or the player walks. A Recorder takes the place of the sound player
 * before the scene loads, so its list holds the cues from loading onwards. Tests change the stack,
 * a source or the input, step the host, then read the badge and that list. The list is not cleared
 * during a test, so later counts include earlier cues.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Feel;

public sealed class StackBadgeTests : GameTestBase
{
    private sealed class Recorder : ISoundPlayer
    {
        public List<string> Played { get; } = new();
        public void Play(string name) => Played.Add(name);
    }

    /// <summary>The play scene with the camera where the badge shows, and the sounds it plays recorded.</summary>
    private static (Recorder Sounds, PlayScene Play, StackBadge Badge, PlayerManager Stack) LoadWithBadge()
    {
        var sounds = new Recorder();
        Host.SetSoundPlayer(sounds);
        var play = PlayScene.Load();
        play.camera.transform.position = new Vector3(0f, 10.7f, -9f);
        return (sounds, play, SceneObject.FindObjectOfType<StackBadge>()!, PlayerManager.Instance!);
    }

    [Fact]
    public void The_badge_counts_the_stack_says_MAX_when_full_with_one_soft_cue_and_hides_when_empty()
    {
        var (sounds, play, badge, stack) = LoadWithBadge();
        stack.stackCapacity = 3;
        Host.Step(1);
        Assert.False(badge.badge!.activeSelf);

        stack.StackAnItem(Spawn("Log", Vector3.Zero));
        Host.Step(1);
        Assert.True(badge.badge!.activeInHierarchy);
        // The label reads count over capacity, so one log with room for three gives 1/3.
        Assert.Equal("1/3", badge.label!.text);
        // It floats above the stack on the screen.
        var anchor = play.camera.WorldToScreenPoint(stack.stackPos!.position);
        Assert.True(badge.transform.position.Y > anchor.Y, $"badge at {badge.transform.position}, stack at {anchor}");

        stack.StackAnItem(Spawn("Log", Vector3.Zero));
        stack.StackAnItem(Spawn("Log", Vector3.Zero));
        Host.Step(1);
        Assert.Equal("MAX", badge.label!.text);
        Assert.True(badge.isFull);
        // Thirty more frames at full must add no cue: the count of one covers the whole run since
        // loading.
        Host.Step(30);
        Assert.Single(sounds.Played, GameCues.StackFull);

        // The loop walks a copy, so it still works if destroying an item alters the list; the list
        // is then cleared by hand.
        foreach (var item in stack.rawMatStackList.ToArray()) SceneObject.Destroy(item);
        stack.rawMatStackList.Clear();
        Host.Step(1);
        Assert.False(badge.badge!.activeSelf);
        Assert.False(badge.isFull);
    }

    [Fact]
    public void A_full_stack_meeting_a_source_shakes_the_badge_with_its_cue_once_per_meeting()
    {
        var (sounds, _, badge, stack) = LoadWithBadge();
        stack.stackCapacity = 2;
        stack.StackAnItem(Spawn("Log", Vector3.Zero));
        stack.StackAnItem(Spawn("Log", Vector3.Zero));
        // A second of rest gives a settled X to measure the shake from.
        Host.RunFor(1f);
        var still = badge.transform.position.X;
        Assert.Single(sounds.Played, GameCues.StackFull);

        var tree = Spawn("TreeSource", new Vector3(0f, 0f, 1.2f));
        var swing = 0f;
        for (var i = 0; i < 20; i++)
        {
            Host.Step(1);
            // Keeps the widest sideways offset of the 20 frames, since a shake passes back through
            // its rest position and one reading could miss it.
            swing = MathF.Max(swing, MathF.Abs(badge.transform.position.X - still));
        }
        Assert.True(swing > 2f, $"the badge swung {swing:0.0} px");
        // One cue from filling the stack and one from meeting the tree.
        Assert.Equal(2, sounds.Played.Count(n => n == GameCues.StackFull));
        Host.RunFor(1f);
        Assert.Equal(still, badge.transform.position.X, 0.01f);
        Assert.Equal(2, sounds.Played.Count(n => n == GameCues.StackFull));
        // With the tree still there, the unchanged count shows that a lasting meeting does not
        // repeat the cue.
        Assert.True(tree.activeInHierarchy);
    }

    [Fact]
    public void Running_steps_audibly_and_standing_is_quiet()
    {
        var sounds = new Recorder();
        Host.SetSoundPlayer(sounds);
        PlayScene.Load();
        Host.RunFor(1f);
        Assert.DoesNotContain(GameCues.Footstep, sounds.Played);
        // W goes down at time 0 and the script has no key-up, so the player runs for the whole
        // second.
        Host.SetInputBackend(Host.ParseInputScript("{\"t\": 0, \"type\": \"keydown\", \"key\": \"W\"}\n"));
        Host.RunFor(1f);
        var steps = sounds.Played.Count(n => n == GameCues.Footstep);
        Assert.InRange(steps, 3, 5);
    }
}
