using Hearthwood.Engine;

/// <summary>
/// A small badge floating above the carried stack: how many items it holds out of how many it may
/// ("7/10"), and "MAX" once it is full (with a soft cue), so a player knows why items stay on the
/// ground. Meeting a source with a full stack shakes it, with the cue again.
/// </summary>
public class StackBadge : Behaviour, IPresenter
{
    public SceneObject? badge;
    public TextField? label;
    public Image? background;
    public Color countColor = new(1f, 1f, 1f, 0.9f);
    public Color fullColor = new(0.95f, 0.4f, 0.29f, 1f);

    /// <summary>World units above the top item.</summary>
    public float lift = 0.7f;

    /// <summary>How long a shake lasts, how far it swings (screen units) and how fast.</summary>
    public float shakeSeconds = 0.45f;
    public float shakeWidth = 14f;
    public float shakeSpeed = 48f;

    public bool isFull;
    private int _shown = -1;
    private int _shownRoom = -1;
    private bool _metSource;
    private float _shakeUntil = float.MinValue;
    private RectTransform? _badgeRect;
    private bool _faded;
    private readonly StackClearance _clearance = new();
    // What the fade is worked out from when the screen is next read: it is only colour, so headless it waits.
    private bool _showsStack;
    private bool _recolour;
    private Rect _shownBadge;

    // "7/10" for every count and room met so far: the stack fills and empties over and over.
    private static readonly Dictionary<(int Count, int Room), string> CountTexts = new();
    private const int MostKeptRoom = 999;

    private static string CountText(int count, int room)
    {
        if (!CountTexts.TryGetValue((count, room), out var text))
        {
            // Every count of a room is made the first time the room shows (its first item), so a
            // stack growing in play makes no text.
            for (var c = 0; c <= Math.Min(room, MostKeptRoom); c++) CountTexts.TryAdd((c, room), Text(c, room));
            text = CountTexts.TryGetValue((count, room), out var made) ? made : Text(count, room);
        }
        return text;

        static string Text(int count, int room) =>
            count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + room.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void LateUpdate()
    {
        var player = PlayerManager.Instance;
        var stack = player?.stackPos;
        var camera = Camera.main;
        var count = player?.rawMatStackList.Count ?? 0;
        if (player == null || stack == null || camera == null || !stack.gameObject.activeInHierarchy || count == 0)
        {
            badge!.SetActive(false);
            isFull = false;
            _showsStack = false;
            Presentation.Defer(this);
            return;
        }
        // The same limit the stack itself keeps, read without asking it (which logs).
        var room = Math.Min(player.stackCapacity, player.stackPoses.Count);
        var full = count >= room;
        if (full && !isFull) Sound.Play(GameCues.StackFull);
        isFull = full;
        // A source coming into reach while nothing more fits: the badge says why nothing is picked up.
        var meets = PlayerAttack.Instance is { } attack && attack.colliders.Count > 0;
        if (full && meets && !_metSource)
        {
            _shakeUntil = Time.time + shakeSeconds;
            Sound.Play(GameCues.StackFull);
        }
        _metSource = meets;
        var recolour = false;
        if (_shown != count || _shownRoom != room || !badge!.activeSelf)
        {
            _shown = count;
            _shownRoom = room;
            label!.text = full ? "MAX" : CountText(count, room);
            recolour = true;
        }
        badge!.SetActive(true);
        var column = Math.Min(count, Math.Max(1, player.stackLenght));
        var top = stack.position + stack.up * (player.horizontalGridGap * column + lift);
        var screen = camera.WorldToScreenPoint(top);
        // However tall the stack, the badge stays readable: inside the window, off the bars and the joystick.
        _badgeRect ??= badge.GetComponent<RectTransform>()!;
        var size = _badgeRect.rect.size * _badgeRect.transform.lossyScale.X;
        var shown = new Rect(screen.X - size.X / 2f, screen.Y, size.X, size.Y);
        var shift = ScreenPlacement.ShiftIntoView(shown);
        var left = _shakeUntil - Time.time;
        if (left > 0f) shift.X += MathF.Sin(left * shakeSpeed) * shakeWidth * _badgeRect.transform.lossyScale.X * (left / shakeSeconds);
        transform.position = new Vector3(screen.X + shift.X, screen.Y + shift.Y, 0f);

        _showsStack = true;
        _recolour |= recolour;
        _shownBadge = new Rect(shown.x + shift.X, shown.y + shift.Y, shown.width, shown.height);
        Presentation.Defer(this);
    }

    /// <summary>The stack's fade at a trader and the badge's colours, for the scene as it stands when read.</summary>
    public void Present()
    {
        var player = PlayerManager.Instance;
        var camera = Camera.main;
        if (!_showsStack || player == null || camera == null)
        {
            _clearance.Clear();
            return;
        }
        var faded = _clearance.Update(player, camera, _shownBadge);
        if (_recolour || faded != _faded)
        {
            _recolour = false;
            _faded = faded;
            var full = isFull;
            var alpha = faded ? StackClearance.FadedAlpha : 1f;
            var text = full ? Color.white : new Color(0.42f, 0.26f, 0.15f, 1f);
            label!.color = new Color(text.r, text.g, text.b, text.a * alpha);
            var back = full ? fullColor : countColor;
            if (background != null) background.color = new Color(back.r, back.g, back.b, back.a * alpha);
        }
    }
}
