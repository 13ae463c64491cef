using Hearthwood.Engine;

/// <summary>Recolours its own object through the colours of <see cref="rnd"/> each time the shared asset event is raised.</summary>
public class EventResult : Behaviour
{
    public GameEventsSO? OnZarnUp;
    public Renderer? mr;
    public Color[] rnd = Array.Empty<Color>();
    public int currentIndex;

    protected override void OnEnable() => OnZarnUp!.GameEvent += ChangeColor;

    protected override void OnDisable() => OnZarnUp!.GameEvent -= ChangeColor;

    public void ChangeColor()
    {
        mr = GetComponent<Renderer>();
        mr!.materialColor = rnd[currentIndex % rnd.Length];
        currentIndex++;
    }
}
