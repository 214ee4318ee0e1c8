/*
 * Reads a JSON object tree into a TemplateAsset that can be built many times. Read parses and
 * validates the whole tree once, then stores a private copy in a factory delegate; no game object
 * exists until that delegate calls Build. Build makes the inactive objects and their components,
 * fills the component fields when the whole tree stands, and activates it last. Validate and
 * BuildNode have to stay in step: BuildNode uses null-forgiving operators and direct casts because
 * Validate has already refused what would break them.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>Reader of template files (".prefab", JSON object trees with components and field values).</summary>
public static class TemplateFormat
{
    /// <summary>The template in <paramref name="json"/>, or null with an error naming the file (never an exception).</summary>
    public static TemplateAsset? Read(string path, string json, IAssetResolver resolver)
    {
        // Covers reading only, for instance a "name" that is a number and makes GetValue throw.
        // Build runs later, from the factory delegate, outside this catch.
        try { return ReadCore(path, json, resolver); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"TemplateFormat::Read - '{Log.Escape(path)}' is not a template: {Log.Escape(e.Message)}");
            return null;
        }
    }

    private static TemplateAsset? ReadCore(string path, string json, IAssetResolver resolver)
    {
        if (JsonValues.ParseObject(json, $"TemplateFormat::Read - '{path}' is not a template") is not { } root) return null;
        if (root["root"] is not JsonObject tree) { Log.Error($"TemplateFormat::Read - '{path}' has no root object"); return null; }
        // Passed by reference through the recursion, so it counts objects over the whole tree and
        // not per branch.
        int nodes = 0;
        if (!Validate(tree, path, 0, ref nodes)) return null;
        // The file's own name wins, then the root object's name, then one taken from the path.
        var name = root["name"]?.GetValue<string>() ?? tree["name"]?.GetValue<string>() ?? ContentAssetLoaders.NameOf(path);
        var snapshot = (JsonObject)tree.DeepClone();
        // The delegate keeps the resolver, so asset references are resolved during each build and
        // not while the file is read.
        return new TemplateAsset(new Template(name, () => Build(snapshot, path, resolver)));
    }

    /// <summary>Bounds of a template: objects in the tree, components on one object, entries of a list in a component's fields.</summary>
    public const int MaxNodes = 4096, MaxComponents = 64;

    /// <summary>Checks the tree before anything is built: known component types only, bounded depth, size and lists.</summary>
    private static bool Validate(JsonObject node, string path, int depth, ref int nodes)
    {
        // The root is depth 0, so 64 levels of children below it still pass.
        if (depth > 64) { Log.Error($"TemplateFormat::Read - '{path}' nests too deep"); return false; }
        // The count is raised before the test: object 4096 passes and object 4097 is refused.
        if (++nodes > MaxNodes) { Log.Error($"TemplateFormat::Read - '{Log.Escape(path)}' is refused: it holds more than {MaxNodes} objects, the limit"); return false; }
        if (node["components"] is JsonArray many && many.Count > MaxComponents)
        {
            Log.Error($"TemplateFormat::Read - '{Log.Escape(path)}' is refused: field 'components' holds {many.Count} entries, the limit is {MaxComponents}");
            return false;
        }
        if (node["components"] is JsonArray withFields)
            foreach (var c in withFields)
                if (c is JsonObject { } co && co["fields"] is JsonObject f && LongList(f, "") is { } list)
                {
                    Log.Error($"TemplateFormat::Read - '{Log.Escape(path)}' is refused: field '{Log.Escape(list.field)}' holds {list.count} entries, the limit is {ContentLimits.DefaultMaxCount}");
                    return false;
                }
        // Every value the build reads is checked here, so a template that reads cannot fail while it is built.
        try
        {
            // Plain transform values have no use for asset references, so the resolver gives null.
            // The type tests below turn a null result from Convert into a FormatException.
            static object? NoRef(string p, Type t) => null;
            _ = node["name"]?.GetValue<string>();
            _ = node["tag"]?.GetValue<string>();
            _ = node["active"]?.GetValue<bool>();
            // An absent or null entry does not match the pattern and is skipped, which leaves the
            // object's default in place.
            if (node["layer"] is JsonNode layer) _ = layer.GetValue<int>();
            if (node["position"] is JsonNode p && JsonValues.Convert(p, typeof(Vector3), NoRef) is not Vector3) throw new FormatException("'position' is not a vector");
            if (node["rotation"] is JsonNode r && JsonValues.Convert(r, typeof(Quaternion), NoRef) is not Quaternion) throw new FormatException("'rotation' is not a rotation");
            if (node["scale"] is JsonNode sc && JsonValues.Convert(sc, typeof(Vector3), NoRef) is not Vector3) throw new FormatException("'scale' is not a vector");
            if (node["components"] is JsonNode cs && cs is not JsonArray) throw new FormatException("'components' is not a list");
            if (node["children"] is JsonNode ks && ks is not JsonArray) throw new FormatException("'children' is not a list");
            if (node["components"] is JsonArray list)
                foreach (var c in list)
                {
                    if (c is not JsonObject co) throw new FormatException("a component is not an object");
                    _ = co["enabled"]?.GetValue<bool>();
                    // Only the kind of value is tested here; a missing "$type" gets through and is
                    // refused in the component check below.
                    _ = co["$type"]?.GetValue<string>();
                }
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidCastException or ArgumentException or OverflowException or KeyNotFoundException)
        {
            Log.Error($"TemplateFormat::Read - '{Log.Escape(path)}' holds a value the build cannot use: {Log.Escape(e.Message)}");
            return false;
        }
        if (node["components"] is JsonArray comps)
            foreach (var c in comps)
            {
                var tn = c?["$type"]?.GetValue<string>();
                // Transform is refused although it is a component: BuildNode sets the one reached
                // through go.Transform and never adds another.
                if (tn is null || JsonValues.FindType(tn, typeof(Component)) is null || JsonValues.FindType(tn, typeof(Transform)) is not null)
                {
                    Log.Error($"TemplateFormat::Read - '{path}' names '{tn}', which is not a component type");
                    return false;
                }
            }
        // Children are checked depth first, and the first failure ends the whole check, so one
        // error is logged.
        if (node["children"] is JsonArray kids)
            foreach (var k in kids)
                if (k is not JsonObject ko || !Validate(ko, path, depth + 1, ref nodes)) return false;
        return true;
    }

    /// <summary>The first list in a component's field values longer than any component keeps, or none.</summary>
    private static (string field, int count)? LongList(JsonNode? node, string at)
    {
        // Walks the values depth first and builds the field's path on the way. For {"grid":
        // {"rows": [...]}} with 5000 rows, the path grows from "" to "grid" to "grid.rows", and
        // ("grid.rows", 5000) is returned because 5000 is over 4096. A list inside a list adds
        // "[]".
        switch (node)
        {
            case JsonArray a:
                if (a.Count > ContentLimits.DefaultMaxCount) return (at, a.Count);
                foreach (var e in a) if (LongList(e, at + "[]") is { } inner) return inner;
                return null;
            // A mesh in place keeps the mesh reader's own bounds.
            case JsonObject o when o.ContainsKey("vertices"): return null;
            case JsonObject o:
                foreach (var (k, v) in o) if (LongList(v, at.Length == 0 ? k : at + "." + k) is { } inner) return inner;
                return null;
            default: return null;
        }
    }

    private static GameObject Build(JsonObject tree, string path, IAssetResolver resolver)
    {
        // Fields wait here until every object exists, so a "$node" reference can point to an
        // object that comes later in the tree.
        var pending = new List<(Component c, JsonObject fields)>();
        var root = BuildNode(tree, null, pending);
        foreach (var (c, fields) in pending)
            JsonValues.SetMembers(c, fields, $"TemplateFormat '{path}'", (n, t) => JsonValues.Convert(n, t, resolver.Resolve, (o, tt) => NodeRef(o, tt, root)));
        // Created callbacks run once the fields are in place, as when a scene is loaded.
        ActivateTree(root, tree);
        // By now the objects have the active state their nodes ask for, so the caller gets a
        // finished tree.
        return root;
    }

    /// <summary>
    /// Creates one object and, through recursion, its children, adding each component that has
    /// fields to the shared pending list. The values are read without checks of their own, so the
    /// node must have passed Validate.
    /// </summary>
    private static GameObject BuildNode(JsonObject node, Transform? parent, List<(Component, JsonObject)> pending)
    {
        var go = new GameObject(node["name"]?.GetValue<string>() ?? "GameObject");
        // Set before any component is added, so that components join an inactive object and wait
        // for ActivateTree.
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        if (node["tag"]?.GetValue<string>() is { } tag) go.Tag = tag;
        if (node["layer"] is JsonNode layer) go.Layer = layer.GetValue<int>();
        static object? NoRef(string p, Type t) => null;
        if (node["position"] is JsonNode p) go.Transform.LocalPosition = (Vector3)JsonValues.Convert(p, typeof(Vector3), NoRef)!;
        if (node["rotation"] is JsonNode r) go.Transform.LocalRotation = (Quaternion)JsonValues.Convert(r, typeof(Quaternion), NoRef)!;
        if (node["scale"] is JsonNode s) go.Transform.LocalScale = (Vector3)JsonValues.Convert(s, typeof(Vector3), NoRef)!;
        if (node["components"] is JsonArray comps)
            foreach (var cn in comps)
            {
                var co = cn!.AsObject();
                var type = JsonValues.FindType(co["$type"]!.GetValue<string>(), typeof(Component))!;
                var comp = go.AddComponent(type);
                // "enabled" has an effect only on a Behaviour; on other components it is ignored.
                if (comp is Behaviour b && co["enabled"] is JsonNode en) b.Enabled = en.GetValue<bool>();
                if (co["fields"] is JsonObject f) pending.Add((comp, f));
            }
        // Children are created in list order, which lets ActivateTree match them to their nodes by
        // index.
        if (node["children"] is JsonArray kids)
            foreach (var k in kids) BuildNode(k!.AsObject(), go.Transform, pending);
        return go;
    }

    /// <summary>
    /// Works from the leaves up, so the root is switched on last, when everything below it already
    /// has its own state.
    /// </summary>
    private static void ActivateTree(GameObject go, JsonObject node)
    {
        var kids = node["children"] as JsonArray;
        // Stops at the shorter of the two lists, so a child without a JSON node is left alone.
        for (int i = 0; i < go.Transform.ChildCount && kids is not null && i < kids.Count; i++)
            ActivateTree(go.Transform.GetChild(i).GameObject, kids[i]!.AsObject());
        // An object without an "active" value is switched on.
        go.SetActive(node["active"]?.GetValue<bool>() ?? true);
    }

    /// <summary>{"$node": "Child/Grandchild"} names an object of the tree ("" the root) or a component on it.</summary>
    private static object? NodeRef(JsonObject o, Type target, GameObject root)
    {
        // Null says that the object is not a node reference. A reference that is present but
        // cannot be met throws instead.
        if (!o.TryGetPropertyValue("$node", out var n) || n is null) return null;
        var rel = n.GetValue<string>();
        // The path starts below the root, so "Arm/Hand" finds Hand under the root's child Arm, and
        // the root's own name is not part of it.
        var t = rel.Length == 0 ? root.Transform : root.Transform.FindPath(rel);
        if (t is null) throw new InvalidOperationException($"no object '{rel}' in the template");
        if (target == typeof(GameObject)) return t.GameObject;
        if (target == typeof(Transform)) return t;
        if (typeof(Component).IsAssignableFrom(target)) return t.GameObject.GetComponent(target) ?? throw new InvalidOperationException($"'{rel}' has no {target.Name}");
        throw new InvalidCastException($"a node reference cannot fill a {target.Name}");
    }

    /// <summary>
    /// Goes down one level per part, comparing names exactly, including case. Among siblings with
    /// the same name the first one wins. Empty parts are dropped, so "/Arm//Hand" equals
    /// "Arm/Hand", and a missing part gives null.
    /// </summary>
    private static Transform? FindPath(this Transform t, string rel)
    {
        var cur = t;
        foreach (var part in rel.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in cur.Children) if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }
}
