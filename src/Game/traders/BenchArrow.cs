using Hearthwood.Engine;

/// <summary>The marker over the next place to go: it bobs 1.5 up and back for ever; the traders hide it while a house piece is built.</summary>
public class BenchArrow : Behaviour
{
    public const float BobHeight = 1.5f;
    public const float BobTime = 1.5f;

    protected override void Start() =>
        Tween.MoveY(transform, BobHeight, BobTime).SetRelative().SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
}
