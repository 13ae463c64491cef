namespace Hearthwood.Engine;

/// <summary>
/// For each cached template and data asset, the content files it was made from (nested templates
/// and assets included), as "path#sha256"; kept beside the caches and forgotten with them.
/// </summary>
internal sealed class ContentSources
{
    public Dictionary<string, string[]> Templates { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string[]> Assets { get; } = new(StringComparer.Ordinal);
}
