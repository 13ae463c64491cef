namespace Hearthwood.Engine;

/// <summary>Liveness checks that are safe on null: a destroyed or unloaded object is not alive.</summary>
public static class Liveness
{
    public static bool IsAlive(this SceneObject? obj) => obj != null && !obj.IsDestroyed;

    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed && c.gameObject.IsAlive();

    public static bool IsAlive(this Transform? t) => t != null && t.gameObject.IsAlive();
}
