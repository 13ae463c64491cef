using Hearthwood.Engine;

/// <summary>
/// The built-in player's map of the level: a grid over the walkable ground where each cell says
/// whether the character fits there without touching a solid (fences, ponds, stalls, the house),
/// and routes over it found with A*, straightened where the way is clear. Cells inside a trader's
/// contact volume cost more, so a route passes a workbench only when there is no other way and
/// the bench does not take what the character carries on the way; the trash pad is shunned the
/// same way, since crossing it throws items away.
/// </summary>
public sealed class RouteGrid
{
    public const float CellSize = 0.5f;

    // A little room beyond the body so routes keep off the edges the agent would slide along.
    private const float Clearance = 0.2f;
    private const float TraderCellCost = 12f;
    private const float Diagonal = 1.41421356f;

    private readonly Vector2 _origin;
    private readonly int _width;
    private readonly int _depth;

    // The map read, perhaps drawn for another walker; its arrays, for the searches.
    private RouteMap? _map;
    private bool[] _free = [];
    private bool[] _fits = [];
    private int[] _traderAt = [];
    private int[] _touchesTrader = [];
    private int[] _region = [];
    private List<Trader> _traders = new();

    private readonly List<int> _lead = new();
    private readonly List<int> _trace = new();

    // Scratch of the map's making and of walks that join it from off the map, kept for the next time.
    private readonly bool[] _nearSolid;
    // Room for the searches most walks make from the start (a walk's way onto the map), so a first long one rarely grows them in play.
    private readonly Queue<int> _queue = new(256);
    private readonly Dictionary<int, int> _leadFrom = new(256);

    // The scene's parts a map is drawn from, gathered into lists kept between maps (one map is drawn at a time).
    private static readonly List<WalkableArea> Areas = new();
    private static readonly List<(Vector2 Min, Vector2 Max)> Rects = new();
    private static readonly List<Trader> SceneTraders = new();
    private static readonly List<Collider> SceneColliders = new();
    private static readonly List<Collider> Volumes = new();
    private static readonly List<SphereCollider> Spheres = new();
    private static bool[] _blocked = [];
    private static bool[] _blockedHalf = [];
    private static int[] _flood = [];

    // A* scratch, reused between searches: what a search knows of each cell, side by side and small,
    // since a step asks it of every neighbour and most of a map is far from the last search's cells;
    // where each cell was reached from is read only to trace the route found.
    private readonly SearchCell[] _searched;
    private readonly int[] _from;
    // Room for a long walk's frontier from the start, so a first long search does not grow it in play.
    private readonly CellQueue _open = new(1024);

    private struct SearchCell
    {
        // Which search last reached the cell, twice its number and one more once it closed the cell:
        // a search starts by taking a new number instead of clearing the whole map's costs.
        public int mark;
        public float cost;
    }

    private RouteGrid(Vector2 origin, int width, int depth)
    {
        _origin = origin;
        _width = width;
        _depth = depth;
        var n = width * depth;
        _nearSolid = new bool[n];
        _searched = new SearchCell[n];
        _from = new int[n];
    }

    /// <summary>
    /// Changes whenever an unlock may have opened a way or a piece closed one: gates swap, benches
    /// show, a house piece may stand where the way was. A map drawn under another signature is stale.
    /// </summary>
    public static int Signature(ReadOnlySpan<Trader> traders)
    {
        var signature = 17;
        foreach (var t in traders)
            signature = signature * 31 + (t.isUnlocked ? 1 : 0) + (t.isActiveAndEnabled ? 2 : 0)
                + (t.outputType == OutputType.HousePiece ? t.currentSupplyLevel * 4 : 0);
        return signature;
    }

