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
    public readonly List<RouteGrid> readers = new(8);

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
    /// and the traders in order. Two equal inputs draw equal maps. Laid out in sections: the ground and
    /// the body, one record per solid the ground queries see, one per collider of the scene, and the
    /// traders with their volumes.
    /// </summary>
    public sealed class Inputs
    {
        public readonly List<int> bits = new();
        public readonly List<Collider> colliders = new();
        public readonly List<Trader> traders = new();

        /// <summary>Per collider: where its record begins in <see cref="bits"/>, and the ground it may reach (x from, x to, z from, z to).</summary>
        public readonly List<int> starts = new();
        public readonly List<Vector4> extents = new();

        /// <summary>
        /// Where the ground and the body end in <see cref="bits"/>; where the solids' records end and the
        /// scene's begin, and where those end and the traders' volumes begin, in <see cref="colliders"/>;
        /// where the traders' bits begin.
        /// </summary>
        public int headerEnd, sceneFrom, volumesFrom, tradersFrom;

        public void Clear()
        {
            bits.Clear();
            colliders.Clear();
            traders.Clear();
            starts.Clear();
            extents.Clear();
            headerEnd = sceneFrom = volumesFrom = tradersFrom = 0;
        }

        public void CopyFrom(Inputs other)
        {
            Clear();
            bits.AddRange(other.bits);
            colliders.AddRange(other.colliders);
            traders.AddRange(other.traders);
            starts.AddRange(other.starts);
            extents.AddRange(other.extents);
            (headerEnd, sceneFrom, volumesFrom, tradersFrom) = (other.headerEnd, other.sceneFrom, other.volumesFrom, other.tradersFrom);
        }

        public bool Same(Inputs other) =>
            CollectionsMarshal.AsSpan(bits).SequenceEqual(CollectionsMarshal.AsSpan(other.bits))
            && SameObjects(colliders, other.colliders) && SameObjects(traders, other.traders);

        /// <summary>
        /// Whether these inputs differ from <paramref name="before"/> in solids only (a source struck,
        /// felled or grown back), so a map drawn from those needs drawing again only around them; the
        /// ground each changed solid reached then or reaches now goes into <paramref name="changed"/>.
        /// False when anything else differs, or too much did.
        /// </summary>
        public bool DiffersInSolidsOnly(Inputs before, List<Vector4> changed)
        {
            changed.Clear();
            if (headerEnd != before.headerEnd || !Bits(0, headerEnd).SequenceEqual(before.Bits(0, headerEnd))) return false;
            // The traders and their volumes, and every trigger of the scene (the trash pad), claim cells: all of them must stand as they did.
            if (!SameObjects(traders, before.traders) || !Bits(tradersFrom, bits.Count).SequenceEqual(before.Bits(before.tradersFrom, before.bits.Count))
                || colliders.Count - volumesFrom != before.colliders.Count - before.volumesFrom) return false;
            for (var i = 0; i < colliders.Count - volumesFrom; i++)
                if (!ReferenceEquals(colliders[volumesFrom + i], before.colliders[before.volumesFrom + i])) return false;
            if (!SameClaims(before)) return false;
            return Changed(before, 0, sceneFrom, 0, before.sceneFrom, changed) && Changed(before, sceneFrom, volumesFrom, before.sceneFrom, before.volumesFrom, changed);
        }

        /// <summary>More changed solids than this and drawing the whole map again is as quick.</summary>
        public const int MostChanged = 24;

        // Sized for a level's solids up front, so comparing never grows them in play.
        private static readonly Dictionary<Collider, int> Earlier = new(512, ReferenceEqualityComparer.Instance);
        private static readonly List<bool> Matched = new(512);

        /// <summary>Adds the ground of each record in the range that differs from, or is missing in, the earlier range (scene triggers left out).</summary>
        private bool Changed(Inputs before, int from, int to, int beforeFrom, int beforeTo, List<Vector4> changed)
        {
            Earlier.Clear();
            Matched.Clear();
            for (var j = beforeFrom; j < beforeTo; j++)
            {
                Matched.Add(false);
                if (!Earlier.TryAdd(before.colliders[j], j)) return false;
            }
            for (var k = from; k < to; k++)
            {
                if (Claims(k)) continue;
                if (Earlier.TryGetValue(colliders[k], out var j))
                {
                    Matched[j - beforeFrom] = true;
                    if (Record(k).SequenceEqual(before.Record(j))) continue;
                    if (!Note(before.extents[j], changed)) return false;
                }
                if (!Note(extents[k], changed)) return false;
            }
            for (var j = beforeFrom; j < beforeTo; j++)
                if (!Matched[j - beforeFrom] && !before.Claims(j) && !Note(before.extents[j], changed)) return false;
            return true;
        }

        private static bool Note(Vector4 extent, List<Vector4> changed)
        {
            // Ground that is not a number reaches everywhere: no window holds it.
            if (!(extent.X <= extent.Y && extent.Z <= extent.W) || changed.Count >= MostChanged) return false;
            changed.Add(extent);
            return true;
        }

        /// <summary>The scene's triggers and trash pads, in order, stand exactly as they did.</summary>
        private bool SameClaims(Inputs before)
        {
            int k = sceneFrom, j = before.sceneFrom;
            while (true)
            {
                while (k < volumesFrom && !Claims(k)) k++;
                while (j < before.volumesFrom && !before.Claims(j)) j++;
                if (k == volumesFrom || j == before.volumesFrom) return k == volumesFrom && j == before.volumesFrom;
                if (!ReferenceEquals(colliders[k], before.colliders[j]) || !Record(k).SequenceEqual(before.Record(j))) return false;
                k++;
                j++;
            }
        }

        // A scene record whose collider is a trigger, or tagged as the trash: it claims cells rather than blocking them.
        private bool Claims(int k)
        {
            if (k < sceneFrom || k >= volumesFrom) return false;
            var record = Record(k);
            return (record[0] & 2) != 0 || record[^1] != 0;
        }

        private ReadOnlySpan<int> Record(int k) => Bits(starts[k], k + 1 < volumesFrom ? starts[k + 1] : tradersFrom);

        private ReadOnlySpan<int> Bits(int from, int to) => CollectionsMarshal.AsSpan(bits)[from..to];

        private static bool SameObjects<T>(List<T> a, List<T> b) where T : class
        {
            if (a.Count != b.Count) return false;
            for (var i = 0; i < a.Count; i++)
                if (!ReferenceEquals(a[i], b[i])) return false;
            return true;
        }
    }
}
