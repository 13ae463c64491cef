/*
 * Selects how TweenState captures, shifts and applies values.
 */
namespace Hearthwood.Engine;

/// <summary>What a tween drives.</summary>
internal enum TweenKind
{
    Position,
    LocalPosition,
    /// <summary>
    /// The height is kept in X.
    /// </summary>
    PositionY,
    Rotation,
    LocalRotation,
    RotateAround,
    Scale,
    ShakePosition,
    Float,
}
