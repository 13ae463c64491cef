/*
 * Maps type names written in content to runtime types, using an index built by reflection over the
 * registered assemblies. Resolve builds that index when it is missing, narrows the entries for a
 * name to the kind asked for, and returns a type only if exactly one is left and it can be
 * constructed. Register adds an assembly and drops the index, so the next Resolve scans again and
 * sees the new types.
 */
using System.Reflection;

namespace Hearthwood.Engine;

/// <summary>Finds component and data asset types by simple or full name across the registered assemblies.</summary>
internal static class ContentTypes
{
    private static readonly List<Assembly> Assemblies = [typeof(ContentTypes).Assembly];
    /// <summary>
    /// Null until the first lookup and again after Register adds an assembly. Each name keeps a
    /// list, since types in different namespaces can share a simple name.
    /// </summary>
    private static Dictionary<string, List<Type>>? _byName;

    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (Assemblies.Contains(assembly)) return;
        Assemblies.Add(assembly);
        _byName = null;
    }

    /// <summary>The concrete type of the given kind named in content, or null with the reason.</summary>
    public static Type? Resolve(string name, Type kind, out string error)
    {
        error = "";
        // A type outside any namespace has equal Name and FullName, so the index lists it twice
        // under one key; the Contains test stops it from being ambiguous with itself.
        var candidates = new List<Type>();
        if (Index().TryGetValue(name, out var named))
            foreach (var t in named)
                if (kind.IsAssignableFrom(t) && !candidates.Contains(t)) candidates.Add(t);
        var kindName = kind == typeof(Component) ? "component" : "data asset";
        if (candidates.Count == 0)
        {
            error = $"unknown {kindName} type '{name}'";
            return null;
        }
        if (candidates.Count > 1)
        {
            error = $"ambiguous {kindName} type '{name}': {string.Join(", ", candidates.Select(c => c.FullName))}; use the full name";
            return null;
        }
        var type = candidates[0];
        if (type.IsAbstract)
        {
            error = $"{kindName} type '{name}' is abstract";
            return null;
        }
        // A private parameterless constructor is enough to pass.
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
        {
            error = $"{kindName} type '{name}' has no parameterless constructor";
            return null;
        }
        return type;
    }

    private static Dictionary<string, List<Type>> Index()
    {
        if (_byName != null) return _byName;
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in Assemblies)
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsGenericTypeDefinition) continue;
                if (!typeof(Component).IsAssignableFrom(type) && !typeof(DataAsset).IsAssignableFrom(type)) continue;
                Add(index, type.Name, type);
                // Reflection's spelling applies here: a nested type is found as
                // Namespace.Outer+Inner, with a plus sign.
                if (type.FullName != null) Add(index, type.FullName, type);
            }
        _byName = index;
        return index;
    }

    private static void Add(Dictionary<string, List<Type>> index, string key, Type type)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = [];
        list.Add(type);
    }
}
