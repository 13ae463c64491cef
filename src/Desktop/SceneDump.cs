/*
 * Writes the loaded scenes as indented JSON by walking object trees and reading component fields
 * through reflection. Write settles pending state, then WriteObject visits each root and its
 * descendants. WriteFields and WriteValue call each other to descend into field values, sharing a
 * depth count and a set of the objects being written, which together end cycles and deep nesting.
 * References to scene objects become paths, so the walk doesn't wander from a field into the scene
 * again.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Hearthwood.Engine;

namespace Hearthwood.Desktop;

/// <summary>
/// A JSON snapshot of the running scenes: each scene's build index and name, and for every object
/// its path, active flags, world position and the public fields of its game components.
/// </summary>
internal static class SceneDump
{
    /// <summary>
    /// Component fields hold values of depth 1, and each nesting adds one. A collection or plain
    /// object at depth 6 is still opened; at depth 7 it becomes an ellipsis, while simple values
    /// there are still written.
    /// </summary>
    private const int MaxDepth = 6;
    private static readonly Assembly EngineAssembly = typeof(SceneObject).Assembly;

    public static void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // An existing file is overwritten. The writer is declared after the stream, so it is
        // disposed first and flushes its buffer while the stream is still open.
        using var stream = File.Create(full);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        Write(json);
    }

    /// <summary>
    /// The caller owns the writer and must flush or dispose it.
    /// </summary>
    public static void Write(Utf8JsonWriter json)
    {
        // World popups and what else is presented are brought up to date only when read: the dump reads them.
        Presentation.Settle();
        // Held items' timers are counted down in batches: the dump reads them.
        HeldItemClock.Settle();
        json.WriteStartObject();
        json.WriteNumber("frame", Time.frameCount);
        json.WriteNumber("time", Time.time);
        json.WriteNumber("activeScene", SceneManager.activeSceneBuildIndex);
        json.WriteStartArray("scenes");
        foreach (var scene in SceneManager.LoadedScenes)
        {
            json.WriteStartObject();
            json.WriteNumber("buildIndex", scene.buildIndex);
            json.WriteString("name", scene.name);
            json.WriteStartArray("objects");
            foreach (var root in scene.Roots) WriteObject(json, root.transform);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter json, Transform t)
    {
        var o = t.gameObject;
        json.WriteStartObject();
        json.WriteString("path", t.GetPath());
        json.WriteBoolean("active", o.activeSelf);
        json.WriteBoolean("activeInHierarchy", o.activeInHierarchy);
        json.WritePropertyName("position");
        WriteVector(json, t.position);
        json.WriteStartArray("components");
        foreach (var c in o.GetComponents<Component>())
        {
            var type = c.GetType();
            // Components defined in the engine's own assembly are left out, so only types from
            // other assemblies show their fields.
            if (type.Assembly == EngineAssembly) continue;
            json.WriteStartObject();
            json.WriteString("type", type.FullName ?? type.Name);
            json.WriteStartObject("fields");
            // The set starts afresh for each component, so an object shared by two components is
            // written out under both. It compares by reference, so equal but distinct objects
            // don't count as repeats.
            WriteFields(json, c, 0, new HashSet<object>(ReferenceEqualityComparer.Instance) { c });
            json.WriteEndObject();
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
        // Children follow their parent's closed object in the same flat array, parents first; only
        // the path tells the nesting.
        for (var i = 0; i < t.childCount; i++) WriteObject(json, t.GetChild(i));
    }

    private static void WriteFields(Utf8JsonWriter json, object owner, int depth, HashSet<object> seen)
    {
        foreach (var f in owner.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // The name is already written when the value is read, so a failed read must still
            // write null to keep the JSON valid.
            json.WritePropertyName(f.Name);
            object? value;
            try { value = f.GetValue(owner); }
            catch (TargetInvocationException) { json.WriteNullValue(); continue; }
            WriteValue(json, value, depth + 1, seen);
        }
    }

    private static void WriteValue(Utf8JsonWriter json, object? value, int depth, HashSet<object> seen)
    {
        // These cases come before the depth and cycle checks, so they are written at any depth.
        // Strings must be caught here, since they are also enumerable and would otherwise be
        // written as arrays.
        switch (value)
        {
            case null: json.WriteNullValue(); return;
            case string s: json.WriteStringValue(s); return;
            case bool b: json.WriteBooleanValue(b); return;
            case float f: WriteNumber(json, f); return;
            case double d: WriteNumber(json, d); return;
            case int or long or short or byte or uint or ulong or ushort or sbyte or decimal:
                json.WriteNumberValue(Convert.ToDecimal(value, System.Globalization.CultureInfo.InvariantCulture)); return;
            case Enum e: json.WriteStringValue(e.ToString()); return;
            case Vector2 v2: WriteFloats(json, v2.X, v2.Y); return;
            case Vector3 v3: WriteVector(json, v3); return;
            case Vector4 v4: WriteFloats(json, v4.X, v4.Y, v4.Z, v4.W); return;
            case Quaternion q: WriteFloats(json, q.X, q.Y, q.Z, q.W); return;
            case Hearthwood.Engine.Color c: json.WriteStringValue(c.ToHex()); return;
            case Icon icon: json.WriteStringValue(icon.name); return;
            // An object that is no longer alive gives null, as an empty field does. A component's
            // path is followed by a colon and its type name.
            case SceneObject o: WriteReference(json, o.IsAlive() ? o.transform.GetPath() : null); return;
            case Transform t: WriteReference(json, t.IsAlive() ? t.GetPath() : null); return;
            case Component c: WriteReference(json, c.IsAlive() ? $"{c.transform.GetPath()}:{c.GetType().Name}" : null); return;
        }

        // The set holds only the values now open above this one, so a loop is cut but a sibling
        // may repeat the same object. Returning before the try matters: the finally would
        // otherwise remove an entry that an outer call still needs.
        if (depth > MaxDepth || !seen.Add(value)) { json.WriteStringValue("…"); return; }
        try
        {
            // Dictionaries are enumerable too, so they are tested first to become JSON objects
            // with their keys as text.
            if (value is IDictionary dict)
            {
                json.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    json.WritePropertyName(Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                    WriteValue(json, entry.Value, depth + 1, seen);
                }
                json.WriteEndObject();
                return;
            }
            if (value is IEnumerable list)
            {
                json.WriteStartArray();
                foreach (var item in list) WriteValue(json, item, depth + 1, seen);
                json.WriteEndArray();
                return;
            }
            if (value is Delegate or Type or MemberInfo) { json.WriteStringValue(value.ToString()); return; }
            json.WriteStartObject();
            // Depth is passed on unchanged because WriteFields adds the one level itself.
            WriteFields(json, value, depth, seen);
            json.WriteEndObject();
        }
        finally { seen.Remove(value); }
    }

    private static void WriteReference(Utf8JsonWriter json, string? path)
    {
        if (path == null) json.WriteNullValue();
        else json.WriteStringValue(path);
    }

    private static void WriteVector(Utf8JsonWriter json, Vector3 v) => WriteFloats(json, v.X, v.Y, v.Z);

    private static void WriteFloats(Utf8JsonWriter json, params ReadOnlySpan<float> values)
    {
        json.WriteStartArray();
        foreach (var v in values) WriteNumber(json, v);
        json.WriteEndArray();
    }

    // JSON has no NaN or infinity; a broken value should still leave a readable snapshot.
    private static void WriteNumber(Utf8JsonWriter json, double v)
    {
        // Rounding to five decimals hides float noise: 0.1f widens to about 0.1000000015 and is
        // written as 0.1. NaN and infinities are written as strings.
        if (double.IsFinite(v)) json.WriteNumberValue(Math.Round(v, 5));
        else json.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
