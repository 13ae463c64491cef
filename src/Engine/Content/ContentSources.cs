namespace Hearthwood.Engine;

/// <summary>
/// For each cached template and data asset, the content files it was made from (nested templates
/// and assets included), as "path#sha256"; kept beside the caches and forgotten with them.
/// </summary>
internal sealed class ContentSources
{
    public Dictionary<string, string[]> Templates { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string[]> Assets { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Templates built ahead of their first use, with their files: a load that uses one takes it
    /// into the cache as if it had read it then, so the cache holds only what loads have used.
    /// </summary>
    public Dictionary<string, (SceneObject Root, string[] Files)> Ready { get; } = new(StringComparer.Ordinal);
}
