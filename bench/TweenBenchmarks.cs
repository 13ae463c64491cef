using BenchmarkDotNet.Attributes;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Bench;

/// <summary>One frame of 10,000 running tweens of the kinds the game uses; the goal is at most 0.3 ms and no allocation.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int TweenCount = 10_000;

    [GlobalSetup]
    public void Setup()
    {
        Host.Reset();
        Host.SetDataPath(Path.Combine(Path.GetTempPath(), "hw-bench-tweens"));
        Host.SetBuildList([new SceneDefinition("Bench", _ => { })]);
        var scene = Host.LoadSceneNow(0);
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.7f, 1.1f), new Keyframe(1f, 1f));
        for (var i = 0; i < TweenCount; i++)
        {
            var t = scene.CreateObject("Item " + i).transform;
            t.position = new Vector3(i % 100, 0f, i / 100);
            // Endless loops keep every tween running however often the frame is measured.
            _ = (i % 4) switch
            {
                0 => Tween.LocalMove(t, new Vector3(1f, 2f, 3f), 0.5f).SetRelative().SetLoops(-1, LoopType.Yoyo),
                1 => Tween.MoveY(t, 1.5f, 1.5f).SetRelative().SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo),
                2 => Tween.RotateAround(t, Vector3.UnitY, 3f, 0.1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental),
                _ => Tween.Scale(t, 2f, 0.3f).SetEase(curve).SetLoops(-1, LoopType.Yoyo),
            };
        }
        // Past the start: every tween has read its start values.
        Host.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => Host.Reset();

    [Benchmark]
    public void AdvanceTenThousandTweensOneFrame() => Host.AdvanceTweens(1f / 60f);
}
