/// <summary>
/// A timed upgrade still running when the level was saved: what it added (for room on the stack,
/// the slots it really added), and for how many more seconds of play.
/// </summary>
public readonly record struct BoostRecord(BoostType type, float amount, long slots, float remaining);
