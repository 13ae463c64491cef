/// <summary>
/// One decision of the built-in player: what to do, at which trader, for which material (a gather
/// without a material takes from any source).
/// </summary>
public readonly record struct AutoPlayPlan(AutoPlayGoal goal, Trader? trader = null, MaterialType? material = null);
