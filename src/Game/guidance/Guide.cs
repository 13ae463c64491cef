using Hearthwood.Engine;

/// <summary>
/// The guide of every level: a line at the top of the screen and an arrow over the place, naming
/// the next thing that gets the house built ("Open the quarry: 12 logs", "Take logs to the
/// carpenter", "Bring 10 stones to the house"). It asks the built-in player's own planner, with
/// upgrades left to the player, so it knows what the level's chain needs; it looks again as the
/// player acts, and goes quiet while the player is already where it points. On a level with a
/// tutorial the tutorial's own arrow and hints lead instead.
/// </summary>
public class Guide : Behaviour, IPresenter
{
    public SceneObject? arrowTemplate;

    /// <summary>Seconds between two looks at the level.</summary>
    public float decideInterval = 0.25f;

    /// <summary>Within this ground distance of the place it points at, the player is doing what it says.</summary>
    public float quietDistance = 3.2f;

    /// <summary>How high above the place the arrow's tip floats, and how far it bobs.</summary>
    public float arrowHeight = 2.2f;
    public float bob = 0.5f;

    private readonly PlayPlanner _planner = new();
    private LevelSurvey? _survey;
    private RouteGrid? _grid;
    private int _gridSignature;
    private SceneObject? _arrow;
    private TextField? _text;
    private float _nextDecision;
    private Vector3 _place;
    private bool _standDown;

    /// <summary>What the guide says now, empty when it has nothing to say.</summary>
    public string line { get; private set; } = "";

    /// <summary>Where the guide points now: the trader, bench or source its line names.</summary>
    public Vector3 place => _place;

    /// <summary>The guide's line and arrow are on screen.</summary>
    public bool isShowing { get; private set; }

    protected override void Start()
    {
        _planner.buysUpgrades = false;
        _standDown = SceneObject.FindObjectOfType<TutorialManager>() != null;
        if (_standDown || arrowTemplate == null) return;
        _arrow = SceneObject.Instantiate(arrowTemplate, Vector3.Zero, Quaternion.Identity);
        _arrow.name = "GuideArrow";
        _arrow.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (_standDown) return;
        var ui = UIManager.instance;
        var player = PlayerManager.Instance;
        var movement = PlayerMovementJoystickExample.Instance;
        if (ui?.tutorialParent == null || player == null || movement == null) return;
        _text ??= ui.tutorialParent.GetComponentInChildren<TextField>(includeInactive: true);

        if (Time.time >= _nextDecision)
        {
            _nextDecision = Time.time + decideInterval;
            Decide(player, movement);
        }
        var here = player.transform.position;
        var busy = line.Length > 0 && Vector2.Distance(new Vector2(here.X, here.Z), new Vector2(_place.X, _place.Z)) <= quietDistance;
        var shown = line.Length > 0 && !busy && movement.isInputActive && GameManager.instance is not { didWin: true };
        isShowing = shown;
        ui.tutorialParent.SetActive(shown);
        if (shown && _text != null) _text.text = line;
        if (_arrow == null) return;
        // Where the arrow stands changes nothing but the picture: it is worked out when the screen is
        // read, from this frame's moment (the camera has moved on by then).
        if (_moments.isFull) Present();
        if (shown) _moments.AddShown(_place, here, Time.time, Camera.main);
        else _moments.AddHidden();
        Presentation.Defer(this);
    }

    private readonly ArrowMoments _moments = new();

