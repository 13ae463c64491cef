/*
 * Checks how an Animator plays clips on its layers: when events fire, what happens when a clip
 * ends, and which pose reaches the child transforms. Tests build objects in an empty scene, often
 * through Character, call Play, and let time pass in frames of Dt with Host.Step. EventRecorder
 * notes the frame of each event, so expected values are frame numbers counted from Time.frameCount
 * at the Play. Host is static and is reset before and after each test. The allocation test calls
 * AnimatorSystem.Advance directly instead of stepping the Host.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    // A binary fraction keeps accumulated clip time exact, so event frames are exact.
    private const float Dt = 1f / 16f;

    private readonly string _dataDir;
    private readonly CaptureLogSink _log = new();
    /// <summary>
    /// The empty scene the tests build in. The pose comparison resets the Host and loads scenes of
    /// its own, so it must not use this one.
    /// </summary>
    private readonly Scene _scene;

    public AnimatorTests()
    {
        Host.Reset();
        _dataDir = Directory.CreateTempSubdirectory("hw-anim-").FullName;
        Host.SetDataPath(_dataDir);
        Host.AddLogSink(_log);
        Host.SetBuildList([new SceneDefinition("Test", _ => { })]);
        _scene = Host.LoadSceneNow(0);
    }

    public void Dispose()
    {
        Host.RemoveLogSink(_log);
        Host.Reset();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// A length of 0 leaves the clip to take its length from its last key or event.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop, AnimationEvent[] events, params AnimationTrack[] tracks) =>
        new() { name = name, length = length, loop = loop, events = events.ToList(), tracks = tracks.ToList() };

    /// <summary>
    /// Turns the arm about X at an even rate between two keys: from 0 to 90 over 0.75 s it reads 60
    /// at 0.5 s. The path starts below the object that holds the Animator.
    /// </summary>
    private static AnimationTrack ArmRotation(float fromX, float toX, float length) =>
        new("Body/ArmR", TrackProperty.Rotation, new TrackKey(0f, new Vector3(fromX, 0, 0)), new TrackKey(length, new Vector3(toX, 0, 0)));

    /// <summary>A character with Body/ArmR, idle and run loops on the base layer and a 0.75 s swing on layer 1.</summary>
    private (Animator Anim, EventRecorder Events, Transform Arm) Character()
    {
        var root = _scene.CreateObject("Character");
        // The names Body and ArmR have to match the track path in ArmRotation, or the clips would
        // find no transform to turn.
        var body = _scene.CreateObject("Body");
        body.transform.SetParent(root.transform, false);
        var arm = _scene.CreateObject("ArmR");
        arm.transform.SetParent(body.transform, false);

        // The recorder sits on the Animator's own object, since that is where events are
        // delivered.
        var events = root.AddComponent<EventRecorder>();
        var anim = root.AddComponent<Animator>();
        var idle = Clip("Idle", 1f, true, [], ArmRotation(5, 5, 1f));
        var run = Clip("Run", 0.5f, true, [], ArmRotation(-30, 30, 0.5f));
        var slash = Clip("Slash", 0.75f, false,
            [new AnimationEvent(0.2f, "Begin"), new AnimationEvent(0.5f, "Blow"), new AnimationEvent(0.75f, "End")],
            ArmRotation(0, 90, 0.75f));
        // Idle and Run share layer 0, so playing one replaces the other, while Slash on layer 1
        // runs beside them. Idle is the default that layer 0 falls back to.
        anim.states =
        [
            new AnimatorState("Idle", idle, 0, isDefault: true),
            new AnimatorState("Run", run),
            new AnimatorState("Slash", slash, 1),
        ];
        return (anim, events, arm.transform);
    }

    [Fact]
    public void Events_fire_once_per_play_on_the_frame_that_reaches_their_time()
    {
        var (anim, events, _) = Character();
        Host.Step(1, Dt);
        // Taken after the step and before Play, so the clip's first advance happens on frame start
        // + 1.
        var start = Time.frameCount;

        anim.Play("Slash");
        // The swing lasts only 12 frames; the rest would reveal an event that fired again after
        // the end.
        Host.Step(30, Dt);

        // 0.2 s is reached on the 4th frame (0.25 s), 0.5 s on the 8th, the end at 0.75 s on the 12th.
        Assert.Equal([start + 4], events.Frames("Begin"));
        Assert.Equal([start + 8], events.Frames("Blow"));
        Assert.Equal([start + 12], events.Frames("End"));
        Assert.Equal(["Begin", "Blow", "End"], events.Calls.Select(c => c.Name));
    }

    [Fact]
    public void An_ended_upper_layer_goes_idle_and_a_new_play_starts_over()
    {
        var (anim, events, _) = Character();
        anim.Play("Slash");
        // 12 frames of 1/16 s make exactly 0.75 s, and the layer is already empty on the frame
        // that reaches the clip's length.
        Host.Step(12, Dt);
        Assert.Null(anim.GetCurrentState(1));
        Assert.False(anim.IsPlaying("Slash"));
        Assert.Equal("Idle", anim.GetCurrentState(0)?.name);

        var replay = Time.frameCount;
        anim.Play("Slash");
        // Play sets the time back at once, before any frame has run.
        Assert.Equal(0f, anim.GetTime(1));
        Host.Step(12, Dt);
        Assert.Equal(2, events.Count("Blow"));
        // Index 1 is the second swing's Blow, again 8 frames after its own Play.
        Assert.Equal(replay + 8, events.Frames("Blow")[1]);
    }

    [Fact]
    public void Playing_the_state_a_layer_already_plays_continues_it()
    {
        var (anim, events, _) = Character();
        anim.Play("Slash");
        Host.Step(6, Dt);
        anim.Play("Slash");
        // The second Play left the time at 6/16 = 0.375 s, half of 0.75 s. A restart would read 0
        // here, fire Begin twice and keep End from coming within the 12 frames.
        Assert.Equal(6 * Dt, anim.GetTime(1));
        Assert.Equal(0.5f, anim.GetNormalizedTime(1));
        Host.Step(6, Dt);

        Assert.Equal(1, events.Count("Begin"));
        Assert.Equal(1, events.Count("End"));
    }

    [Fact]
    public void A_swing_on_the_upper_layer_survives_base_layer_changes()
    {
        var (anim, events, arm) = Character();
        anim.Play("Slash");
        var start = Time.frameCount;
        Host.Step(3, Dt);
        anim.Play("Run");
        Host.Step(3, Dt);
        anim.Play("Idle");
        Host.Step(2, Dt);

        Assert.Equal("Slash", anim.GetCurrentState(1)?.name);
        // 3 + 3 + 2 frames make 8/16 s, so neither change on the base layer has touched the
        // swing's time.
        Assert.Equal(0.5f, anim.GetTime(1));
        // The swing's pose wins over the base layer on the arm: 90 degrees * 0.5 / 0.75.
        Assert.Equal(60f, arm.localEulerAngles.X, 0.01f);
        anim.Play("Run");
        // Frame 18 after the Play, past the swing's end on frame 12, with Run still looping below.
        Host.Step(10, Dt);

        Assert.Equal([start + 4], events.Frames("Begin"));
        Assert.Equal([start + 8], events.Frames("Blow"));
        Assert.Equal([start + 12], events.Frames("End"));
        Assert.Equal("Run", anim.GetCurrentState(0)?.name);
    }

    [Fact]
    public void Once_the_upper_layer_is_idle_the_base_layer_drives_the_arm_again()
    {
        var (anim, _, arm) = Character();
        anim.Play("Slash");
        // The swing ends on frame 12 and one more frame runs with layer 1 idle, so the arm reads
        // Idle's constant 5 degrees and not the swing's last 90.
        Host.Step(13, Dt);
        Assert.Equal(5f, arm.localEulerAngles.X, 0.01f);
    }

    /// <summary>
    /// Poses are written only when a transform they place is looked at; whenever that is, it reads
    /// what writing every pose at once gives. The script switches states on both layers, lets a
    /// short base clip end while the swing drives the same arm, and bobs the body under the hand.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(1000)]
    public void A_pose_read_at_any_time_is_the_one_written_every_frame_gives(int readEvery)
    {
        // Plays the same script in a fresh Host and returns the poses it read. Both runs read on
        // the same frames, so the two lists can be compared entry by entry.
        List<(Quaternion Arm, Vector3 Hand, Vector3 Body)> Run(bool everyFrame)
        {
            Host.Reset();
            Host.SetBuildList([new SceneDefinition("Test", _ => { })]);
            var scene = Host.LoadSceneNow(0);
            // With change tracking off every pose is written at once, which makes that run the
            // reference.
            Host.SetChangeTracking(!everyFrame);
            try
            {
                var root = scene.CreateObject("Character");
                var body = scene.CreateObject("Body");
                body.transform.SetParent(root.transform, false);
                var arm = scene.CreateObject("ArmR");
                arm.transform.SetParent(body.transform, false);
                var hand = scene.CreateObject("Hand");
                hand.transform.SetParent(arm.transform, false);
                // The offset from the arm makes the hand's world position depend on the arm's
                // rotation and the body's bob together, though no track drives the hand itself.
                hand.transform.localPosition = new Vector3(0f, -0.5f, 0f);
                var anim = root.AddComponent<Animator>();
                var bob = new AnimationTrack("Body", TrackProperty.Position, new TrackKey(0f, Vector3.Zero), new TrackKey(0.25f, new Vector3(0f, 0.1f, 0f)), new TrackKey(0.5f, Vector3.Zero));
                anim.states =
                [
                    new AnimatorState("Idle", Clip("Idle", 1f, true, [], ArmRotation(5, 9, 1f)), 0, isDefault: true),
                    new AnimatorState("Run", Clip("Run", 0.5f, true, [], ArmRotation(-30, 30, 0.5f), bob)),
                    new AnimatorState("Wave", Clip("Wave", 0.25f, false, [], ArmRotation(0, 45, 0.25f))),
                    new AnimatorState("Slash", Clip("Slash", 0.75f, false, [], ArmRotation(0, 90, 0.75f)), 1),
                ];
                // Keys are frame numbers, and Play comes before that frame's step. The swing of
                // frame 5 takes 12 steps and ends in frame 16, so the Play at 17 starts a new one.
                // Wave, begun at 16, lasts 4 steps and ends in frame 19 under that second swing.
                var plays = new Dictionary<int, string> { [2] = "Run", [5] = "Slash", [9] = "Idle", [13] = "Run", [16] = "Wave", [17] = "Slash", [30] = "Wave", [40] = "Run" };
                var read = new List<(Quaternion, Vector3, Vector3)>();
                for (var frame = 0; frame < 60; frame++)
                {
                    if (plays.TryGetValue(frame, out var state)) anim.Play(state);
                    Host.Step(1, Dt);
                    // The last frame is read whatever the interval: with 1000 only frames 0 and 59
                    // are, so the poses of the 58 frames between go unread.
                    if (frame % readEvery == 0 || frame == 59)
                        read.Add((arm.transform.localRotation, hand.transform.position, body.transform.localPosition));
                }
                return read;
            }
            finally
            {
                // The switch is static and would stay off for later tests if a run threw before
                // reaching this point.
                Host.SetChangeTracking(true);
            }
        }

        // Compares without a tolerance: a pose written late must equal the reference exactly.
        Assert.Equal(Run(everyFrame: true), Run(everyFrame: false));
    }

    [Fact]
    public void A_non_looping_base_state_returns_to_the_default_state()
    {
        var (anim, _, _) = Character();
        var wave = Clip("Wave", 0.25f, false, []);
        anim.states.Add(new AnimatorState("Wave", wave));
        // Starting from Run shows that the layer goes back to its default state and not to the one
        // played before.
        anim.Play("Run");
        Host.Step(2, Dt);
        anim.Play("Wave");
        // Three frames reach 0.1875 s of the 0.25 s clip, so Wave still plays; the fourth reaches
        // the end.
        Host.Step(3, Dt);
        Assert.True(anim.IsPlaying("Wave"));
        Host.Step(1, Dt);
        Assert.Equal("Idle", anim.GetCurrentState(0)?.name);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_once_per_loop()
    {
        var root = _scene.CreateObject("Mill");
        var events = root.AddComponent<EventRecorder>();
        var anim = root.AddComponent<Animator>();
        var spin = Clip("Spin", 0.5f, true, [new AnimationEvent(0f, "Begin"), new AnimationEvent(0.25f, "Tick")]);
        anim.states = [new AnimatorState("Spin", spin, 0, isDefault: true)];
        var start = Time.frameCount;

        // 32 frames are 2 s, four passes of the 0.5 s clip. Frame 32 also opens the fifth pass,
        // which is why Begin is expected five times and Tick four.
        Host.Step(32, Dt);

        // Each pass of 8 frames: the start event on the frame the pass begins, the middle one 4 frames in.
        Assert.Equal([start + 1, start + 8, start + 16, start + 24, start + 32], events.Frames("Begin"));
        Assert.Equal([start + 4, start + 12, start + 20, start + 28], events.Frames("Tick"));
    }

    [Fact]
    public void A_disabled_animator_is_frozen_and_fires_nothing()
    {
        var (anim, events, arm) = Character();
        anim.Play("Slash");
        // 5/16 = 0.3125 s lies after Begin at 0.2 s and before Blow at 0.5 s.
        Host.Step(5, Dt);
        var pose = arm.localRotation;
        anim.enabled = false;

        Host.Step(40, Dt);
        Assert.Equal(["Begin"], events.Calls.Select(c => c.Name));
        Assert.Equal(5 * Dt, anim.GetTime(1));
        Assert.Equal(pose, arm.localRotation);

        anim.enabled = true;
        var resumed = Time.frameCount;
        // The clip goes on from its fifth frame: Blow, due on the eighth, comes after 3 more
        // frames and End, due on the twelfth, after 7.
        Host.Step(7, Dt);
        Assert.Equal([resumed + 3], events.Frames("Blow"));
        Assert.Equal([resumed + 7], events.Frames("End"));
    }

    [Fact]
    public void A_deactivated_object_keeps_its_place_in_the_clip()
    {
        var (anim, events, _) = Character();
        anim.Play("Slash");
        Host.Step(5, Dt);
        anim.gameObject.SetActive(false);
        Host.Step(20, Dt);
        anim.gameObject.SetActive(true);
        // Only the 5 + 3 active frames count, which lands on Blow at 0.5 s. Had the 20 inactive
        // frames counted too, End would have fired.
        Host.Step(3, Dt);
        Assert.Equal(1, events.Count("Blow"));
        Assert.Equal(0, events.Count("End"));
    }

    [Theory]
    [InlineData(1f, 8)]
    [InlineData(2f, 4)]
    [InlineData(0.5f, 16)]
    public void Speed_scales_when_events_fire(float speed, int blowFrame)
    {
        var (anim, events, _) = Character();
        anim.speed = speed;
        var start = Time.frameCount;
        anim.Play("Slash");
        Host.Step(30, Dt);
        // Blow lies at 0.5 s of clip time. At speed 2 a frame moves the clip 0.125 s and gets
        // there in 4 frames; at 0.5 it moves 0.03125 s and needs 16.
        Assert.Equal([start + blowFrame], events.Frames("Blow"));
    }

    [Fact]
    public void Time_scale_zero_pauses_animation()
    {
        var (anim, events, _) = Character();
        anim.Play("Slash");
        Time.timeScale = 0f;
        Host.Step(30, Dt);
        Assert.Empty(events.Calls);
        Assert.Equal(0f, anim.GetTime(1));
    }

    [Fact]
    public void Tracks_drive_position_rotation_scale_and_active_of_children()
    {
        var root = _scene.CreateObject("Door");
        var panel = _scene.CreateObject("Panel");
        panel.transform.SetParent(root.transform, false);
        var glow = _scene.CreateObject("Glow");
        glow.transform.SetParent(panel.transform, false);
        // Starts inactive, so only the track's key at 0.5 s can switch it on.
        glow.SetActive(false);
        var anim = root.AddComponent<Animator>();
        // Paths start at the Animator's object: the empty one drives the door itself, and
        // Panel/Glow a grandchild.
        var open = Clip("Open", 1f, false, [],
            new AnimationTrack("Panel", TrackProperty.Position, new TrackKey(0f, Vector3.Zero), new TrackKey(1f, new Vector3(2, 0, 4))),
            new AnimationTrack("Panel", TrackProperty.Rotation, new TrackKey(0f, Vector3.Zero), new TrackKey(1f, new Vector3(0, 90, 0))),
            new AnimationTrack("", TrackProperty.Scale, new TrackKey(0f, Vector3.One), new TrackKey(1f, new Vector3(3, 3, 3))),
            new AnimationTrack("Panel/Glow", TrackProperty.Active, new TrackKey(0f, Vector3.Zero), new TrackKey(0.5f, Vector3.One)));
        // A state may have no clip. Closed is the default, so nothing overwrites the pose that
        // Open leaves behind.
        anim.states = [new AnimatorState("Closed", null, 0, isDefault: true), new AnimatorState("Open", open)];
        anim.Play("Open");

        // A quarter of the clip: position (2, 0, 4) / 4, rotation 90 / 4 = 22.5 and scale 1 + 2 /
        // 4 = 1.5. Active does not blend; it stays off until its key at 0.5 s.
        Host.Step(4, Dt);
        Assert.Equal(new Vector3(0.5f, 0, 1f), panel.transform.localPosition);
        Assert.Equal(22.5f, panel.transform.localEulerAngles.Y, 0.01f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), root.transform.localScale);
        Assert.False(glow.activeSelf);

        Host.Step(4, Dt);
        Assert.True(glow.activeSelf);

        // After the end the pose holds at the last key and the empty default state drives nothing.
        Host.Step(10, Dt);
        Assert.Equal(new Vector3(2, 0, 4), panel.transform.localPosition);
        Assert.Equal("Closed", anim.GetCurrentState(0)?.name);
    }

    [Fact]
    public void A_missing_event_method_is_reported_once_per_clip_and_function()
    {
        var (anim, events, _) = Character();
        var bad = Clip("Bad", 0.25f, false, [new AnimationEvent(0.1f, "NoSuchMethod"), new AnimationEvent(0.2f, "Blow")]);
        anim.states.Add(new AnimatorState("Bad", bad, 2));
        for (var i = 0; i < 3; i++)
        {
            anim.Play("Bad");
            // The clip lasts 4 frames, so with 5 each Play starts it anew and the missing method
            // comes up three times for a single error. Blow, which follows it in the clip, still
            // arrives every time.
            Host.Step(5, Dt);
        }
        Assert.Single(_log.Messages(LogLevel.Error), m => m.Contains("NoSuchMethod", StringComparison.Ordinal));
        Assert.Equal(3, events.Count("Blow"));
    }

    [Fact]
    public void Events_reach_every_behaviour_of_the_object_that_has_the_method()
    {
        var (anim, first, _) = Character();
        var second = anim.gameObject.AddComponent<EventRecorder>();
        anim.Play("Slash");
        Host.Step(12, Dt);
        Assert.Equal(1, first.Count("Blow"));
        Assert.Equal(1, second.Count("Blow"));
    }

    [Fact]
    public void A_receiver_that_switches_the_animator_off_stops_its_later_events()
    {
        var (anim, events, _) = Character();
        var (other, otherEvents, _) = Character();
        // OnCall runs while the events are being delivered, so the Animator is switched off
        // between Begin and the events after it.
        events.OnCall = name => { if (name == "Begin") anim.enabled = false; };
        var start = Time.frameCount;
        anim.Play("Slash");
        other.Play("Slash");
        // One long frame crosses all three event times at once.
        anim.speed = 20f;
        Host.Step(1, Dt);
        Assert.Equal(["Begin"], events.Calls.Select(c => c.Name));
        Host.Step(12, Dt);
        // The other character plays at normal speed and gets its Blow on time, untouched by the
        // neighbour that was switched off.
        Assert.Equal([start + 8], otherEvents.Frames("Blow"));
    }

    [Fact]
    public void An_exception_in_a_receiver_is_logged_and_play_goes_on()
    {
        var (anim, events, _) = Character();
        events.OnCall = name => { if (name == "Begin") throw new InvalidOperationException("boom"); };
        anim.Play("Slash");
        // Enough frames for the whole swing, so End shows that the exception in Begin did not stop
        // the clip.
        Host.Step(12, Dt);
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(1, events.Count("End"));
    }

    [Fact]
    public void An_unknown_state_is_warned_about_once()
    {
        var (anim, _, _) = Character();
        anim.Play("Dance");
        anim.Play("Dance");
        Assert.Single(_log.Messages(LogLevel.Warning), m => m.Contains("Dance", StringComparison.Ordinal));
        // The failed Play leaves the layer in its default state, which is current even before a
        // frame has run.
        Assert.Equal("Idle", anim.GetCurrentState(0)?.name);
    }

    [Fact]
    public void A_copy_plays_independently_of_its_template()
    {
        var (anim, _, _) = Character();
        anim.speed = 1.5f;
        var copy = SceneObject.Instantiate(anim.gameObject).GetComponent<Animator>()!;
        copy.Play("Slash");
        Host.Step(2, Dt);
        Assert.Equal(1.5f, copy.speed);
        Assert.True(copy.IsPlaying("Slash"));
        Assert.False(anim.IsPlaying("Slash"));
        // The copy has state objects of its own but shares the clips, so a change to a clip would
        // show in both.
        Assert.NotSame(anim.states[0], copy.states[0]);
        Assert.Same(anim.states[0].clip, copy.states[0].clip);
    }

    [Fact]
    public void A_clip_sorts_its_keys_and_events_and_takes_its_length_from_them_when_none_is_given()
    {
        var clip = Clip("Loose", 0f, false,
            [new AnimationEvent(0.9f, "End"), new AnimationEvent(0.1f, "Begin")],
            new AnimationTrack("", TrackProperty.Position, new TrackKey(1.25f, Vector3.One), new TrackKey(0f, Vector3.Zero)));
        // Prepare sorts the keys and events and sets the duration to the latest of them, here the
        // key at 1.25 s and not the event at 0.9 s. Half of that, 0.625 s, samples halfway between
        // the keys.
        clip.Prepare();
        Assert.Equal(1.25f, clip.Duration);
        Assert.Equal("Begin", clip.events[0].functionName);
        Assert.Equal(new Vector3(0.5f), clip.tracks[0].Sample(0.625f));
    }

    [Fact]
    public void Advancing_animators_allocates_nothing_once_warm()
    {
        var (anim, events, _) = Character();
        for (var i = 0; i < 50; i++) Character();
        // Room for the calls is reserved up front, because a growing list would count as an
        // allocation.
        events.Calls.Capacity = 64;
        // Warm-up binds every state and finds the event receivers once.
        foreach (var state in new[] { "Run", "Idle", "Slash" })
        {
            anim.Play(state);
            // 13 advances outlast the 12 of the swing, so each of its events has been delivered
            // once before measuring starts.
            for (var i = 0; i < 13; i++) AnimatorSystem.Advance(Dt);
        }
        // Counts this thread's allocations only. Advance is called directly so that the rest of a
        // Host step does not add to them.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            if (i % 20 == 0) anim.Play(i % 40 == 0 ? "Run" : "Idle");
            if (i % 50 == 0) anim.Play("Slash");
            AnimatorSystem.Advance(Dt);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One Blow from the warm-up and one from each swing started at 0, 50, 100 and 150. Count
        // itself allocates, so it has to come after the measurement.
        Assert.Equal(5, events.Count("Blow"));
    }
}
