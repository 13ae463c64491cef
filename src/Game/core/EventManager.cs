using Hearthwood.Engine;

/// <summary>
/// The process-wide hub for the moments of a level. Handlers stay subscribed until they unsubscribe
/// themselves, so every scene component that subscribes also unsubscribes when disabled.
/// </summary>
/// <remarks>
/// Field-like events give exactly the hub's rules: subscribing appends, unsubscribing removes the
/// most recent equal (object, method) pair, each change is installed by compare-and-swap, and a
/// raise calls the list it read once, in subscription order.
/// </remarks>
public static class EventManager
{
    public static event Action? OnSceneStart;
    public static event Action? OnGameStart;
    public static event Action? OnWin;
    public static event Action? OnLose;
    public static event Action? OnSceneEnd;

    public static void SceneStartEvent() => OnSceneStart?.Invoke();
    public static void GameStartEvent() => OnGameStart?.Invoke();
    public static void WinEvent() => OnWin?.Invoke();
    public static void LoseEvent() => OnLose?.Invoke();
    public static void SceneEndEvent() => OnSceneEnd?.Invoke();

    /// <summary>Pins a transform at the world origin with the identity local rotation; scale and parent stay.</summary>
    public static void ResetTransform(Transform trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        trans.position = Vector3.Zero;
        trans.localRotation = Quaternion.Identity;
    }
}
