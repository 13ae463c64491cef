using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Collisions;

/// <summary>
/// The contact step looks only at what changed since the last one; with change tracking off it
/// looks at every collider and sweeps them all. Over a busy scene of carriers with stacked items
/// walking among still volumes, which change, switch off, leave and arrive, both must report the
/// same calls in the same order and keep their entries in the same order.
/// </summary>
public sealed class KeptContactWorkTests : EngineTestBase
{
    private const int Steps = 240;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Looking_only_at_what_changed_reports_what_looking_at_everything_reports(int seed)
    {
        var kept = Run(seed, tracking: true);
        var full = Run(seed, tracking: false);

        Assert.True(kept.Count(line => line.StartsWith("enter", StringComparison.Ordinal)) > 50, "the scene should begin plenty of contacts");
        Assert.Equal(full, kept);
    }

    private static List<string> Run(int seed, bool tracking)
    {
        Host.Reset();
        Host.SetBuildList([new SceneDefinition("Test", _ => { })]);
        var scene = Host.LoadSceneNow(0);
        Host.SetChangeTracking(tracking);
        try
        {
            var journal = new List<string>();
            var field = new Field(scene, new Random(seed), journal);
            for (var step = 0; step < Steps; step++)
            {
                field.Change();
                Host.Frame(Time.fixedDeltaTime);
                // The order the queries walk: every entry, the left ones included.
                var order = new System.Text.StringBuilder("order");
                for (var i = 0; i < Contacts.EntryCount; i++) order.Append(' ').Append(Contacts.ColliderAt(i)?.gameObject.name ?? "-");
                journal.Add(order.Append(" sorted ").Append(Contacts.SortedEntryCount).ToString());
            }
            return journal;
        }
        finally
        {
            Host.SetChangeTracking(true);
        }
    }

    /// <summary>What the scene holds and how it changes each step, drawn from the seed alone.</summary>
    private sealed class Field
    {
        private readonly Scene _scene;
        private readonly Random _rng;
        private readonly List<string> _journal;
        private readonly List<Transform> _carriers = new();
        private readonly List<Collider> _colliders = new();
        private readonly List<SphereCollider> _unordered = new();
        private int _made;

        public Field(Scene scene, Random rng, List<string> journal)
        {
            (_scene, _rng, _journal) = (scene, rng, journal);
            for (var i = 0; i < 8; i++)
            {
                var carrier = Volume("carrier", null, Near(Vector3.Zero, 6f), sphere: true, trigger: true);
                _carriers.Add(carrier.transform);
                // Items stacked on the back share their left edge, so the order must keep ties as they were.
                for (var k = 0; k < i % 4; k++)
                    Volume("item", carrier.transform, new Vector3(0f, 0.4f * (k + 1), -0.3f), sphere: false, trigger: false);
            }
            // Carts with no volume of their own: only what they carry tells the step they moved.
            for (var i = 0; i < 2; i++)
            {
                var cart = _scene.CreateObject("cart" + _made++);
                cart.transform.position = Near(Vector3.Zero, 6f);
                _carriers.Add(cart.transform);
                Volume("item", cart.transform, new Vector3(0f, 0.4f, 0f), sphere: false, trigger: false);
            }
            for (var i = 0; i < 50; i++) Volume("still", null, Near(Vector3.Zero, 7f), sphere: _rng.Next(2) == 0, trigger: _rng.Next(4) == 0);
            Animated();
        }

