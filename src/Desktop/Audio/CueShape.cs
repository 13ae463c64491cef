namespace Hearthwood.Desktop;

/// <summary>How a cue is made (samples at a rate), how often it may sound, and how loud it plays (0 to 1).</summary>
internal sealed record CueShape(Func<int, short[]> Make, CueLimit Limit, float Volume);
