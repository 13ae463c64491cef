/*
 * Selects which WorldShape fields apply and which narrow-phase formula runs.
 */
namespace Hearthwood.Engine;

internal enum ShapeKind : byte
{
    Sphere,
    Box,
}