    /// <summary>Shows the arrow where it can be seen as of the last frame, or hides it there.</summary>
    public void Present()
    {
        if (_moments.count == 0) return;
        if (_arrow.IsAlive())
        {
            // Shown or hidden once a frame: an arrow with nowhere in view stays hidden instead of waking for a moment.
            // Hidden, it stays where it last showed, so the frames before are looked at until one shows.
            for (var back = 0; back < _moments.count; back++)
            {
                ref readonly var m = ref _moments.Newest(back);
                var shows = m.shown && (m.camera is not { } camera || Shows(camera, m.window, _moments.ObstaclesOf(m), m.place, m.player));
                if (back == 0) _arrow!.SetActive(shows);
                if (!shows) continue;
                var spot = m.camera is { } at ? InView(at, m.window, _moments.ObstaclesOf(m), m.place, m.player) : m.place;
                _arrow!.transform.position = spot + new Vector3(0f, arrowHeight + bob * (0.5f + 0.5f * MathF.Sin(m.time * MathF.PI / 1.5f)), 0f);
                break;
            }
        }
        _moments.Clear();
    }

    // The arrow model's height above its tip, in world units.
    private const float ArrowLength = 3.8f;

    /// <summary>
    /// Where the arrow can be seen whole: over the place itself, or, when that is off screen or
    /// under the bars, as far toward it from the player as stays in view, so it leads the way there.
    /// </summary>
    private Vector3 InView(in CameraView camera, Rect window, ReadOnlySpan<Rect> obstacles, Vector3 place, Vector3 player)
    {
        if (ScreenView.skipUnchanged && _search.Holds(camera, window, obstacles, place, player)) return _search.result;
        var spot = Search(camera, window, obstacles, place, player);
        _search.Keep(camera, window, obstacles, place, player, spot);
        return spot;
    }

    /// <summary>Whether the search finds somewhere to show the arrow, stopping as soon as that is sure.</summary>
    private bool Shows(in CameraView camera, Rect window, ReadOnlySpan<Rect> obstacles, Vector3 place, Vector3 player)
    {
        if (ScreenView.skipUnchanged && _search.Holds(camera, window, obstacles, place, player)) return !float.IsNaN(_search.result.X);
        // Frames of a player standing still under a camera come to rest are asked the same, one after another.
        if (ScreenView.skipUnchanged && _whether.Holds(camera, window, obstacles, place, player)) return !float.IsNaN(_whether.result.X);
        var found = Search(camera, window, obstacles, place, player, whetherOnly: true);
        _whether.Keep(camera, window, obstacles, place, player, found);
        return !float.IsNaN(found.X);
    }

    private Vector3 Search(in CameraView camera, Rect window, ReadOnlySpan<Rect> obstacles, Vector3 place, Vector3 player, bool whetherOnly = false)
    {
        if (Seen(camera, window, obstacles, place)) return place;
        float near = 0f, far = 1f;
        for (var i = 0; i < 10; i++)
        {
            var mid = (near + far) / 2f;
            if (Seen(camera, window, obstacles, Vector3.Lerp(player, place, mid))) near = mid;
            else far = mid;
            // The lead ends between near and far, and its distance from the player grows with the share:
            // once both ends fall on one side of the minimum (with room for rounding), the answer is known.
            if (!whetherOnly || !ScreenView.skipUnchanged) continue;
            if (Lead(player, place, far) < LeadMinimum - LeadSlack) return _hidden;
            if (Lead(player, place, near) >= LeadMinimum + LeadSlack) return place;
        }
        var lead = Vector3.Lerp(player, place, near);
        // So close to the player it would only hide the character: the line at the top says it.
        return Vector2.Distance(Flat(lead), Flat(player)) < LeadMinimum ? _hidden : lead;
    }

    private static float Lead(Vector3 player, Vector3 place, float share) => Vector2.Distance(Flat(Vector3.Lerp(player, place, share)), Flat(player));

    // Far more than a float's rounding of distances across a level, far less than anything seen.
    private const float LeadSlack = 1e-3f;

    // How far ahead of the player a leading arrow must stand to be worth showing.
    private const float LeadMinimum = 4f;
    private static readonly Vector3 _hidden = new(float.NaN);

    // The last search and everything it was worked out from: while none of it moved, its answer stands.
    // The last search that only asked whether the arrow shows keeps its answer apart (not where).
    private readonly GuideSearchKey _search = new(), _whether = new();