    /// <summary>
    /// Maps the active scene as it stands now for a walker of this body; into <paramref name="reuse"/>,
    /// the map it replaces, when that covers the same ground, since a level redraws its map at every unlock.
    /// A walker asking of the level as it stood for another one's map reads that map, undrawn.
    /// </summary>
    public static RouteGrid Build(NavAgent walker, RouteGrid? reuse = null)
    {
        SceneObject.FindObjectsOfType(Areas);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var rects = Rects;
        rects.Clear();
        foreach (var area in Areas)
        {
            if (!area.isActiveAndEnabled) continue;
            area.GetRect(out var lo, out var hi);
            rects.Add((lo, hi));
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }
        var at = walker.transform.position;
        if (rects.Count == 0)
        {
            min = new Vector2(at.X, at.Z) - new Vector2(40f);
            max = new Vector2(at.X, at.Z) + new Vector2(40f);
        }
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize));
        var grid = reuse != null && reuse._origin == min && reuse._width == width && reuse._depth == depth ? reuse : new RouteGrid(min, width, depth);
        SceneObject.FindObjectsOfType(SceneTraders);
        SceneObject.FindObjectsOfType(SceneColliders);
        var reach = ContactReach(walker);
        WriteInputs(RouteMaps.asked, walker, min, rects, reach);
        var map = RouteMaps.Take(grid, reuse?._map, width, depth, out var toDraw, out var patchFrom);
        grid.Read(map);
        grid.searches = 0;
        grid.drawing = ++_drawings;
        if (toDraw && patchFrom != null) grid.Patch(patchFrom, rects, walker);
        else if (toDraw)
        {
            grid._traders.Clear();
            foreach (var trader in SceneTraders)
                if (trader.isActiveAndEnabled) grid._traders.Add(trader);
            grid.Fill(rects, walker, reach);
            grid.LabelRegions();
        }
        return grid;
    }

    /// <summary>The drawing this grid reads.</summary>
    internal RouteMap map => _map!;

    private void Read(RouteMap map)
    {
        _map = map;
        _free = map.free;
        _fits = map.fits;
        _traderAt = map.traderAt;
        _touchesTrader = map.touchesTrader;
        _region = map.region;
        _traders = map.traders;
    }

    /// <summary>Writes down everything <see cref="Fill"/> reads of the scene and the walker, in the order it reads it.</summary>
    private static void WriteInputs(RouteMap.Inputs inputs, NavAgent walker, Vector2 origin, List<(Vector2 Min, Vector2 Max)> rects, float reach)
    {
        inputs.Clear();
        var bits = inputs.bits;
        Bits(bits, origin.X, origin.Y, walker.radius, walker.height, walker.transform.position.Y, reach);
        bits.Add(rects.Count);
        foreach (var (lo, hi) in rects) Bits(bits, lo.X, lo.Y, hi.X, hi.Y);
        inputs.headerEnd = bits.Count;
        GroundCells.AppendSolids(walker.transform, bits, inputs.colliders, inputs.starts, inputs.extents);
        inputs.sceneFrom = inputs.colliders.Count;
        foreach (var c in SceneColliders)
        {
            var trash = c.CompareTag(PlayerManager.TrashTag);
            // A trigger claims cells only as the trash pad; the walkers' own volumes move all the time and draw nothing.
            if (c.isTrigger && !trash) continue;
            inputs.colliders.Add(c);
            inputs.starts.Add(bits.Count);
            GroundCells.AppendState(c, bits);
            bits.Add(trash ? 1 : 0);
            var b = c.bounds;
            inputs.extents.Add(new Vector4(b.min.X, b.max.X, b.min.Z, b.max.Z));
        }
        inputs.volumesFrom = inputs.colliders.Count;
        inputs.tradersFrom = bits.Count;
        foreach (var trader in SceneTraders)
        {
            if (!trader.isActiveAndEnabled) continue;
            inputs.traders.Add(trader);
            trader.GetComponents(Volumes);
            bits.Add(Volumes.Count);
            foreach (var volume in Volumes)
            {
                inputs.colliders.Add(volume);
                GroundCells.AppendState(volume, bits);
            }
        }
    }

    private static void Bits(List<int> bits, params ReadOnlySpan<float> values)
    {
        foreach (var v in values) bits.Add(BitConverter.SingleToInt32Bits(v));
    }

    private void Fill(List<(Vector2 Min, Vector2 Max)> rects, NavAgent walker, float contactReach)
    {
        var feet = walker.transform.position.Y;
        FillCells(rects, walker, 0, _width - 1, 0, _depth - 1);

        Array.Fill(_traderAt, -1);
        Array.Fill(_touchesTrader, -1);
        var reach = contactReach + Clearance;
        for (var i = 0; i < _traders.Count; i++)
        {
            _traders[i].GetComponents(Volumes);
            foreach (var volume in Volumes)
                if (volume.isTrigger && volume.isActiveAndEnabled) Claim(volume, i, feet, reach);
        }
        // The trash pad takes items off the stack as the walker crosses it, so it is shunned like a trader.
        foreach (var c in SceneColliders)
            if (c.isTrigger && c.isActiveAndEnabled && c.CompareTag(PlayerManager.TrashTag)) Claim(c, TrashOwner, feet, reach);
    }

    /// <summary>
    /// Works out whether the body fits on each cell from x0 to x1 and z0 to z1 (bounds included), asking
    /// about every solid; true when a cell's freedom differs from what the map held there.
    /// </summary>
    private bool FillCells(List<(Vector2 Min, Vector2 Max)> rects, NavAgent walker, int x0, int x1, int z0, int z1)
    {
        var feet = walker.transform.position.Y;
        var radius = walker.radius + Clearance;
        var half = walker.radius * 0.5f;

        // Only cells near a solid need the exact question; open ground is most of a level.
        var nearSolid = _nearSolid;
        for (var z = z0; z <= z1; z++) Array.Clear(nearSolid, z * _width + x0, x1 - x0 + 1);
        foreach (var c in SceneColliders)
            if (!c.isTrigger && c.isActiveAndEnabled) Mark(nearSolid, c.bounds, radius, x0, x1, z0, z1);

        // The solids laid over the cells at once; without change tracking every cell asks, as the reference.
        var laid = ChangeTracking.enabled;
        if (laid)
        {
            var n = _width * _depth;
            if (_blocked.Length < n) (_blocked, _blockedHalf) = (new bool[n], new bool[n]);
            GroundCells.Blocked(_origin, CellSize, _width, _depth, radius, feet, walker.height, walker.transform, _blocked, x0, x1, z0, z1);
            GroundCells.Blocked(_origin, CellSize, _width, _depth, half, feet, walker.height, walker.transform, _blockedHalf, x0, x1, z0, z1);
        }
        var changed = false;
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var cell = z * _width + x;
            var p = CellCenter(x, z);
            var inside = rects.Count == 0;
            foreach (var (lo, hi) in rects)
                if (p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y) { inside = true; break; }
            var free = inside && (!nearSolid[cell] || !(laid ? _blocked[cell] : Physics.GroundCircleBlocked(p, radius, feet, walker.height, walker.transform)));
            changed |= free != _free[cell];
            _free[cell] = free;
            _fits[cell] = free || (inside && !(laid ? _blockedHalf[cell] : Physics.GroundCircleBlocked(p, half, feet, walker.height, walker.transform)));
        }
        return changed;
    }

    /// <summary>
    /// Draws the map as <paramref name="before"/> with only the ground around the solids that changed
    /// since drawn again: the cells they reached or reach (with the body's room), and the stretches
    /// numbered again if any cell there changed.
    /// </summary>
    private void Patch(RouteMap before, List<(Vector2 Min, Vector2 Max)> rects, NavAgent walker)
    {
        if (before != _map)
        {
            before.free.CopyTo(_free, 0);
            before.fits.CopyTo(_fits, 0);
            before.traderAt.CopyTo(_traderAt, 0);
            before.touchesTrader.CopyTo(_touchesTrader, 0);
            before.region.CopyTo(_region, 0);
            _traders.Clear();
            _traders.AddRange(before.traders);
        }
        // A cell beyond the reach on each side, so rounding never leaves one out.
        var margin = walker.radius + Clearance + CellSize;
        var changed = false;
        foreach (var e in RouteMaps.changed)
        {
            CellsUnder(new Vector3(e.X, 0f, e.Z), new Vector3(e.Y, 0f, e.W), margin, out var x0, out var x1, out var z0, out var z1);
            if (x0 <= x1 && z0 <= z1) changed |= FillCells(rects, walker, x0, x1, z0, z1);
        }
        if (changed) LabelRegions();
    }

    /// <summary>How far from the walker's centre its contact volume (tagged for the traders) reaches; its body's radius without one.</summary>
    private static float ContactReach(NavAgent walker)
    {
        var reach = walker.radius;
        walker.transform.root.gameObject.GetComponentsInChildren(Spheres);
        foreach (var c in Spheres)
            if (c.isTrigger && c.CompareTag(Trader.PlayerTag))
                reach = MathF.Max(reach, new Vector2(c.center.X, c.center.Z).Length() + c.radius);
        return reach;
    }

    /// <summary>The owner index of trash cells: one past the traders.</summary>
    private int TrashOwner => _traders.Count;

    private void Claim(Collider volume, int owner, float feet, float body)
    {
        var b = volume.bounds;
        CellsUnder(b.min, b.max, body, out var x0, out var x1, out var z0, out var z1);
        var inside = InsideReach(0f);
        var touching = InsideReach(body);
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var cell = z * _width + x;
            var claimed = _traderAt[cell] >= 0;
            var touched = _touchesTrader[cell] >= 0;
            if (claimed && touched) continue;
            // One look at the volume answers both questions: they differ only in how near counts.
            var gap = GapSquared(volume, b, CellCenter(x, z), feet);
            if (!claimed && gap < inside * inside) _traderAt[cell] = owner;
            if (!touched && gap < touching * touching) _touchesTrader[cell] = owner;
        }
    }

    private void Mark(bool[] cells, Bounds b, float margin, int x0, int x1, int z0, int z1)
    {
        CellsUnder(b.min, b.max, margin, out var bx0, out var bx1, out var bz0, out var bz1);
        for (var z = Math.Max(z0, bz0); z <= Math.Min(z1, bz1); z++)
        for (var x = Math.Max(x0, bx0); x <= Math.Min(x1, bx1); x++)
            cells[z * _width + x] = true;
    }

    /// <summary>The cells whose centres lie within the box's ground footprint widened by the margin.</summary>
    private void CellsUnder(Vector3 min, Vector3 max, float margin, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((min.X - margin - _origin.X) / CellSize));
        x1 = Math.Min(_width - 1, (int)MathF.Floor((max.X + margin - _origin.X) / CellSize));
        z0 = Math.Max(0, (int)MathF.Floor((min.Z - margin - _origin.Y) / CellSize));
        z1 = Math.Min(_depth - 1, (int)MathF.Floor((max.Z + margin - _origin.Y) / CellSize));
    }

    /// <summary>Numbers the connected stretches of free ground, so reachability is a lookup.</summary>
    private void LabelRegions()
    {
        // Flooded by the steps a route search takes, each stretch numbered in the order its first cell comes.
        var region = _region;
        var free = _free;
        int width = _width, depth = _depth;
        Array.Fill(region, -1);
        if (_flood.Length < free.Length) _flood = new int[free.Length];
        var flood = _flood;
        var label = 0;
        for (var seed = 0; seed < free.Length; seed++)
        {
            if (!free[seed] || region[seed] >= 0) continue;
            region[seed] = label;
            var top = 0;
            flood[top++] = seed;
            while (top > 0)
            {
                var cell = flood[--top];
                var cx = cell % width;
                var cz = cell / width;
                bool left = cx > 0, right = cx < width - 1, back = cz > 0, ahead = cz < depth - 1;
                bool l = left && free[cell - 1], r = right && free[cell + 1], b = back && free[cell - width], a = ahead && free[cell + width];
                if (l) Visit(cell - 1);
                if (r) Visit(cell + 1);
                if (b) Visit(cell - width);
                if (a) Visit(cell + width);
                // Diagonally only past two free sides, as a route search steps.
                if (l && b && free[cell - width - 1]) Visit(cell - width - 1);
                if (r && b && free[cell - width + 1]) Visit(cell - width + 1);
                if (l && a && free[cell + width - 1]) Visit(cell + width - 1);
                if (r && a && free[cell + width + 1]) Visit(cell + width + 1);
            }
            label++;

            void Visit(int next)
            {
                if (region[next] >= 0) return;
                region[next] = label;
                flood[top++] = next;
            }
        }
    }

    /// <summary>Whether a walk from one point can reach the free ground nearest the other.</summary>
    public bool Connected(Vector2 from, Vector2 to)
    {
        var a = StartCellAt(from, null);
        var b = FreeCellAt(to);
        return a >= 0 && b >= 0 && _region[a] == _region[b];
    }

    /// <summary>
    /// Where a walk from the point joins the map: its own cell when free, else the nearest free cell
    /// reached over ground the bare body fits on (a strip along a wall or the edge that the map's
    /// margin leaves out), whose way there goes into <paramref name="lead"/>; the nearest free cell
    /// as the crow flies when no such way is found.
    /// </summary>
    private int StartCellAt(Vector2 p, List<int>? lead)
    {
        var start = CellOf(p);
        if (_free[start]) return start;
        var from = _leadFrom;
        from.Clear();
        from[start] = -1;
        var queue = _queue;
        queue.Clear();
        queue.Enqueue(start);
        while (queue.TryDequeue(out var cell) && from.Count < MaxLeadCells)
        {
            if (_free[cell])
            {
                if (lead != null)
                {
                    for (var c = cell; c >= 0; c = from[c]) lead.Add(c);
                    lead.Reverse();
                }
                return cell;
            }
            int cx = cell % _width, cz = cell / _width;
            for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                int x = cx + dx, z = cz + dz;
                if ((dx == 0 && dz == 0) || x < 0 || z < 0 || x >= _width || z >= _depth) continue;
                var next = z * _width + x;
                if (!_fits[next] || from.ContainsKey(next)) continue;
                from[next] = cell;
                queue.Enqueue(next);
            }
        }
        return NearestFree(p);
    }

    // Enough for a strip a few units long; a walker further off the map is left to the crow's way.
    private const int MaxLeadCells = 4000;

    /// <summary>The point's own cell when free, else the nearest free one; -1 when there is none.</summary>
    private int FreeCellAt(Vector2 p)
    {
        var cell = CellOf(p);
        return _free[cell] ? cell : NearestFree(p);
    }

    /// <summary>Whether the ground point lies inside the volume's footprint.</summary>
    public static bool Inside(Collider volume, Vector2 point, float feetY, float margin = 0f)
    {
        var reach = InsideReach(margin);
        return GapSquared(volume, volume.bounds, point, feetY) < reach * reach;
    }

    private static float InsideReach(float margin) => MathF.Max(margin, 1e-2f);

    // How far, squared and on the ground, the point lies from the volume at a walker's middle height.
    private static float GapSquared(Collider volume, Bounds b, Vector2 point, float feetY)
    {
        var probe = new Vector3(point.X, Math.Clamp(feetY + 0.8f, b.min.Y, b.max.Y), point.Y);
        var closest = volume.ClosestPoint(probe);
        return new Vector2(closest.X - probe.X, closest.Z - probe.Z).LengthSquared();
    }

    private static int _drawings;

    /// <summary>Which drawing of a map this is, different for every one: a map redrawn in place reads a new one.</summary>
    public int drawing { get; private set; }

    /// <summary>How many routes were searched for on this map.</summary>
    public int searches { get; private set; }

    /// <summary>
    /// Which stretch of the map a point lies on: its cell's region when the cell is free, else the
    /// cell itself (numbered apart from the regions). Two walks between points of the same stretches
    /// find a route alike or fail alike.
    /// </summary>
    public int Origin(Vector2 p)
    {
        var cell = CellOf(p);
        return _free[cell] ? _region[cell] : -2 - cell;
    }

    public Vector2 CellCenter(int cell) => CellCenter(cell % _width, cell / _width);

    private Vector2 CellCenter(int x, int z) => _origin + new Vector2((x + 0.5f) * CellSize, (z + 0.5f) * CellSize);

    private int CellOf(Vector2 p)
    {
        var x = Math.Clamp((int)MathF.Floor((p.X - _origin.X) / CellSize), 0, _width - 1);
        var z = Math.Clamp((int)MathF.Floor((p.Y - _origin.Y) / CellSize), 0, _depth - 1);
        return z * _width + x;
    }

    // What NearestFree may pick besides being free: any cell, one clear of every trader's volume, or one inside a given trader's.
    private const int AnyCell = -1;
    private const int ClearOfTraders = -2;

    /// <summary>The free cell nearest to a point, searched outward ring by ring; -1 when the map has none near.</summary>
    private int NearestFree(Vector2 p, int accept = AnyCell)
    {
        var start = CellOf(p);
        var sx = start % _width;
        var sz = start / _width;
        var limit = Math.Max(_width, _depth);
        for (var ring = 0; ring < limit; ring++)
        {
            var best = -1;
            var bestDistance = float.MaxValue;
            for (var dz = -ring; dz <= ring; dz++)
            for (var dx = -ring; dx <= ring; dx++)
            {
                if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring) continue;
                int x = sx + dx, z = sz + dz;
                if (x < 0 || z < 0 || x >= _width || z >= _depth) continue;
                var cell = z * _width + x;
                if (!_free[cell] || !Accepts(cell, accept)) continue;
                var d = Vector2.DistanceSquared(CellCenter(cell), p);
                if (d < bestDistance) { bestDistance = d; best = cell; }
            }
            if (best >= 0) return best;
        }
        return -1;
    }

    private bool Accepts(int cell, int accept) => accept switch
    {
        AnyCell => true,
        ClearOfTraders => _touchesTrader[cell] < 0,
        _ => _traderAt[cell] == accept,
    };

    /// <summary>The free point nearest to where a trader's contact volume is, inside that volume if it can be stood in.</summary>
    public Vector2? StandingPointIn(Trader trader, Vector2 near)
    {
        var index = _traders.IndexOf(trader);
        if (index < 0) return null;
        var center = VolumeCenter(trader);
        // Of the cells inside the volume, the one nearest the walker's side of it.
        var aim = center + Vector2.Normalize(near - center + new Vector2(1e-3f, 0f)) * 0.01f;
        var cell = NearestFree(aim, index);
        return cell < 0 ? null : CellCenter(cell);
    }

    /// <summary>
    /// The free point nearest to a trader's contact volume where a body touches no trader's
    /// volume, on the side of <paramref name="near"/>: where to wait beside a mat without standing on it.
    /// </summary>
    public Vector2? StandingPointBeside(Trader trader, Vector2 near)
    {
        var center = VolumeCenter(trader);
        var toward = near - center;
        var aim = center + (toward.LengthSquared() < 1e-6f ? Vector2.UnitX : Vector2.Normalize(toward)) * 0.5f;
        var cell = NearestFree(aim, ClearOfTraders);
        return cell < 0 ? null : CellCenter(cell);
    }

    /// <summary>The ground centre of the trader's contact volume, or of the trader without one.</summary>
    private static Vector2 VolumeCenter(Trader trader)
    {
        trader.GetComponents(Volumes);
        foreach (var c in Volumes)
            if (c.isTrigger && c.isActiveAndEnabled) { var b = c.bounds.center; return new Vector2(b.X, b.Z); }
        return new Vector2(trader.transform.position.X, trader.transform.position.Z);
    }

    /// <summary>
    /// A route from one ground point to another as corner points (the start excluded, the goal
    /// last), written into a list the walker keeps; false when no free way leads there. The volume
    /// of <paramref name="goalTrader"/> costs nothing extra, since that is where the walk goes.
    /// </summary>
    public bool Route(Vector2 from, Vector2 to, Trader? goalTrader, List<Vector2> corners, bool toTrash = false) => Search(from, to, goalTrader, toTrash, corners);

    // The search behind a route, on scratch lists the grid keeps, writing the corners into the caller's list.
    private bool Search(Vector2 from, Vector2 to, Trader? goalTrader, bool toTrash, List<Vector2> corners)
    {
        searches++;
        corners.Clear();
        var lead = _lead;
        lead.Clear();
        var start = StartCellAt(from, lead);
        var goal = FreeCellAt(to);
        // Ground apart from the start's is never reached: no need to search the whole of it to learn so.
        if (start < 0 || goal < 0 || _region[start] != _region[goal]) return false;
        var goalIndex = toTrash ? TrashOwner : goalTrader == null ? -2 : _traders.IndexOf(goalTrader);
        // Leaving the volume the walk starts in is free too.
        var startOwner = _touchesTrader[start];

        var open = NextSearch() << 1;
        var closed = open + 1;
        var searched = _searched;
        var reachedFrom = _from;
        var free = _free;
        var touches = _touchesTrader;
        int width = _width, depth = _depth;
        _open.Clear();
        searched[start] = new SearchCell { mark = open, cost = 0f };
        reachedFrom[start] = -1;
        _open.Enqueue(start, Heuristic(start, goal));
        var gx = goal % width;
        var gz = goal / width;
        while (_open.TryDequeue(out var cell))
        {
            ref var at = ref searched[cell];
            if (at.mark == closed) continue;
            at.mark = closed;
            if (cell == goal)
            {
                var cells = Trace(goal);
                for (var i = lead.Count - 2; i >= 0; i--) cells.Insert(0, lead[i]);
                Straighten(cells, from, to, goalIndex, corners);
                return true;
            }
            var cz = cell / width;
            var cx = cell - cz * width;
            var here = at.cost;
            // The eight steps in the order of the rows and columns around the cell, each onto a free
            // cell of the map, and diagonally only when neither cell beside the step is blocked.
            for (var dz = -1; dz <= 1; dz++)
            {
                var z = cz + dz;
                if (z < 0 || z >= depth) continue;
                for (var dx = -1; dx <= 1; dx++)
                {
                    var x = cx + dx;
                    if ((dx == 0 && dz == 0) || x < 0 || x >= width) continue;
                    var next = z * width + x;
                    if (!free[next] || (dx != 0 && dz != 0 && !(free[cz * width + x] && free[z * width + cx]))) continue;
                    // A cell not reached yet in this search is open at no known cost, whatever an earlier search left there.
                    ref var onto = ref searched[next];
                    if (onto.mark == closed) continue;
                    var reached = onto.mark == open;
                    var step = dx != 0 && dz != 0 ? Diagonal : 1f;
                    var owner = touches[next];
                    if (owner >= 0 && owner != goalIndex && owner != startOwner) step *= TraderCellCost;
                    var cost = here + step;
                    if (reached && cost >= onto.cost) continue;
                    onto = new SearchCell { mark = open, cost = cost };
                    reachedFrom[next] = cell;
                    _open.Enqueue(next, cost + Heuristic(x, z, gx, gz));
                }
            }
        }
        return false;
    }

    private int _searchNumber;

    private int NextSearch()
    {
        if (_searchNumber == int.MaxValue / 2 - 1)
        {
            Array.Clear(_searched);
            _searchNumber = 0;
        }
        return ++_searchNumber;
    }

    private float Heuristic(int cell, int goal) => Heuristic(cell % _width, cell / _width, goal % _width, goal / _width);

    // From the cell's own column and row: a search knows them, and two divisions per step were a good part of it.
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    private List<int> Trace(int goal)
    {
        var cells = _trace;
        cells.Clear();
        for (var c = goal; c >= 0; c = _from[c]) cells.Add(c);
        cells.Reverse();
        return cells;
    }

    /// <summary>Keeps only the corners: a point is skipped while the straight way past it stays on free cells of the same cost.</summary>
    private void Straighten(List<int> cells, Vector2 from, Vector2 to, int goalIndex, List<Vector2> points)
    {
        var anchor = from;
        for (var i = 1; i < cells.Count; i++)
        {
            var next = CellCenter(cells[i]);
            if (!Clear(anchor, next, goalIndex))
            {
                anchor = CellCenter(cells[i - 1]);
                points.Add(anchor);
            }
        }
        var last = CellCenter(cells[^1]);
        // The goal itself may stand inside a solid (a tree's trunk); the walk then ends at the nearest free cell.
        points.Add(_free[CellOf(to)] && Clear(points.Count > 0 ? points[^1] : from, to, goalIndex) ? to : last);
    }

    /// <summary>The straight way between two points crosses only free cells outside other traders' volumes.</summary>
    public bool Clear(Vector2 a, Vector2 b, int goalIndex = -2)
    {
        var length = Vector2.Distance(a, b);
        var steps = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.5f)));
        // The cell the way starts from does not count: a walker pressed against an edge or
        // standing in a trader's volume may leave it.
        var first = CellOf(a);
        var startOwner = _touchesTrader[first];
        for (var s = 1; s <= steps; s++)
        {
            var cell = CellOf(Vector2.Lerp(a, b, s / (float)steps));
            if (cell == first) continue;
            if (!_free[cell]) return false;
            var owner = _touchesTrader[cell];
            if (owner >= 0 && owner != goalIndex && owner != startOwner) return false;
        }
        return true;
    }
}
