using Hearthwood.Engine;

/// <summary>
/// A small badge floating above the carried stack: how many items it holds, and "MAX" once it is
/// full (with a soft cue), so a player knows why items stay on the ground.
/// </summary>
public class StackBadge : Behaviour
{
    public SceneObject? badge;
    public TextField? label;
    public Image? background;
    public Color countColor = new(1f, 1f, 1f, 0.9f);
    public Color fullColor = new(0.95f, 0.4f, 0.29f, 1f);

    /// <summary>World units above the top item.</summary>
    public float lift = 0.7f;

    public bool isFull;
    private int _shown = -1;
    private RectTransform? _badgeRect;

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
            return;
        }
        // The same limit the stack itself keeps, read without asking it (which logs).
        var room = Math.Min(player.stackCapacity, player.stackPoses.Count);
        var full = count >= room;
        if (full && !isFull) Sound.Play(GameCues.StackFull);
        isFull = full;
        if (_shown != count || !badge!.activeSelf)
        {
            _shown = count;
            label!.text = full ? "MAX" : count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.color = full ? Color.white : new Color(0.42f, 0.26f, 0.15f, 1f);
            if (background != null) background.color = full ? fullColor : countColor;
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
        transform.position = new Vector3(screen.X + shift.X, screen.Y + shift.Y, 0f);
    }
}
