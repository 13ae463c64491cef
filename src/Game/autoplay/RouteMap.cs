using System.Runtime.InteropServices;
using Hearthwood.Engine;

/// <summary>
/// One drawing of a level's route map: which cells a body fits on, whose volumes they lie in and
/// the stretches they join into, with everything it was drawn from, so another walker asking for the
/// map of the level as it stands the same reads this one instead of drawing it again. Only its
/// drawing writes to it; the grids that read it keep their own search scratch.
/// </summary>
internal sealed class RouteMap
{
    public readonly int width;
    public readonly int depth;
    public readonly bool[] free;
    // Where half the body clears every solid: looser than free, so a walker squeezed into a strip off the map finds its way back.
    public readonly bool[] fits;
    public readonly int[] traderAt;
    // The same, widened by the body's radius: where a walker's body would touch the volume.
    public readonly int[] touchesTrader;
    public readonly int[] region;
    public readonly List<Trader> traders = new();

    /// <summary>What the map was drawn from.</summary>
    public readonly Inputs drawnFrom = new();

    /// <summary>The grids reading this map now; a map none reads may be drawn over.</summary>
    public readonly List<RouteGrid> readers = new();

    public RouteMap(int width, int depth)
    {
        this.width = width;
        this.depth = depth;
        var n = width * depth;
        free = new bool[n];
        fits = new bool[n];
        traderAt = new int[n];
        touchesTrader = new int[n];
        region = new int[n];
    }

    /// <summary>
    /// Everything a drawing reads, bit for bit: the ground, the walker's body, each solid and volume
    /// and the traders in order. Two equal inputs draw equal maps.
    /// </summary>
    public sealed class Inputs
    {
        public readonly List<int> bits = new();
        public readonly List<Collider> colliders = new();
        public readonly List<Trader> traders = new();

        public void Clear()
        {
            bits.Clear();
            colliders.Clear();
            traders.Clear();
        }

        public void CopyFrom(Inputs other)
        {
            Clear();
            bits.AddRange(other.bits);
            colliders.AddRange(other.colliders);
            traders.AddRange(other.traders);
        }

        public bool Same(Inputs other) =>
            CollectionsMarshal.AsSpan(bits).SequenceEqual(CollectionsMarshal.AsSpan(other.bits))
            && SameObjects(colliders, other.colliders) && SameObjects(traders, other.traders);

        private static bool SameObjects<T>(List<T> a, List<T> b) where T : class
        {
            if (a.Count != b.Count) return false;
            for (var i = 0; i < a.Count; i++)
                if (!ReferenceEquals(a[i], b[i])) return false;
            return true;
        }
    }
}
