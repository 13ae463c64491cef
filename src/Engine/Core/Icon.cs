namespace Hearthwood.Engine;

/// <summary>An icon named in content; the front end draws it from its name.</summary>
public sealed record Icon(string name)
{
    public override string ToString() => name;
}
