using Hearthwood.Engine;

/// <summary>
/// Keeps the level in progress, so leaving and coming back resumes it. When a game scene has been
/// created, before its first frame, a snapshot of the same level number, scene and content is
/// taken back; any other is dropped with one line. Afterwards it captures the level after every
/// completed trade (a hire among them), every <see cref="SaveInterval"/> seconds of play, when the window is hidden
/// and at quit; a won or restarted level drops it.
/// </summary>
public sealed class LevelKeeper : Behaviour
{
    public const float SaveInterval = 5f;

    private Scene? _scene;
    private LevelSnapshot? _snapshot;
    private Trader[] _traders = [];
    private HelperHut[] _huts = [];
    private TutorialManager? _tutorial;
    private bool _keeping;
    private bool _played;
    private bool _hidden;
    private float _playSeconds;
    private float _sinceSave;

    // A capture comes every few seconds: it refills one record and writes it into one kept buffer.
    private readonly LevelRecord _record = new();
    private readonly MemoryStream _bytes = new();
    private BinaryWriter? _writer;

    protected override void Awake() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnEnable()
    {
        Trader.TradeCompleted += OnTradeCompleted;
        EventManager.OnWin += Finish;
        EventManager.OnSceneEnd += Finish;
    }

    protected override void OnDisable()
    {
        Trader.TradeCompleted -= OnTradeCompleted;
        EventManager.OnWin -= Finish;
        EventManager.OnSceneEnd -= Finish;
    }

    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    // Every object of the scene is awake here and none has started, and nothing has been drawn.
    private void OnSceneLoaded(Scene scene)
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (scene != gameObject.scene || SceneSystem.instance is not { sceneType: SceneTypes.Game }) return;
        _scene = scene;
        _snapshot = LevelSnapshot.Shared;
        _traders = SceneObject.FindObjectsOfType<Trader>(includeInactive: true);
        _huts = SceneObject.FindObjectsOfType<HelperHut>(includeInactive: true);
        _tutorial = SceneObject.FindObjectOfType<TutorialManager>(includeInactive: true);
        _keeping = true;
        Resume();
    }

    protected override void Update()
    {
        if (!_keeping) return;
        if (_snapshot!.TakeFailure() is { } failure) Log.Warning("The level in progress could not be saved: " + failure, this);
        _played = true;
        _playSeconds += Time.deltaTime;
        _sinceSave += Time.deltaTime;
        var hidden = !Social.isGameShown;
        if ((hidden && !_hidden) || _sinceSave >= SaveInterval) Capture();
        _hidden = hidden;
    }

    protected override void OnApplicationQuit()
    {
        if (!_keeping && _snapshot == null) return;
        if (_keeping && _played) Capture();
        _snapshot!.Flush();
    }

    private void OnTradeCompleted(Trader trader)
    {
        if (_keeping && trader.gameObject.scene == _scene) Capture();
    }

    /// <summary>The level is won or left for a fresh start: nothing of it is kept.</summary>
    private void Finish()
    {
        if (!_keeping) return;
        _keeping = false;
        _snapshot!.Drop();
    }

    /// <summary>Takes the level as it is now and has it written in the background.</summary>
    public void Capture()
    {
        _sinceSave = 0f;
        _bytes.SetLength(0);
        _writer ??= new BinaryWriter(_bytes);
        Record().Write(_writer);
        _writer.Flush();
        _snapshot!.Keep(_bytes.GetBuffer().AsSpan(0, (int)_bytes.Length));
        // Formatted only when it is shown: a capture comes every few seconds.
        if (Log.Shows(LogLevel.Debug)) Log.Debug($"Level in progress captured at {_playSeconds:0.0} s of play.", this);
    }

    private LevelRecord Record()
    {
        var walker = PlayerMovementJoystickExample.Instance!;
        var attack = PlayerAttack.Instance!;
        var player = PlayerManager.Instance!;
        var record = _record;
        record.level = LevelNumber();
        record.scene = _scene!.name;
        record.digest = _scene.contentDigest;
        record.playSeconds = _playSeconds;
        record.position = walker.transform.position;
        record.rotation = walker.transform.rotation;
        record.moveSpeed = walker._agent!.speed;
        record.attackSpeed = attack.attackSpeed;
        record.reach = attack.rayRadius;
        record.capacity = player.stackCapacity;
        record.stack.Clear();
        foreach (var item in player.rawMatStackList) record.stack.Add(item.GetComponent<RawMaterial>()!.materialType);
        var tutorial = _tutorial.IsAlive();
        record.tutorialFlags = tutorial ? _tutorial!.StepFlags : 0;
        record.tutorialArrow = tutorial ? _tutorial!.ArrowPlace : -1;
        // The scene's traders and huts are fixed for the level, so each keeps its own record.
        while (record.traders.Count < _traders.Length) record.traders.Add(new TraderRecord());
        for (var i = 0; i < _traders.Length; i++) _traders[i].Capture(record.traders[i]);
        while (record.huts.Count < _huts.Length) record.huts.Add(new HutRecord());
        for (var i = 0; i < _huts.Length; i++) HiredHelpers.Capture(_huts[i], record.huts[i]);
        return record;
    }

    private void Resume()
    {
        var snapshot = _snapshot!;
        if (snapshot.Current is not { } bytes) return;
        LevelRecord record;
        try
        {
            record = LevelRecord.Read(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            Log.Warning($"The saved level in progress is damaged ({e.Message}); it is deleted and the level starts fresh.", this);
            snapshot.Drop();
            return;
        }

        if (Mismatch(record) is { } reason)
        {
            Log.Info($"The saved level in progress (level {record.level}, {record.scene}) is dropped: {reason}. The level starts fresh.", this);
            snapshot.Drop();
            return;
        }
        Restore(record);
        Log.Info($"Level {record.level} ({record.scene}) resumes where it was left, {record.playSeconds:0.0} s into it.", this);
    }

    private string? Mismatch(LevelRecord record)
    {
        var level = LevelNumber();
        if (record.level != level) return $"this start is level {level}";
        if (record.scene != _scene!.name) return $"this level plays {_scene.name}";
        if (record.digest != _scene.contentDigest) return $"the content of {_scene.name} has changed since";
        if (record.traders.Count != _traders.Length) return $"{_scene.name} has {_traders.Length} traders, the snapshot {record.traders.Count}";
        for (var i = 0; i < _traders.Length; i++)
            if (!_traders[i].Fits(record.traders[i])) return $"the trader {_traders[i].name} is laid out otherwise";
        if (record.huts.Count != _huts.Length) return $"{_scene.name} has {_huts.Length} helper huts, the snapshot {record.huts.Count}";
        for (var i = 0; i < _huts.Length; i++)
            if (HiredHelpers.Mismatch(_huts[i], record.huts[i]) is { } hut) return hut;
        if ((record.tutorialArrow >= 0) != _tutorial.IsAlive()) return "the tutorial is not where it was";
        var player = PlayerManager.Instance!;
        if (record.stack.Count > player.stackMaxCapacity) return $"it carries {record.stack.Count} items, the stack has {player.stackMaxCapacity} slots";
        return null;
    }

    private void Restore(LevelRecord record)
    {
        var walker = PlayerMovementJoystickExample.Instance!;
        var attack = PlayerAttack.Instance!;
        var player = PlayerManager.Instance!;
        _playSeconds = record.playSeconds;

        walker._agent!.Warp(record.position);
        walker.transform.rotation = record.rotation;
        walker._agent.speed = record.moveSpeed;
        attack.attackSpeed = record.attackSpeed;
        // Only a changed reach moves the attack volume, as an upgrade does.
        if (record.reach != attack.rayRadius)
        {
            attack.rayRadius = record.reach;
            attack.SetVisualCollider(0f);
        }
        player.stackCapacity = record.capacity;

        var templates = MaterialTemplates();
        if (player.stackPoses.Count == 0) player.SetUpStackPositions();
        foreach (var material in record.stack)
        {
            var template = templates(material);
            player.PlaceOnStack(SceneObject.Instantiate(template, player.transform.position, Quaternion.Identity));
        }
        if (_tutorial.IsAlive()) _tutorial!.Resume(record.tutorialFlags, record.tutorialArrow);
        for (var i = 0; i < _traders.Length; i++) _traders[i].Restore(record.traders[i], templates);
        for (var i = 0; i < _huts.Length; i++) HiredHelpers.Restore(_huts[i], record.huts[i], templates);
        for (var i = 0; i < _traders.Length; i++) _traders[i].FinishRestore(record.traders[i]);
    }

    /// <summary>The item each material is made from in this level: what its sources drop and its benches make, else the material's own template.</summary>
    private Func<MaterialType, SceneObject> MaterialTemplates()
    {
        var found = new Dictionary<MaterialType, SceneObject>();
        foreach (var source in SceneObject.FindObjectsOfType<SourceType>(includeInactive: true))
            if (source.myRawMaterial?.GetComponent<RawMaterial>() is { } raw) found.TryAdd(raw.materialType, source.myRawMaterial);
        foreach (var trader in _traders)
            foreach (var entry in trader.tradeMaterials)
                if (entry.matObject != null) found.TryAdd(entry.matType, entry.matObject);
        return material => found.TryGetValue(material, out var template) ? template : Content.Template(material.ToString());
    }

    private static int LevelNumber() => PreferenceManager.instance?.CurrentLevel() ?? 1;
}
