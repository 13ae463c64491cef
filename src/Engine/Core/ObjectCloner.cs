using System.Collections;
using System.Reflection;

namespace Hearthwood.Engine;

/// <summary>
/// Deep copy of an object tree for Instantiate. Stored fields are copied; lists, arrays and plain
/// records are copied too, and references into the copied tree are pointed at their copies.
/// Data assets, templates outside the tree and other outside references are shared.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map);
        foreach (var (from, to) in map)
            if (from is Component fc) CopyFields(fc, (Component)to, map);
        return copy;
    }

    /// <summary>The copy of a component of the copied root object.</summary>
    public static Component FindCounterpart(Component original, SceneObject copyRoot)
    {
        var components = original.gameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] == original) return copyRoot.Components[i];
        throw new InvalidOperationException($"{original} is not on the copied object.");
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.name) { tag = src.tag, Poolable = src.Poolable, PoolReady = src.PoolReady };
        map[src] = dst;
        map[src.transform] = dst.transform;
        if (!src.activeSelf) dst.SetActiveQuiet(false);
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        if (parent != null) dst.transform.SetParentQuiet(parent);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = dst.AddComponentQuiet(c.GetType());
            map[c] = cc;
        }
        foreach (var child in src.transform.ChildList)
            CopyTree(child.gameObject, dst.transform, map);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in StoredFields.Of(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
        if (src is Behaviour sb && dst is Behaviour db && !sb.enabled) db.SetEnabledQuiet(false);
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        var type = value.GetType();
        if (type.IsValueType || value is string || value is SceneObject || value is Transform || value is Component || value is DataAsset || value is Delegate || value is Type)
            return value;
        if (value is Array arr)
        {
            var elem = type.GetElementType()!;
            var copy = Array.CreateInstance(elem, arr.Length);
            for (var i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (StoredFields.IsRecord(type))
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var f in StoredFields.Of(type)) f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
        return value;
    }
}

/// <summary>The fields that scene files set and copies carry: public ones and those marked <see cref="SerializeFieldAttribute"/>.</summary>
internal static class StoredFields
{
    private static readonly Dictionary<Type, FieldInfo[]> Cache = new();
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> ByName = new();

    /// <summary>The stored fields by name; where a derived type hides a field of its base, the derived one.</summary>
    public static Dictionary<string, FieldInfo> Named(Type type)
    {
        lock (ByName)
        {
            if (ByName.TryGetValue(type, out var named)) return named;
            var fields = Of(type);
            named = new Dictionary<string, FieldInfo>(fields.Length, StringComparer.Ordinal);
            foreach (var f in fields) named.TryAdd(NameOf(f), f);
            ByName[type] = named;
            return named;
        }
    }

    /// <summary>A field's name in scene files: a property's own name for the field behind it.</summary>
    public static string NameOf(FieldInfo field)
    {
        var name = field.Name;
        return name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? name[1..name.IndexOf('>', StringComparison.Ordinal)] : name;
    }

    public static FieldInfo[] Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object) && t != typeof(DataAsset); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), true)) list.Add(f);
                }
            fields = list.ToArray();
            Cache[type] = fields;
            return fields;
        }
    }

    /// <summary>A plain data class that is copied by value with its owner.</summary>
    public static bool IsRecord(Type type) =>
        type.IsClass && !typeof(Component).IsAssignableFrom(type) && !typeof(DataAsset).IsAssignableFrom(type)
        && type != typeof(string) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
}
