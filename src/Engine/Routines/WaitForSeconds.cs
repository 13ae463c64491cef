namespace Hearthwood.Engine;

/// <summary>Yielded by a routine to wait a number of seconds of scaled time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