    private bool Seen(in CameraView camera, Rect window, ReadOnlySpan<Rect> obstacles, Vector3 spot)
    {
        var tip = camera.WorldToScreenPoint(spot + new Vector3(0f, arrowHeight, 0f));
        var top = camera.WorldToScreenPoint(spot + new Vector3(0f, arrowHeight + bob + ArrowLength, 0f));
        if (tip.Z <= camera.nearClipPlane || top.Z <= camera.nearClipPlane) return false;
        var half = MathF.Max(8f, MathF.Abs(top.Y - tip.Y) * 0.2f);
        var shown = Rect.MinMax(new Vector2(MathF.Min(tip.X, top.X) - half, MathF.Min(tip.Y, top.Y)), new Vector2(MathF.Max(tip.X, top.X) + half, MathF.Max(tip.Y, top.Y)));
        return ScreenPlacement.FitsInView(shown, window, obstacles);
    }

    private void Decide(PlayerManager player, PlayerMovementJoystickExample movement)
    {
        if (_survey == null || !_survey.IsCurrent())
        {
            _survey = LevelSurvey.OfActiveScene();
            SayAhead(_survey);
        }
        var walker = movement._agent;
        if (walker != null)
        {
            var signature = RouteGrid.Signature(_survey.traders);
            if (_grid == null || signature != _gridSignature)
            {
                _gridSignature = signature;
                var redrawn = RouteGrid.Build(walker, _grid);
                _grid = redrawn;
                if (!ReferenceEquals(redrawn, _reachGrid))
                {
                    (_reachGrid, _reachFrom) = (redrawn, player);
                    _planner.UseReachability(_reachable ??= Reachable);
                }
            }
        }
        var plan = _planner.Decide(player, _survey);
        line = Say(plan, _planner.aim, player) ? _say.Keep(line) : "";
        _place = Place(plan, player) ?? player.transform.position;
    }

    // The line is worked out four times a second; it is written here and becomes a new string only when its words change.
    private readonly TextLine _say = new();

    // The map and player the planner asks reachability of; the question itself is made once.
    private RouteGrid? _reachGrid;
    private PlayerManager? _reachFrom;
    private Func<SourceType, bool>? _reachable;

    private bool Reachable(SourceType s) => _reachGrid!.Connected(Flat(_reachFrom!.transform.position), Flat(s.transform.position));

    /// <summary>Writes what to say into <see cref="_say"/>; false when there is nothing to say.</summary>
    private bool Say(AutoPlayPlan plan, Trader? aim, PlayerManager player)
    {
        var w = _say.Clear();
        switch (plan.goal)
        {
            case AutoPlayGoal.Trash:
                w.Append("Empty your stack at the trash");
                return true;
            case AutoPlayGoal.Workbench when plan.trader is { } bench:
                BenchLine(w, bench, player);
                return true;
            case AutoPlayGoal.Gather or AutoPlayGoal.Deliver:
                // Gathering a bench's input for the house is the bench's step.
                if (plan.goal == AutoPlayGoal.Gather && plan.material is { } m && aim != null && !Asks(aim, m) && OpenBenchTaking(m) is { } b)
                {
                    BenchLine(w, b, player);
                    return true;
                }
                if (aim == null)
                {
                    if (plan.material is not { } g) return false;
                    w.Append("Gather ").Append(Plural(g, 2));
                    return true;
                }
                AskLine(w, aim, aim.CurrentSupply, Missing(aim.CurrentSupply));
                return true;
            default:
                return false;
        }
    }

    private static void BenchLine(TextLine w, Trader bench, PlayerManager player)
    {
        var recipe = bench.supplyList[1];
        var input = recipe.requestedMaterials[0].materialType;
        if (PlayPlanner.Count(player, input) == 0 && bench.outputStackList.Count > 0 && recipe.outputMaterials.Count > 0)
            CollectLine(w, bench, recipe.outputMaterials[0].materialType);
        else TakeLine(w, bench, input);
    }

