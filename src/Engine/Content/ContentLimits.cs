namespace Hearthwood.Engine;

/// <summary>
/// How far content may go before it is refused at load: beyond these a mistake (a template that
/// holds itself two files away, a stray zero) would overflow the stack or fill the memory instead
/// of failing with its file and path.
/// </summary>
public static class ContentLimits
{
    /// <summary>Deepest object tree, counted through template instances, and longest chain of templates that pull in templates.</summary>
    public const int MaxNesting = 256;

    /// <summary>Most particles one effect may keep alive or emit in one burst.</summary>
    public const int MaxParticles = 10_000;

    /// <summary>Most copies a pooled template may have made ahead.</summary>
    public const int MaxPoolReady = 1_000;
}