        public void Change()
        {
            foreach (var carrier in _carriers)
            {
                if (!carrier.gameObject.IsAlive()) continue;
                if (_rng.Next(2) == 0) carrier.position = Near(carrier.position, 0.35f) with { Y = 0f };
                if (_rng.Next(10) == 0) carrier.eulerAngles = new Vector3(0f, _rng.Next(360), 0f);
            }
            var c = _colliders[_rng.Next(_colliders.Count)];
            if (!c.IsAlive()) return;
            switch (_rng.Next(40))
            {
                case 0: c.transform.position = Near(c.transform.position, 1.5f); break;
                case 1:
                    if (c is SphereCollider s) s.radius = 0.2f + (float)_rng.NextDouble();
                    else ((BoxCollider)c).size = new Vector3(0.3f + (float)_rng.NextDouble(), 0.5f, 0.3f + (float)_rng.NextDouble());
                    break;
                case 2:
                    if (c is SphereCollider sc) sc.center = new Vector3((float)_rng.NextDouble(), 0f, 0f);
                    else ((BoxCollider)c).center = new Vector3(0f, 0f, (float)_rng.NextDouble());
                    break;
                case 3: c.isTrigger = !c.isTrigger; break;
                case 4: c.enabled = !c.enabled; break;
                case 5: c.gameObject.SetActive(!c.gameObject.activeSelf); break;
                case 6:
                    // Picked up, or moved over to another carrier's stack.
                    var to = _carriers[_rng.Next(_carriers.Count)];
                    if (to.gameObject.IsAlive() && to != c.transform) c.transform.SetParent(to, worldPositionStays: _rng.Next(2) == 0);
                    break;
                case 7: SceneObject.Destroy(c.gameObject); break;
                case 8: Volume("made", null, Near(Vector3.Zero, 7f), sphere: _rng.Next(2) == 0, trigger: _rng.Next(3) == 0); break;
                case 9:
                    // A bound that is not a number for a while: the order around it is found afresh.
                    if (c is SphereCollider odd && odd.isTrigger == false && _unordered.Count == 0)
                    {
                        odd.radius = float.NaN;
                        _unordered.Add(odd);
                    }
                    else if (_unordered.Count > 0)
                    {
                        if (_unordered[0].IsAlive()) _unordered[0].radius = 0.5f;
                        _unordered.Clear();
                    }
                    break;
                case 10: c.transform.SetParent(null); break;
            }
        }

        private Collider Volume(string kind, Transform? parent, Vector3 position, bool sphere, bool trigger)
        {
            var o = _scene.CreateObject(kind + _made++);
            if (parent != null) o.transform.SetParent(parent, worldPositionStays: false);
            o.transform.localPosition = position;
            Collider c;
            if (sphere)
            {
                var s = o.AddComponent<SphereCollider>();
                s.radius = 0.3f + (float)_rng.NextDouble() * 0.7f;
                c = s;
            }
            else
            {
                var b = o.AddComponent<BoxCollider>();
                if (parent == null)
                {
                    o.transform.eulerAngles = new Vector3(0f, _rng.Next(4) * 30f, 0f);
                    b.size = new Vector3(0.4f + (float)_rng.NextDouble(), 0.4f, 0.4f + (float)_rng.NextDouble());
                }
                else b.size = new Vector3(0.5f, 0.3f, 0.5f);
                c = b;
            }
            c.isTrigger = trigger;
            o.AddComponent<Journal>().Lines = _journal;
            _colliders.Add(c);
            return c;
        }

        // A trigger on a hand that an animator swings: its pose waits until someone reads it.
        private void Animated()
        {
            var root = _scene.CreateObject("swinger");
            root.transform.position = new Vector3(1f, 0f, 1f);
            var hand = _scene.CreateObject("hand");
            hand.transform.SetParent(root.transform, false);
            var c = hand.AddComponent<SphereCollider>();
            c.isTrigger = true;
            hand.AddComponent<Journal>().Lines = _journal;
            var swing = new AnimationTrack("hand", TrackProperty.Position, new TrackKey(0f, Vector3.Zero), new TrackKey(0.5f, new Vector3(3f, 0f, 0f)), new TrackKey(1f, Vector3.Zero));
            var clip = new AnimationClip { name = "Swing", length = 1f, loop = true, tracks = [swing] };
            root.AddComponent<Animator>().states = [new AnimatorState("Swing", clip, 0, isDefault: true)];
            _colliders.Add(c);
        }

        private Vector3 Near(Vector3 p, float spread) =>
            p + new Vector3(((float)_rng.NextDouble() * 2f - 1f) * spread, ((float)_rng.NextDouble() * 2f - 1f) * 0.3f, ((float)_rng.NextDouble() * 2f - 1f) * spread);
    }

    /// <summary>Writes every contact call into one list shared by all objects, so their order shows.</summary>
    private sealed class Journal : Behaviour
    {
        public List<string> Lines = null!;

        protected internal override void OnTriggerEnter(Collider other) => Write("enter", other);
        protected internal override void OnTriggerStay(Collider other) => Write("stay", other);
        protected internal override void OnTriggerExit(Collider other) => Write("exit", other);

        private void Write(string kind, Collider other) => Lines.Add($"{kind} {Time.frameCount} {gameObject.name} {other.gameObject.name}");
    }
}