    private static void CollectLine(TextLine w, Trader bench, MaterialType output) =>
        WriteName(w.Append("Collect ").Append(Plural(output, 2)).Append(" at the "), bench);

    private static void TakeLine(TextLine w, Trader bench, MaterialType input) =>
        WriteName(w.Append("Take ").Append(Plural(input, 2)).Append(" to the "), bench);

    /// <summary>What a trader asks for, given what each line of its level still misses.</summary>
    private static void AskLine(TextLine w, Trader aim, Supply? level, ReadOnlySpan<int> missing)
    {
        if (aim.outputType == OutputType.HousePiece) Price(w.Append("Bring "), level, missing).Append(" to the house");
        else if (aim.outputType == OutputType.Boost) Price(WriteName(w.Append("Buy at the "), aim).Append(": "), level, missing);
        else Price(WriteName(w.Append("Open the "), aim).Append(": "), level, missing);
    }

    // What each line of a level still misses, in a buffer kept for it.
    private static int[] _missing = new int[4];

    private static ReadOnlySpan<int> Missing(Supply? level)
    {
        if (level == null) return default;
        var lines = level.requestedMaterials;
        if (_missing.Length < lines.Count) _missing = new int[lines.Count];
        for (var i = 0; i < lines.Count; i++) _missing[i] = lines[i].requestedAmount - lines[i].currentAmount;
        return _missing.AsSpan(0, lines.Count);
    }

    /// <summary>Most lines made ahead for one level of one trader; a price of more combinations is left to be made as it is said.</summary>
    private const int MostSaidAhead = 512;
    private const int MostLinesAhead = 8;

    /// <summary>
    /// Makes the strings of the lines the guide can say in this level (every count a price can
    /// count down through, every bench's and every gathering line) at its start, so a price
    /// counting down in play shows strings made before instead of new ones.
    /// </summary>
    private static void SayAhead(LevelSurvey survey)
    {
        var w = new TextLine();
        w.Append("Empty your stack at the trash").Keep("");
        foreach (var material in Enum.GetValues<MaterialType>()) w.Clear().Append("Gather ").Append(Plural(material, 2)).Keep("");
        foreach (var trader in survey.traders)
        {
            if (trader.supplyList.Count > 1 && trader.supplyList[1].requestedMaterials.Count > 0)
            {
                var recipe = trader.supplyList[1];
                TakeLine(w.Clear(), trader, recipe.requestedMaterials[0].materialType);
                w.Keep("");
                if (recipe.outputMaterials.Count > 0)
                {
                    CollectLine(w.Clear(), trader, recipe.outputMaterials[0].materialType);
                    w.Keep("");
                }
            }
            AskLine(w.Clear(), trader, null, default);
            w.Keep("");
            foreach (var level in trader.supplyList) SayPricesAhead(w, trader, level);
        }
    }

    private static void SayPricesAhead(TextLine w, Trader trader, Supply level)
    {
        var lines = level.requestedMaterials;
        if (lines.Count > MostLinesAhead) return;
        long combinations = 1;
        foreach (var line in lines)
        {
            if (line.requestedAmount < 0) return;
            combinations *= line.requestedAmount + 1L;
            if (combinations > MostSaidAhead) return;
        }
        Span<int> missing = stackalloc int[lines.Count];
        // Every count from nothing missing to all of it, each line in turn, as an odometer.
        while (true)
        {
            AskLine(w.Clear(), trader, level, missing);
            if (!w.KeepAhead()) return;
            var i = 0;
            while (i < lines.Count && missing[i] == lines[i].requestedAmount) missing[i++] = 0;
            if (i == lines.Count) return;
            missing[i]++;
        }
    }

    private static bool Asks(Trader trader, MaterialType material)
    {
        if (trader.CurrentSupply is not { } level) return false;
        foreach (var l in level.requestedMaterials)
            if (l.materialType == material && l.currentAmount < l.requestedAmount) return true;
        return false;
    }

