/*
 * Turns the JSON of one scene or template file into detached SceneObject trees, reporting problems
 * through the shared LoadSession and reading on past a bad entry where it can. Build makes an
 * object and recurses into its children; a template entry gets its root from the session, which
 * may read another file with a reader of its own, and clones it. Along the way ids, component
 * entries and JSON paths gather in the reader's fields. BindFields has to follow the last Build,
 * because fields may refer to any id in the file, and the limit, pool and content checks come
 * after it.
 */
using System.Text.Json;

namespace Hearthwood.Engine;

/// <summary>
/// Reads the objects of one scene or template file into detached trees. Objects and components
/// are created first and fields bound afterwards, so references may point forward in the file.
/// Nothing here runs a hook: the trees belong to no scene until the whole load has succeeded.
/// </summary>
internal sealed class ObjectTreeReader
{
    private static readonly string[] ObjectKeys = ["id", "name", "tag", "active", "pool", "position", "rotation", "scale", "components", "children"];
    /// <summary>
    /// An instance takes two keys more than a plain object, so "overrides" without "template" is
    /// reported as unknown by CheckKeys. The order here is the order the message prints.
    /// </summary>
    private static readonly string[] InstanceKeys = ["template", "id", "name", "tag", "active", "pool", "position", "rotation", "scale", "components", "overrides", "children"];
    /// <summary>
    /// ReadComponent handles these keys itself; they go to the field binder so it can tell them
    /// from the component's fields.
    /// </summary>
    private static readonly HashSet<string> ComponentKeys = ["type", "id", "enabled"];

    /// <summary>
    /// Compared by reference, as are the path maps below: two objects with equal contents are still
    /// two places in the file.
    /// </summary>
    private readonly HashSet<SceneObject> _standIns = new(ReferenceEqualityComparer.Instance);
    private readonly LoadSession _session;
    private readonly string _file;
    /// <summary>
    /// The field reader holds this same dictionary, so ids registered during Build are there when
    /// BindFields runs. It covers one file: a template's ids live in the reader of its own file.
    /// </summary>
    private readonly Dictionary<string, object> _ids = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _idPaths = new(StringComparer.Ordinal);
    private readonly List<(Component Component, JsonElement Entry, string Path)> _unboundComponents = [];
    /// <summary>
    /// Holds components that have an entry in this file. One that merely came along with a template
    /// clone is absent, and the checks then fall back to the path of an object.
    /// </summary>
    private readonly Dictionary<Component, string> _componentPaths = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, string> _objectPaths = new(ReferenceEqualityComparer.Instance);
    private readonly List<(SceneObject Obj, string Path)> _pooled = [];
    private readonly FieldReader _fields;

    public ObjectTreeReader(LoadSession session, string file)
    {
        _session = session;
        _file = file;
        _fields = new FieldReader(session, file, _ids);
    }

