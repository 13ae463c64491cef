using BenchmarkDotNet.Attributes;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Bench;

/// <summary>
/// One fixed step of contacts in a busy level: 2,000 colliders on a 100 x 100 field, of which some
/// trigger spheres wander about (characters, pickups) among still solid and trigger volumes: 100 of
/// them, or a few, as a level with its player and helpers walking among still scenery.
/// </summary>
[MemoryDiagnoser]
public class ContactStepBenchmark
{
    private const int Total = 2000;
    private const float Field = 100f;

    [Params(100, 4)]
    public int Moving { get; set; }

    private readonly List<Transform> _movers = new();
    private readonly List<Vector3> _headings = new();

    [GlobalSetup]
    public void Setup()
    {
        Host.Reset();
        _movers.Clear();
        _headings.Clear();
        Rng.InitState(1);
        Host.SetBuildList([new SceneDefinition("bench", _ => { })]);
        var scene = Host.LoadSceneNow(0);
        for (var i = 0; i < Total; i++)
        {
            var o = scene.CreateObject("c" + i);
            o.transform.position = new Vector3(Rng.Range(0f, Field), 0f, Rng.Range(0f, Field));
            if (i < Moving)
            {
                var s = o.AddComponent<SphereCollider>();
                s.radius = 0.75f;
                s.isTrigger = true;
                o.AddComponent<ContactCounter>();
                _movers.Add(o.transform);
                var angle = Rng.Range(0f, MathF.Tau);
                _headings.Add(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 0.07f);
            }
            else if (i % 2 == 0)
            {
                o.transform.eulerAngles = new Vector3(0f, Rng.Range(0f, 360f), 0f);
                var b = o.AddComponent<BoxCollider>();
                b.size = new Vector3(Rng.Range(0.5f, 2f), 1f, Rng.Range(0.5f, 2f));
                b.isTrigger = i % 10 == 0;
            }
            else
            {
                var s = o.AddComponent<SphereCollider>();
                s.radius = Rng.Range(0.3f, 1f);
                s.isTrigger = i % 7 == 0;
            }
        }
        // Settle the sweep order and the contact pool before measuring.
        for (var i = 0; i < 50; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        for (var i = 0; i < _movers.Count; i++)
        {
            var t = _movers[i];
            var p = t.position + _headings[i];
            if (p.X < 0f || p.X > Field || p.Z < 0f || p.Z > Field)
            {
                _headings[i] = -_headings[i];
                p = t.position;
            }
            t.position = p;
        }
        Host.FixedStep(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => Host.Reset();

    /// <summary>A game behaviour listening to contacts, so dispatch cost is part of the figure.</summary>
    public sealed class ContactCounter : Behaviour
    {
        public int Count;

        protected override void OnTriggerEnter(Collider other) => Count++;
        protected override void OnTriggerStay(Collider other) => Count++;
        protected override void OnTriggerExit(Collider other) => Count++;
    }
}
