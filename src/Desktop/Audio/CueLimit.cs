namespace Hearthwood.Desktop;

/// <summary>At most <paramref name="Voices"/> copies of a cue at once, each at least <paramref name="MinGap"/> seconds after the last.</summary>
internal readonly record struct CueLimit(int Voices, float MinGap);
