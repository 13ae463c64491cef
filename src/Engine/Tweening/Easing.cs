namespace Hearthwood.Engine;

/// <summary>The easing functions: progress in [0, 1] to eased progress, 0 at the start and 1 at the end.</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.OutQuad => t * (2f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, null),
    };
}
