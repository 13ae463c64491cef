namespace Hearthwood.Engine;

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start and plays again.</summary>
    Restart,

    /// <summary>Plays back to the start, then forward again.</summary>
    Yoyo,

    /// <summary>Plays again from where it ended, adding the same change once more.</summary>
    Incremental,
}