    /// <summary>An object (or template instance) with its components and children; null if it cannot be made at all.</summary>
    public SceneObject? Build(JsonElement json, string path, Transform? parent, string? defaultName = null)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            Report(path, $"an object is a JSON object, not {FieldReader.Describe(json)}");
            return null;
        }
        // The key's presence alone decides: "template": null still counts as an instance, and its
        // bad value is reported below.
        var isInstance = json.TryGetProperty("template", out var templateName);
        CheckKeys(json, path, isInstance ? InstanceKeys : ObjectKeys);

        SceneObject obj;
        var templateFound = false;
        if (isInstance)
        {
            var name = ReadString(templateName, JsonPaths.Key(path, "template"), "a template name");
            // The session gets the path of this entry so that a missing or self-containing
            // template is reported where it was asked for.
            var template = name == null ? null : _session.Template(name, _file, JsonPaths.Key(path, "template"));
            templateFound = template != null;
            // A stand-in keeps the rest of the entry checked when the template itself is broken.
            obj = templateFound ? ObjectCloner.Clone(template!) : new SceneObject(name ?? "");
            if (!templateFound) _standIns.Add(obj);
            // A rename of the wrong type is reported and the template's name stays.
            if (json.TryGetProperty("name", out var rename))
                obj.name = ReadString(rename, JsonPaths.Key(path, "name"), "a name") ?? obj.name;
        }
        else
        {
            string? name = null;
            // A template's root may leave out its name and takes the template's own. Children are
            // built without a default, so a nameless one is reported but still made with an empty
            // name, which keeps its contents checked.
            if (json.TryGetProperty("name", out var nameJson)) name = ReadString(nameJson, JsonPaths.Key(path, "name"), "a name");
            else if (defaultName != null) name = defaultName;
            else Report(path, "an object needs a name");
            obj = new SceneObject(name ?? "");
        }

        // Attached before placement is read, so the local position, rotation and scale are set
        // last. A root keeps a null parent, which is what CheckPooled tests.
        if (parent != null) obj.transform.SetParentQuiet(parent);
        _objectPaths[obj] = path;
        ReadPlacement(json, path, obj);
        if (json.TryGetProperty("id", out var id)) Register(id, obj, JsonPaths.Key(path, "id"));

        if (json.TryGetProperty("components", out var components))
            ForEachItem(components, JsonPaths.Key(path, "components"), (entry, p) => ReadComponent(obj, entry, p, reuseExisting: isInstance));

        // Applied before this entry's own children are added, so an override path can match only
        // what the template brought, never a child declared beside it.
        if (isInstance && json.TryGetProperty("overrides", out var overrides))
            ReadOverrides(obj, overrides, JsonPaths.Key(path, "overrides"), templateFound);

        // On an instance these join the children cloned from the template. A child that cannot be
        // made has reported itself, so the null result is dropped.
        if (json.TryGetProperty("children", out var children))
            ForEachItem(children, JsonPaths.Key(path, "children"), (child, p) => Build(child, p, obj.transform));
        return obj;
    }

    /// <summary>Sets the fields of every component read so far; every object of the file exists by now.</summary>
    public void BindFields()
    {
        // Entries are bound in file order, and a component named by two entries of an instance is
        // in the list twice. Clearing the list afterwards keeps a second call from binding them
        // again.
        foreach (var (component, entry, path) in _unboundComponents)
            _fields.Bind(component, entry, path, ComponentKeys);
        _unboundComponents.Clear();
    }

    /// <summary>
    /// Runs the game's own checks on every component of the built trees. A component copied from a
    /// template without an entry here reports at the nearest object of this file that holds it.
    /// </summary>
    public void RunChecks(IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots) CheckTree(root.transform, JsonPaths.Root, roots);
        CheckPooled();
    }

    /// <summary>
    /// Reports a <c>"pool"</c> mark that cannot hold: only a root's copies come and go whole, and
    /// only a tree the pool can make fresh again may be reused.
    /// </summary>
    public void CheckPooled()
    {
        // Needs finished trees: the parent and the components must be in place before Refusal can
        // judge the object. It gives the reason against pooling, or null if there is none.
        foreach (var (obj, path) in _pooled)
        {
            if (obj.transform.parent != null) Report(path, "only a root object's copies are pooled");
            else if (TemplatePool.Refusal(obj) is { } why) Report(path, $"copies of this object cannot be pooled: {why}");
        }
        _pooled.Clear();
    }

    /// <summary>
    /// Reports a tree nested deeper than <see cref="ContentLimits.MaxNesting"/> (at the deepest
    /// object of this file on the way down) and every component past its own limits. Walked
    /// without recursion: such a tree is what would overflow the stack.
    /// </summary>
    public void CheckLimits(IReadOnlyList<SceneObject> roots)
    {
        var pending = new Stack<(Transform Node, int Depth, string Path)>();
        // Roots count as depth 1, so a chain of exactly MaxNesting objects passes and the next
        // level is reported.
        foreach (var root in roots) pending.Push((root.transform, 1, _objectPaths.GetValueOrDefault(root, JsonPaths.Root)));
        while (pending.Count > 0)
        {
            var (node, depth, path) = pending.Pop();
            var obj = node.gameObject;
            // An object without an entry in this file keeps the path passed down from its parent,
            // so deep template children point at the instance that brought them in.
            if (_objectPaths.TryGetValue(obj, out var own)) path = own;
            if (depth > ContentLimits.MaxNesting)
            {
                Report(path, $"objects nest more than {ContentLimits.MaxNesting} deep here, counting the children of templates");
                // Ends the whole walk, not just this branch: one report is enough to fail the
                // load, and objects still pending go unchecked.
                return;
            }
            foreach (var limited in obj.GetComponents<IContentLimit>())
                limited.CheckLimits(new ContentProblems(_session, _file, _componentPaths.GetValueOrDefault((Component)limited, path), roots));
            for (var i = 0; i < node.childCount; i++) pending.Push((node.GetChild(i), depth + 1, path));
        }
    }

    private void CheckTree(Transform node, string nearestPath, IReadOnlyList<SceneObject> roots)
    {
        var obj = node.gameObject;
        // The broken template has reported itself; what a stand-in holds is only half there, and
        // checking it would bury that one problem under the rules its missing half keeps.
        if (_standIns.Contains(obj)) return;
        if (_objectPaths.TryGetValue(obj, out var own)) nearestPath = own;
        if (ContentSites.Recording)
            foreach (var component in obj.GetComponents<Component>())
                ContentSites.Record(component, _file, _componentPaths.TryGetValue(component, out var entryPath) ? entryPath : nearestPath);
        foreach (var component in obj.GetComponents<IContentCheck>())
        {
            var path = _componentPaths.TryGetValue((Component)component, out var entryPath) ? entryPath : nearestPath;
            component.CheckContent(new ContentProblems(_session, _file, path, roots));
        }
        for (var i = 0; i < node.childCount; i++) CheckTree(node.GetChild(i), nearestPath, roots);
    }

    /// <summary>
    /// A missing key leaves the object's present value alone, so an instance keeps what its
    /// template set. A value of the wrong kind is reported and changes nothing either.
    /// </summary>
    private void ReadPlacement(JsonElement json, string path, SceneObject obj)
    {
        if (json.TryGetProperty("tag", out var tag))
            obj.tag = ReadString(tag, JsonPaths.Key(path, "tag"), "a tag") ?? obj.tag;
        if (json.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActiveQuiet(active.GetBoolean());
            else Report(JsonPaths.Key(path, "active"), $"expected true or false, got {FieldReader.Describe(active)}");
        }
        if (json.TryGetProperty("pool", out var pool))
        {
            if (pool.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                // Both forms reset the count, so "pool": true on an instance also drops a number
                // taken over from its template.
                obj.Poolable = pool.GetBoolean();
                obj.PoolReady = 0;
            }
            else if (pool.ValueKind == JsonValueKind.Number && pool.TryGetInt32(out var ready) && ready is >= 0 and <= ContentLimits.MaxPoolReady)
            {
                // "pool": 0 equals true, and "pool": 8 also asks for eight copies ahead. A
                // fraction such as 2.5 fails TryGetInt32 and falls through to the report.
                obj.Poolable = true;
                obj.PoolReady = ready;
            }
            else Report(JsonPaths.Key(path, "pool"), $"expected true, false or a number of copies to make ahead from 0 to {ContentLimits.MaxPoolReady}, got {FieldReader.Describe(pool)}");
            // Reached only when this entry has a "pool" key, so a mark that just came with a
            // template is not judged again here.
            if (obj.Poolable) _pooled.Add((obj, JsonPaths.Key(path, "pool")));
        }
        if (json.TryGetProperty("position", out var position) && _fields.TryRead(position, typeof(Vector3), JsonPaths.Key(path, "position"), out var p))
            obj.transform.localPosition = (Vector3)p!;
        if (json.TryGetProperty("rotation", out var rotation) && _fields.TryRead(rotation, typeof(Quaternion), JsonPaths.Key(path, "rotation"), out var r))
            obj.transform.localRotation = (Quaternion)r!;
        if (json.TryGetProperty("scale", out var scale))
        {
            if (scale.ValueKind == JsonValueKind.Number)
            {
                // A lone number scales all axes alike. The check follows the cast because 1e39 is
                // a finite double but becomes infinity as a float.
                var uniform = (float)scale.GetDouble();
                if (float.IsFinite(uniform)) obj.transform.localScale = new Vector3(uniform);
                else Report(JsonPaths.Key(path, "scale"), $"{scale.GetRawText()} is out of range for a float");
            }
            else if (_fields.TryRead(scale, typeof(Vector3), JsonPaths.Key(path, "scale"), out var s)) obj.transform.localScale = (Vector3)s!;
        }
    }

    /// <summary>
    /// Finds or makes the component and queues its entry for BindFields. A bad entry, type name or
    /// type returns early, with the problem reported and nothing added to the owner.
    /// </summary>
    private void ReadComponent(SceneObject owner, JsonElement entry, string path, bool reuseExisting)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            Report(path, $"a component is a JSON object, not {FieldReader.Describe(entry)}");
            return;
        }
        if (!entry.TryGetProperty("type", out var typeJson))
        {
            Report(path, "a component needs its type name");
            return;
        }
        var typeName = ReadString(typeJson, JsonPaths.Key(path, "type"), "a component type name");
        if (typeName == null) return;
        var type = ContentTypes.Resolve(typeName, typeof(Component), out var error);
        if (type == null)
        {
            Report(JsonPaths.Key(path, "type"), error);
            return;
        }

        // With reuse, an entry edits the component the template already has and adds one only if
        // there is none. On a plain object two entries of one type make two components.
        var component = (reuseExisting ? owner.GetComponent(type) : null) ?? owner.AddComponentQuiet(type);
        if (entry.TryGetProperty("id", out var id)) Register(id, component, JsonPaths.Key(path, "id"));
        if (entry.TryGetProperty("enabled", out var enabled))
        {
            var enabledPath = JsonPaths.Key(path, "enabled");
            if (component is not Behaviour behaviour) Report(enabledPath, $"{type.Name} has no enabled flag");
            else if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False) behaviour.SetEnabledQuiet(enabled.GetBoolean());
            else Report(enabledPath, $"expected true or false, got {FieldReader.Describe(enabled)}");
        }
        // The entry is a view into the parsed document, which therefore has to stay undisposed
        // until BindFields has run.
        _unboundComponents.Add((component, entry, path));
        _componentPaths[component] = path;
    }

    private void ReadOverrides(SceneObject instance, JsonElement overrides, string path, bool templateFound)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
        {
            Report(path, $"overrides map child paths to component lists, not {FieldReader.Describe(overrides)}");
            return;
        }
        // Without the template there are no children to check the paths against.
        if (!templateFound) return;
        foreach (var entry in overrides.EnumerateObject())
        {
            var entryPath = JsonPaths.Key(path, entry.Name);
            // The key is a path below the instance. A key "Body/Arm" is not a plain name, so its
            // first component is reported at overrides['Body/Arm'][0].
            var child = instance.transform.Find(entry.Name);
            if (child == null)
            {
                Report(entryPath, $"the template has no child '{entry.Name}'");
                continue;
            }
            ForEachItem(entry.Value, entryPath, (component, p) => ReadComponent(child.gameObject, component, p, reuseExisting: true));
        }
    }

    /// <summary>
    /// Makes an object or component a target for references. The first holder of an id keeps it; a
    /// later one is reported along with the first one's path and stays unregistered.
    /// </summary>
    private void Register(JsonElement id, object target, string path)
    {
        var name = ReadString(id, path, "an id");
        if (name == null) return;
        if (name.Length == 0 || name[0] == '#')
        {
            Report(path, "an id is a non-empty name without '#' (references write \"#id\")");
            return;
        }
        if (_idPaths.TryGetValue(name, out var first))
        {
            Report(path, $"id '{name}' is already used at {first}");
            return;
        }
        _ids[name] = target;
        _idPaths[name] = path;
    }

    private void ForEachItem(JsonElement array, string path, Action<JsonElement, string> read)
    {
        if (array.ValueKind != JsonValueKind.Array)
        {
            Report(path, $"expected an array, got {FieldReader.Describe(array)}");
            return;
        }
        var i = 0;
        foreach (var item in array.EnumerateArray()) read(item, JsonPaths.Index(path, i++));
    }

    /// <summary>
    /// Unknown keys are reported but do not stop the reading. The match is case-sensitive, so
    /// "Name" is unknown.
    /// </summary>
    private void CheckKeys(JsonElement json, string path, string[] allowed)
    {
        foreach (var property in json.EnumerateObject())
            if (Array.IndexOf(allowed, property.Name) < 0)
                Report(JsonPaths.Key(path, property.Name), $"unknown key '{property.Name}'; an object takes {string.Join(", ", allowed)}");
    }

    /// <summary>
    /// Null means the problem has already been reported, so callers just fall back or stop. An
    /// empty string is returned as a valid value.
    /// </summary>
    private string? ReadString(JsonElement json, string path, string what)
    {
        if (json.ValueKind == JsonValueKind.String) return json.GetString();
        Report(path, $"expected {what}, got {FieldReader.Describe(json)}");
        return null;
    }

    private void Report(string path, string message) => _session.Report(_file, path, message);
}
