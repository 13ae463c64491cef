namespace Hearthwood.Engine;

/// <summary>What an <see cref="AnimationTrack"/> drives on its target.</summary>
public enum TrackProperty
{
    /// <summary>Local position.</summary>
    Position,

    /// <summary>Local rotation, keyed as euler degrees.</summary>
    Rotation,

    /// <summary>Local scale.</summary>
    Scale,

    /// <summary>The target's active flag: a key's x above 0.5 means active; holds until the next key.</summary>
    Active,
}
