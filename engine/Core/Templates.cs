/*
 * Named templates produce fresh object trees, either by running a factory or by copying a live
 * original. Instantiation goes through InRuntimeOf, so the new objects are built in the runtime of
 * their future parent. Copying takes two passes: CloneTree builds the inactive tree and records
 * each source object with its copy in a map, then CopyFields fills the components and uses that
 * map to redirect references. The root gets its active state last. Templates are registered per
 * runtime, while the reflected field lists are shared by all of them.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Wumblet.Engine;

/// <summary>
/// A reusable object tree: built by code (a factory) or copied from a live original.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject>? _factory;
    /// <summary>
    /// Each constructor sets just one of these two fields, and Instantiate branches on this one.
    /// The original is read anew at each Instantiate, so later changes to it show in later copies.
    /// </summary>
    private readonly GameObject? _original;

    public Template(string name, Func<GameObject> factory) { Name = name; _factory = factory; }
    public Template(GameObject original) { Name = original.Name; _original = original; }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null, bool worldPositionStays = false)
    {
        if (_original is not null) return Templates.Clone(_original, parent, worldPositionStays);
        return Templates.InRuntimeOf(parent, () =>
        {
            var go = _factory!();
            if (parent is not null) go.Transform.SetParent(parent, worldPositionStays);
            return go;
        });
    }

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        // The parent comes first because the pose is then set in world space; scale stays as the
        // template and parent give it.
        var go = Instantiate(parent, false);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }
}

/// <summary>Registry of named templates and the object-tree copier.</summary>
public static class Templates
{
    // Each engine registers its own templates (two engines side by side may build the same name differently).
    private static readonly PerRuntime<ConcurrentDictionary<string, Template>> RegistrySlot =
        PerRuntime<ConcurrentDictionary<string, Template>>.Made(() => new ConcurrentDictionary<string, Template>(StringComparer.Ordinal));
    private static ConcurrentDictionary<string, Template> Registry => RegistrySlot.Value;

    /// <summary>
    /// A name already registered is replaced.
    /// </summary>
    public static void Register(string name, Func<GameObject> factory) => Registry[name] = new Template(name, factory);
    public static void Register(Template t) => Registry[t.Name] = t;
    public static bool TryGet(string name, out Template template) => Registry.TryGetValue(name, out template!);
    public static bool Contains(string name) => Registry.ContainsKey(name);
    /// <summary>Forgets a template (tests that register one for a while); false when there was none.</summary>
    public static bool Unregister(string name) => Registry.TryRemove(name, out _);

    public static GameObject Instantiate(string name, Transform? parent = null, bool worldPositionStays = false)
    {
        if (!Registry.TryGetValue(name, out var t)) throw new KeyNotFoundException($"No template named '{name}'.");
        return t.Instantiate(parent, worldPositionStays);
    }

    /// <summary>
    /// Keyed by type alone and holding no object state, so runtimes can share it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// Copies an object tree: components are created with the same field values (references into the
    /// copied tree are remapped to the copies); created and enabled callbacks run after the copy.
    /// </summary>
    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays) =>
        InRuntimeOf(parent, () => CloneNow(original, parent, worldPositionStays));

    /// <summary>Builds a tree in the runtime of its parent-to-be (without a parent: in the runtime that runs now).</summary>
    internal static GameObject InRuntimeOf(Transform? parent, Func<GameObject> build)
    {
        var runtime = parent?.Runtime;
        if (runtime is null || ReferenceEquals(runtime, EngineRuntime.CurrentOrNull)) return build();
        GameObject? built = null;
        // The result is read right after this call, so the delegate must have run by the time
        // RunAsCurrent returns.
        runtime.RunAsCurrent(() => built = build());
        return built!;
    }

    private static GameObject CloneNow(GameObject original, Transform? parent, bool worldPositionStays)
    {
        // Keys compare by identity, so an equality override cannot merge two objects.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var rootActive = original.ActiveSelf;
        var clone = CloneTree(original, null, map, isRoot: true);
        // Runs only once the whole tree is mapped, so a component can refer to one created after
        // it. Transforms are left out: CloneTree has already set their parent and local pose.
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc && sc is not Transform) CopyFields(sc, dc, map);
        if (parent is not null) clone.Transform.SetParent(parent, worldPositionStays);
        // Only a parented copy with worldPositionStays keeps the pose SetParent left. Otherwise
        // the original's local values apply: local position (1,0,0) becomes (1,0,0) under the new
        // parent.
        if (!worldPositionStays || parent is null)
        {
            clone.Transform.LocalPosition = original.Transform.LocalPosition;
            clone.Transform.LocalRotation = original.Transform.LocalRotation;
            clone.Transform.LocalScale = original.Transform.LocalScale;
        }
        clone.SetActive(rootActive);
        return clone;
    }

    private static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, bool isRoot)
    {
        var go = new GameObject(isRoot ? src.Name + "(Clone)" : src.Name) { Layer = src.Layer, Tag = src.Tag };
        // Inactive before any component is added, so activation waits until the fields are copied.
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = go;
        map[src.Transform] = go.Transform;
        foreach (var c in src.ComponentList)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps the old
            // reference.
            if (c is Transform || c.IsDestroyed) continue;
            var copy = go.AddComponent(c.GetType());
            map[c] = copy;
            // Copied here because FieldsOf stops before Behaviour's own fields.
            if (c is Behaviour sb && copy is Behaviour db) db.Enabled = sb.Enabled;
        }
        foreach (var child in src.Transform.ChildList)
        {
            var cc = CloneTree(child.GameObject, go.Transform, map, isRoot: false);
            if (child.GameObject.ActiveSelf) cc.SetActive(true);
        }
        return go;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var v = f.GetValue(src);
            // Only a direct reference is remapped. A list or array is copied by reference, so both
            // components share it and its elements still point into the original tree.
            if (v is EngineObject eo && map.TryGetValue(eo, out var mapped)) v = mapped;
            f.SetValue(dst, v);
        }
    }

    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Walks up the base types because reflection on a derived type omits inherited private
        // fields. Readonly, NonSerialized and delegate fields are skipped, so event subscribers
        // don't carry over.
        for (var x = type; x is not null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && f.GetCustomAttribute<NonSerializedAttribute>() is null && !typeof(Delegate).IsAssignableFrom(f.FieldType)) list.Add(f);
        return list.ToArray();
    });
}
