/// <summary>
/// Where one level's time went under the built-in player: game seconds from the level's start to
/// its win (or to the end of the run), split by activity, the items handed to traders and in how
/// many trips, the longest single wait at a bench and the longest stretch without a reward (a
/// house piece, an unlock or an upgrade).
/// </summary>
public sealed record LevelTally(
    int level,
    string scene,
    bool won,
    double seconds,
    IReadOnlyDictionary<AutoPlayActivity, double> split,
    int itemsDelivered,
    int trips,
    double longestWait,
    double longestWithoutReward);
