/*
 * Converts parsed JSON into typed field values for components, data assets and the records inside
 * them. Bind walks the keys of an object and sends each value to TryRead, which picks a reader by
 * the field's type; records lead back into Bind and lists back into TryRead, so nesting is handled
 * by recursion. An object written for a list field goes to Patch instead, which edits the entries
 * already there. References are resolved through the id map of the file or through the load
 * session. Problems go to the session with their JSON path, and reading carries on with the next
 * key or entry, so one pass can report many.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Hearthwood.Engine;

/// <summary>
/// Turns JSON values into field values by the field's type and sets them by name. Wrong values
/// are reported with their path and leave the field alone; the load fails as a whole anyway.
/// </summary>
internal sealed class FieldReader
{
    /// <summary>
    /// The keys each reference form accepts; ReadReferenceForm wants exactly one of them in the
    /// object.
    /// </summary>
    private static readonly string[] ObjectReferenceKeys = ["ref", "template"];
    private static readonly string[] AssetReferenceKeys = ["asset"];
    private static readonly string[] IconKeys = ["icon"];

    private readonly LoadSession _session;
    private readonly string _file;
    private readonly IReadOnlyDictionary<string, object>? _ids;

    /// <param name="ids">Objects and components of the file by id; null where a file has no objects (data assets).</param>
    public FieldReader(LoadSession session, string file, IReadOnlyDictionary<string, object>? ids)
    {
        _session = session;
        _file = file;
        _ids = ids;
    }

    /// <summary>Sets every field named in a JSON object on the target; keys in <paramref name="reserved"/> belong to the caller.</summary>
    public void Bind(object target, JsonElement json, string path, IReadOnlySet<string>? reserved)
    {
        // Looked up by the target's runtime type, so fields of a derived class are found even when
        // the caller holds a base type.
        var fields = StoredFields.Named(target.GetType());
        foreach (var property in json.EnumerateObject())
        {
            // Reserved keys are skipped before the field lookup, otherwise they would be reported
            // as unknown fields.
            if (reserved?.Contains(property.Name) == true) continue;
            var fieldPath = JsonPaths.Key(path, property.Name);
            if (!fields.TryGetValue(property.Name, out var field))
            {
                Fail(fieldPath, $"unknown field '{property.Name}' on {target.GetType().Name}");
                continue;
            }
            // For a list or array field the JSON kind decides: an array replaces the whole list
            // through TryRead, while an object edits the current list in place, so the field
            // itself is not set again.
            if (property.Value.ValueKind == JsonValueKind.Object && ElementTypeOf(field.FieldType) is { } elementType)
                Patch(field.GetValue(target) as IList, elementType, property.Value, property.Name, fieldPath);
            else if (TryRead(property.Value, field.FieldType, fieldPath, out var value)) field.SetValue(target, value);
        }
    }

    /// <summary>
    /// An object in place of a list patches the entries the list already holds, by index: a record
    /// entry takes only the fields named, any other entry is replaced. So a template instance
    /// changes the prices of its template's levels without restating the levels.
    /// </summary>
    private void Patch(IList? list, Type elementType, JsonElement patch, string field, string path)
    {
        // A null list counts as empty, so each valid index is refused below and the list is not
        // touched while null.
        var count = list?.Count ?? 0;
        foreach (var entry in patch.EnumerateObject())
        {
            var entryPath = JsonPaths.Key(path, entry.Name);
            // NumberStyles.None refuses signs and spaces, and writing the number back refuses
            // leading zeros: "01" parses to 1, which is written "1" and does not match. Each entry
            // therefore has a single spelling, and "1" and "01" cannot both address it.
            if (!int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var index)
                || index.ToString(CultureInfo.InvariantCulture) != entry.Name)
            {
                Fail(entryPath, $"'{entry.Name}' is not an entry index; an object for the list {field} names its entries by index (0, 1, ...)");
                continue;
            }
            if (index >= count)
            {
                Fail(entryPath, count == 0 ? $"{field} has no entries to patch" : $"{field} has {count} entries (0 to {count - 1}), not {index}");
                continue;
            }
            // The list cannot be null here: a count of 0 has already refused index 0 and up.
            // Arrays come this way too, since they implement IList and allow setting by index.
            var current = list![index];
            if (entry.Value.ValueKind == JsonValueKind.Null)
                Fail(entryPath, $"a list holds no null entries; expected {Expected(elementType)}");
            else if (current != null && StoredFields.IsRecord(elementType))
            {
                // Binding onto the existing entry keeps the fields the patch does not name. An
                // entry that is null has nothing to keep, so it falls through to TryRead, which
                // builds a new record.
                if (entry.Value.ValueKind == JsonValueKind.Object) Bind(current, entry.Value, entryPath, reserved: null);
                else WrongKind(entry.Value, elementType, entryPath);
            }
            else if (TryRead(entry.Value, elementType, entryPath, out var value)) list[index] = value;
        }
    }

    /// <summary>
    /// The element type of a one-dimensional array or of exactly List&lt;T&gt;; null for everything
    /// else, including other collections and classes derived from List&lt;T&gt;.
    /// </summary>
    private static Type? ElementTypeOf(Type type)
    {
        if (type.IsSZArray) return type.GetElementType();
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    /// <summary>
    /// Reads one value as the given type. False means no usable value, and value is then null; true
    /// can also come with null, when the JSON is null and the type allows it. The order of the
    /// tests matters, because the broad ones near the end, such as records, would otherwise be
    /// asked about types that have a form of their own.
    /// </summary>
    public bool TryRead(JsonElement json, Type type, string path, out object? value)
    {
        value = null;
        var nullableOf = Nullable.GetUnderlyingType(type);
        // Reference types and nullable value types take null, leaving value as null with a true
        // result; a plain int or enum reports it.
        if (json.ValueKind == JsonValueKind.Null)
            return !type.IsValueType || nullableOf != null || Fail(path, $"expected {Expected(type)}, got null");
        // From here an int? is read as an int; the boxed int can be stored in a nullable field as
        // it is.
        type = nullableOf ?? type;

        if (type == typeof(string)) return json.ValueKind == JsonValueKind.String ? Set(json.GetString(), out value) : WrongKind(json, type, path);
        if (type == typeof(bool))
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? Set(json.GetBoolean(), out value) : WrongKind(json, type, path);
        // TryGetInt32 refuses fractions and overflow, so 2.5 and 3000000000 are both reported as
        // not being an integer instead of being rounded or wrapped.
        if (type == typeof(int)) return json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var i) ? Set(i, out value) : WrongKind(json, type, path);
        if (type == typeof(long)) return json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var l) ? Set(l, out value) : WrongKind(json, type, path);
        if (type == typeof(double))
        {
            if (json.ValueKind != JsonValueKind.Number) return WrongKind(json, type, path);
            // A number too large for a double, such as 1e999, can come back as infinity instead of
            // throwing, hence the finite test.
            var d = json.GetDouble();
            return double.IsFinite(d) ? Set(d, out value) : Fail(path, $"{json.GetRawText()} is out of range for a double");
        }
        if (type == typeof(float))
        {
            if (json.ValueKind != JsonValueKind.Number) return WrongKind(json, type, path);
            // The test has to follow the cast: 1e39 is finite as a double but becomes infinity as
            // a float.
            var f = (float)json.GetDouble();
            return float.IsFinite(f) ? Set(f, out value) : Fail(path, $"{json.GetRawText()} is out of range for a float");
        }
        if (type.IsEnum) return ReadEnum(json, type, path, out value);
        if (type == typeof(Vector2)) return ReadFloats(json, type, 2, path, out var v2) && Set(new Vector2(v2[0], v2[1]), out value);
        if (type == typeof(Vector3)) return ReadFloats(json, type, 3, path, out var v3) && Set(new Vector3(v3[0], v3[1], v3[2]), out value);
        if (type == typeof(Vector4)) return ReadFloats(json, type, 4, path, out var v4) && Set(new Vector4(v4[0], v4[1], v4[2], v4[3]), out value);
        // Rotations are written as three euler angles, not as four quaternion components.
        if (type == typeof(Quaternion)) return ReadFloats(json, type, 3, path, out var e) && Set(Mathf.Euler(e[0], e[1], e[2]), out value);
        if (type == typeof(Color)) return ReadColor(json, path, out value);
        if (type == typeof(Icon))
            return ReadReferenceForm(json, type, IconKeys, path, out _, out var iconName) && Set(new Icon(iconName), out value);
        // Every interface type counts as an object reference, and this test comes before the list
        // test. A field declared as IReadOnlyList<T> would thus expect a ref or template object,
        // not an array; list fields need T[] or List<T>.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            return ReadObjectReference(json, type, path, out value);
        if (typeof(DataAsset).IsAssignableFrom(type)) return ReadAssetReference(json, type, path, out value);
        if (ElementTypeOf(type) is { } elementType) return ReadList(json, type, elementType, path, out value);
        if (StoredFields.IsRecord(type))
        {
            if (json.ValueKind != JsonValueKind.Object) return WrongKind(json, type, path);
            // The record starts from its own constructor, which may be private, so fields missing
            // from the JSON keep their initial values. Bind returns nothing: a bad field inside is
            // reported, yet the record still counts as read.
            var record = Activator.CreateInstance(type, nonPublic: true)!;
            Bind(record, json, path, reserved: null);
            return Set(record, out value);
        }
        return Fail(path, $"fields of type {type.Name} cannot be set from content");
    }

    /// <summary>A short description of a JSON value for messages.</summary>
    public static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string {json.GetRawText()}",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    /// <summary>
    /// Accepts only an exact, case-sensitive member name. The check against the names comes first
    /// because Enum.Parse alone would also take numbers such as "3" and comma-separated lists.
    /// </summary>
    private bool ReadEnum(JsonElement json, Type type, string path, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.String) return WrongKind(json, type, path);
        var name = json.GetString()!;
        var names = Enum.GetNames(type);
        if (Array.IndexOf(names, name) < 0)
            return Fail(path, $"'{name}' is not a {type.Name}; expected one of {string.Join(", ", names)}");
        return Set(Enum.Parse(type, name), out value);
    }

    /// <summary>
    /// Reads an array of exactly count finite floats. On failure numbers may be partly filled, so
    /// callers use it only after a true result, which their &amp;&amp; ensures.
    /// </summary>
    private bool ReadFloats(JsonElement json, Type type, int count, string path, out float[] numbers)
    {
        numbers = new float[count];
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count) return WrongKind(json, type, path);
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return Fail(JsonPaths.Index(path, i), $"expected a number, got {Describe(item)}");
            var number = (float)item.GetDouble();
            if (!float.IsFinite(number)) return Fail(JsonPaths.Index(path, i), $"{item.GetRawText()} is out of range for a float");
            // The index moves on only after a good number, so in the failures above it still names
            // the offending item.
            numbers[i++] = number;
        }
        return true;
    }

    private bool ReadColor(JsonElement json, string path, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.String) return WrongKind(json, typeof(Color), path);
        var text = json.GetString()!;
        return Color.TryParseHex(text, out var color)
            ? Set(color, out value)
            : Fail(path, $"'{text}' is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    /// <summary>
    /// Reads all entries before deciding, so every bad entry is reported in one pass; the list or
    /// array is built only if none failed.
    /// </summary>
    private bool ReadList(JsonElement json, Type type, Type elementType, string path, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array) return WrongKind(json, type, path);
        var items = new List<object?>();
        // The &= below does not short-circuit, so later entries are still read after a failure.
        var ok = true;
        foreach (var item in json.EnumerateArray())
        {
            var itemPath = JsonPaths.Index(path, items.Count);
            object? element = null;
            // Game code walks its lists without looking for holes.
            if (item.ValueKind == JsonValueKind.Null) ok &= Fail(itemPath, $"a list holds no null entries; expected {Expected(elementType)}");
            else ok &= TryRead(item, elementType, itemPath, out element);
            // Failed entries are added as null to keep items.Count equal to the next index. For
            // [1, "x", null] read as integers, the problems land on [1] and [2].
            items.Add(element);
        }
        // This return also keeps the null placeholders out of the typed collection, where a list
        // of ints could not hold them.
        if (!ok) return false;
        if (type.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            value = array;
        }
        else
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            value = list;
        }
        return true;
    }

    /// <summary>
    /// Resolves {"template": "Name"} through the session and {"ref": "#id"} through the ids of this
    /// file, then lets Pick fit the result to the field's type.
    /// </summary>
    private bool ReadObjectReference(JsonElement json, Type type, string path, out object? value)
    {
        value = null;
        if (!ReadReferenceForm(json, type, ObjectReferenceKeys, path, out var key, out var name)) return false;
        var namePath = JsonPaths.Key(path, key);
        if (key == "template")
        {
            // A null root ends the read without a report from this method.
            var root = _session.Template(name, _file, namePath);
            return root != null && Pick(root, type, $"template '{name}'", namePath, out value);
        }
        // Only ref needs the id map, so this check comes after the template branch and data assets
        // can still refer to templates.
        if (_ids == null) return Fail(namePath, "a data asset has no objects to refer to; use {\"template\": \"Name\"} or {\"asset\": \"Name\"}");
        if (name.Length < 2 || name[0] != '#') return Fail(namePath, $"a reference is written \"#id\", not \"{name}\"");
        // "#id/Child/Grandchild" reaches into the object with that id, such as a template instance's own parts.
        var slash = name.IndexOf('/');
        // For "#door/Frame/Hinge" the slash is at 5, so the id is "door" and the path below it is
        // "Frame/Hinge".
        var id = slash < 0 ? name[1..] : name[1..slash];
        if (!_ids.TryGetValue(id, out var target)) return Fail(namePath, $"nothing in this file has the id '{id}'");
        if (slash >= 0)
        {
            var below = name[(slash + 1)..];
            // An id may belong to a component; the child path then starts at the object that holds
            // it.
            var holder = target as SceneObject ?? ((Component)target).gameObject;
            // A trailing slash, as in "#door/", leaves an empty path and is reported as a missing
            // child without calling Find.
            var child = below.Length == 0 ? null : holder.transform.Find(below);
            if (child == null) return Fail(namePath, $"'#{id}' has no child '{below}'");
            // The target is now the child object, so Pick searches the child's components, even if
            // the id named a component.
            target = child.gameObject;
        }
        return Pick(target, type, $"'{name}'", namePath, out value);
    }

    /// <summary>The object, its transform, or the component of the field's type that a reference names.</summary>
    private bool Pick(object target, Type type, string what, string path, out object? value)
    {
        value = null;
        var obj = target as SceneObject ?? ((Component)target).gameObject;
        if (type == typeof(SceneObject)) return Set(obj, out value);
        if (type == typeof(Transform)) return Set(obj.transform, out value);
        // An id on a component means that very component: if it does not fit the field's type, the
        // reference fails, even when another component on the same object would fit. Naming the
        // object instead searches its components, as below.
        if (target is Component component)
            return type.IsInstanceOfType(component) ? Set(component, out value) : Fail(path, $"{what} is a {component.GetType().Name}, not a {type.Name}");
        var found = obj.GetComponent(type);
        return found != null ? Set(found, out value) : Fail(path, $"{what} has no {type.Name} component");
    }

    /// <summary>
    /// Fetches the asset by name through the session; a null asset fails the read without a report
    /// here. The asset may be of a type derived from the field's.
    /// </summary>
    private bool ReadAssetReference(JsonElement json, Type type, string path, out object? value)
    {
        value = null;
        if (!ReadReferenceForm(json, type, AssetReferenceKeys, path, out var key, out var name)) return false;
        var namePath = JsonPaths.Key(path, key);
        var asset = _session.Asset(name, _file, namePath);
        if (asset == null) return false;
        return type.IsInstanceOfType(asset) ? Set(asset, out value) : Fail(namePath, $"data asset '{name}' is a {asset.GetType().Name}, not a {type.Name}");
    }

    /// <summary>Reads {"key": "Name"} for one of the allowed keys.</summary>
    private bool ReadReferenceForm(JsonElement json, Type type, string[] keys, string path, out string key, out string name)
    {
        key = "";
        name = "";
        if (json.ValueKind != JsonValueKind.Object) return WrongKind(json, type, path);
        // The loop leaves the last key in key, which is meaningful only if the count is 1. An
        // empty object, two keys, or the same key written twice are all refused as the wrong form.
        var count = 0;
        foreach (var property in json.EnumerateObject())
        {
            count++;
            key = property.Name;
        }
        if (count != 1 || Array.IndexOf(keys, key) < 0) return WrongKind(json, type, path);
        var nameJson = json.GetProperty(key);
        if (nameJson.ValueKind != JsonValueKind.String) return Fail(JsonPaths.Key(path, key), $"expected a name, got {Describe(nameJson)}");
        name = nameJson.GetString()!;
        return true;
    }

    /// <summary>
    /// Words the expected JSON form for error messages. It has to stay in step with TryRead: a type
    /// given its own reader there but no line here would be described by one of the general cases
    /// at the end.
    /// </summary>
    private static string Expected(Type type)
    {
        if (type == typeof(string)) return "a string";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(int) || type == typeof(long)) return "an integer";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type.IsEnum) return $"a {type.Name} name";
        if (type == typeof(Vector2)) return "an array of 2 numbers";
        if (type == typeof(Vector3)) return "an array of 3 numbers";
        if (type == typeof(Vector4)) return "an array of 4 numbers";
        if (type == typeof(Quaternion)) return "an array of 3 euler angles in degrees";
        if (type == typeof(Color)) return "a colour \"#RRGGBB\" or \"#RRGGBBAA\"";
        if (type == typeof(Icon)) return "{\"icon\": \"Name\"}";
        if (typeof(DataAsset).IsAssignableFrom(type)) return "{\"asset\": \"Name\"}";
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            return "{\"ref\": \"#id\"} or {\"template\": \"Name\"}";
        if (type.IsArray || type.IsGenericType) return "an array";
        return $"an object with the fields of {type.Name}";
    }

    private bool WrongKind(JsonElement json, Type type, string path) => Fail(path, $"expected {Expected(type)}, got {Describe(json)}");

    /// <summary>
    /// Returns false so that a caller can report and give up in one expression; Set is its
    /// counterpart for success.
    /// </summary>
    private bool Fail(string path, string message)
    {
        _session.Report(_file, path, message);
        return false;
    }

    private static bool Set(object? result, out object? value)
    {
        value = result;
        return true;
    }
}