    private Trader? OpenBenchTaking(MaterialType input)
    {
        foreach (var t in _survey!.traders)
            if (t.isActiveAndEnabled && t.isUnlocked && t.outputType == OutputType.Material && !t.isSourceArea && t.supplyList.Count > 1
                && t.supplyList[1].requestedMaterials.Count > 0 && t.supplyList[1].requestedMaterials[0].materialType == input) return t;
        return null;
    }

    /// <summary>What a level still asks for, from what each of its lines misses: "12 logs", "10 stones and 4 planks".</summary>
    private static TextLine Price(TextLine w, Supply? level, ReadOnlySpan<int> missing)
    {
        var parts = 0;
        if (level != null)
        {
            var missingLines = 0;
            foreach (var m in missing)
                if (m > 0) missingLines++;
            for (var i = 0; i < missing.Length; i++)
            {
                if (missing[i] <= 0) continue;
                if (parts > 0) w.Append(parts == missingLines - 1 ? " and " : ", ");
                w.Append(missing[i]).Append(' ').Append(Plural(level.requestedMaterials[i].materialType, missing[i]));
                parts++;
            }
        }
        return parts == 0 ? w.Append("what it asks for") : w;
    }

    private Vector3? Place(AutoPlayPlan plan, PlayerManager player)
    {
        switch (plan.goal)
        {
            case AutoPlayGoal.Deliver or AutoPlayGoal.Workbench when plan.trader != null:
                return plan.trader.transform.position;
            case AutoPlayGoal.Gather:
                if (plan.material is { } m && _planner.aim != null && !Asks(_planner.aim, m) && OpenBenchTaking(m) is { } bench
                    && PlayPlanner.Count(player, m) > 0) return bench.transform.position;
                return NearestSource(player.transform.position, plan.material);
            case AutoPlayGoal.Trash:
                foreach (var c in SceneObject.FindObjectsOfType<Collider>())
                    if (c.isTrigger && c.isActiveAndEnabled && c.CompareTag(PlayerManager.TrashTag)) return c.bounds.center;
                return null;
            default:
                return null;
        }
    }

    private Vector3? NearestSource(Vector3 from, MaterialType? material)
    {
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        foreach (var s in _survey!.sources)
        {
            if (!s.isActiveAndEnabled || !PlayPlanner.Yields(s, material)) continue;
            var p = s.transform.position;
            var d = Vector2.DistanceSquared(Flat(from), Flat(p));
            if (d >= bestDistance || (_grid != null && !_grid.Connected(Flat(from), Flat(p)))) continue;
            bestDistance = d;
            best = p;
        }
        return best;
    }

    /// <summary>A trader's name as a player reads it: "the house", "the stall", "the crystal cove".</summary>
    public static string NameOf(Trader trader) => WriteName(new TextLine(), trader).ToString();

    private static TextLine WriteName(TextLine w, Trader trader)
    {
        if (trader.outputType == OutputType.HousePiece) return w.Append("house");
        if (trader.outputType == OutputType.Boost) return w.Append("stall");
        var name = trader.name.AsSpan().TrimEnd("0123456789 ");
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) w.Append(' ');
            w.Append(char.ToLowerInvariant(name[i]));
        }
        return w;
    }

    // Lower-case names of the materials without a plural of their own, made once (their values run from 0).
    private static readonly string[] LowerNames = Enum.GetNames<MaterialType>().Select(n => n.ToLowerInvariant()).ToArray();

    public static string Plural(MaterialType material, int count) => material switch
    {
        MaterialType.Log => count == 1 ? "log" : "logs",
        MaterialType.Plank => count == 1 ? "plank" : "planks",
        MaterialType.Stone => count == 1 ? "stone" : "stones",
        MaterialType.Crystal => count == 1 ? "crystal" : "crystals",
        _ => (uint)material < (uint)LowerNames.Length ? LowerNames[(int)material] : material.ToString().ToLowerInvariant(),
    };

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
