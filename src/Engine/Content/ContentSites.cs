using System.Runtime.CompilerServices;

namespace Hearthwood.Engine;

/// <summary>
/// Where each component of a loaded scene was written: "FILE: $.json.path", so a check that looks
/// at a whole level can point at the entry to fix. Kept only while a checker asks for it; a game run
/// records nothing.
/// </summary>
internal static class ContentSites
{
    private static ConditionalWeakTable<Component, string> _sites = new();

    public static bool Recording { get; set; }

    public static void Record(Component component, string file, string path) => _sites.AddOrUpdate(component, $"{file}: {path}");

    public static string? Of(Component component) => _sites.TryGetValue(component, out var site) ? site : null;

    public static void Clear() => _sites = new ConditionalWeakTable<Component, string>();
}
