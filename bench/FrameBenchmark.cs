using BenchmarkDotNet.Attributes;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Bench;

/// <summary>One whole frame of a scene of 10,000 active objects, each with one behaviour that updates.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int Objects = 10_000;

    [GlobalSetup]
    public void Setup()
    {
        Host.Reset();
        Host.SetBuildList([new SceneDefinition("bench", s =>
        {
            for (var i = 0; i < Objects; i++) s.CreateObject("o" + i).AddComponent<Spinner>();
        })]);
        Host.LoadSceneNow(0);
        Host.Step(2);
    }

    [Benchmark]
    public void Frame() => Host.Frame(Host.DefaultFrameTime);

    /// <summary>The smallest useful update: one field written per frame.</summary>
    public sealed class Spinner : Behaviour
    {
        public float angle;

        protected override void Update() => angle += Time.deltaTime;
    }
}
