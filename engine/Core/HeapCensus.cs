using System.Globalization;
using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;
using System.Text;

namespace Wumblet.Engine;

/// <summary>
/// A diagnostic census of the managed heap: walks every object reachable from the given roots and from the static
/// fields of the given assemblies (through fields, array elements and the values of per-runtime tables) and sums
/// the arrays and strings it meets by their owner: the type and field of the nearest object that is not a
/// collection (a list's, dictionary's or array's own storage counts for whoever holds the collection). Slow (it
/// reflects over every object); meant for a developer's console or a one-off log, never a frame.
/// </summary>
public sealed class HeapCensus
{
    private readonly Dictionary<string, (long Bytes, int Count)> _byOwner = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, FieldInfo[]> _fields = new();
    private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<(object Value, string Owner, object? Holder, string HolderOwner)> _pending = new();
    private readonly List<(long Bytes, string What)> _large = new();

    /// <summary>Arrays and strings of at least this many bytes are listed one by one, with their holder.</summary>
    public const long LargeBytes = 256 * 1024;

    /// <summary>Objects walked.</summary>
    public int Objects { get; private set; }
    /// <summary>Bytes of all arrays and strings walked (their elements, not the headers).</summary>
    public long Bytes { get; private set; }

    /// <summary>Owners by the bytes of arrays and strings they hold, largest first.</summary>
    public IReadOnlyList<(string Owner, long Bytes, int Count)> Largest(int count) =>
        _byOwner.OrderByDescending(p => p.Value.Bytes).Take(count).Select(p => (p.Key, p.Value.Bytes, p.Value.Count)).ToList();

    /// <summary>Walks what the roots and the assemblies' static fields reach.</summary>
    public static HeapCensus Take(IEnumerable<object> roots, IEnumerable<Assembly> assemblies)
    {
        var census = new HeapCensus();
        foreach (var r in roots) census.Enqueue(r, r.GetType().Name, null, "");
        foreach (var asm in assemblies)
        {
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t is null || t.ContainsGenericParameters) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsPrimitive || f.IsLiteral) continue;
                    object? v;
                    try { v = f.GetValue(null); }
                    catch (Exception e) when (e is not OutOfMemoryException) { continue; }
                    if (v is not null) census.Enqueue(v, t.Name + "." + f.Name, null, "");
                }
            }
        }
        census.Walk();
        return census;
    }

    private void Enqueue(object value, string owner, object? holder, string holderOwner)
    {
        if (value is Pointer || value is Type || value is MemberInfo || value is Assembly) return;
        if (_seen.Add(value)) _pending.Enqueue((value, owner, holder, holderOwner));
    }

    private void Walk()
    {
        while (_pending.TryDequeue(out var item))
        {
            Objects++;
            var (value, owner, holder, holderOwner) = item;
            switch (value)
            {
                case string s:
                    Count(owner, 2L * s.Length, holder, holderOwner);
                    continue;
                case DependentHandle h:
                    if (h.IsAllocated)
                    {
                        var (target, dependent) = h.TargetAndDependent;
                        if (target is not null) Enqueue(target, owner, holder, holderOwner);
                        if (dependent is not null) Enqueue(dependent, owner, holder, holderOwner);
                    }
                    continue;
                case Array a:
                    WalkArray(a, owner, holder, holderOwner);
                    continue;
            }
            var type = value.GetType();
            // A collection's storage counts for the collection's owner; any other object owns what it holds.
            bool collection = IsCollection(type);
            string mine = Describe(type);
            foreach (var f in FieldsOf(type))
            {
                object? v;
                try { v = f.GetValue(value); }
                catch (Exception e) when (e is not OutOfMemoryException) { continue; }
                if (v is null) continue;
                if (collection) Enqueue(v, owner, holder, holderOwner);
                else Enqueue(v, mine + "." + f.Name, value, owner);
            }
        }
    }

    private void WalkArray(Array a, string owner, object? holder, string holderOwner)
    {
        var element = a.GetType().GetElementType()!;
        if (element.IsPrimitive || element.IsEnum || element.IsValueType && !HoldsReferences(element) && !HoldsHandle(element))
        {
            Count(owner, (long)a.Length * ElementSize(element), holder, holderOwner);
            return;
        }
        Count(owner, (long)a.Length * (element.IsValueType ? ElementSize(element) : IntPtr.Size), holder, holderOwner);
        foreach (var e in a)
            if (e is not null) Enqueue(e, owner, holder, holderOwner);
    }

    private void Count(string owner, long bytes, object? holder, string holderOwner)
    {
        if (bytes >= LargeBytes)
        {
            string who;
            try
            {
                who = holder switch
                {
                    Texture2D t => $"texture '{t.Name}' {t.Width}x{t.Height}",
                    Audio.AudioClip clip => $"clip '{clip.Name}' {clip.Length:F1} s",
                    null => "",
                    _ => holder.ToString() ?? "",
                };
            }
            catch (Exception e) when (e is not OutOfMemoryException) { who = holder!.GetType().Name; }
            _large.Add((bytes, $"{owner} of {who}{(holderOwner.Length > 0 ? ", held by " + holderOwner : "")}"));
        }
        Bytes += bytes;
        _byOwner.TryGetValue(owner, out var c);
        _byOwner[owner] = (c.Bytes + bytes, c.Count + 1);
    }

    private FieldInfo[] FieldsOf(Type type)
    {
        if (_fields.TryGetValue(type, out var known)) return known;
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsPrimitive && !f.FieldType.IsPointer && f.FieldType != typeof(IntPtr) && f.FieldType != typeof(UIntPtr)
                    && (!f.FieldType.IsValueType || HoldsReferences(f.FieldType) || f.FieldType == typeof(DependentHandle) || HoldsHandle(f.FieldType)))
                    list.Add(f);
        return _fields[type] = list.ToArray();
    }

    private readonly Dictionary<Type, (bool References, int Size)> _layouts = new();

    /// <summary>Whether a value type holds references, and its size (its fields' sizes summed, padding left out).</summary>
    private (bool References, int Size) Layout(Type type)
    {
        if (type.IsPointer || type == typeof(IntPtr) || type == typeof(UIntPtr)) return (false, IntPtr.Size);
        if (!type.IsValueType) return (true, IntPtr.Size);
        if (type.IsEnum) return Layout(Enum.GetUnderlyingType(type));
        if (type.IsPrimitive) return (false, Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean or TypeCode.Byte or TypeCode.SByte => 1,
            TypeCode.Char or TypeCode.Int16 or TypeCode.UInt16 => 2,
            TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Single => 4,
            _ => 8,
        });
        if (_layouts.TryGetValue(type, out var known)) return known;
        _layouts[type] = (false, 0); // a cycle through a value type cannot be; this only stops a malformed one
        bool refs = false;
        int size = 0;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var (r, n) = Layout(f.FieldType);
            refs |= r;
            size += n;
        }
        return _layouts[type] = (refs, Math.Max(size, 1));
    }

    private bool HoldsReferences(Type valueType) => Layout(valueType).References;

    private int ElementSize(Type element) => Layout(element).Size;

    // A table's entries hold their keys and values through handles, which are no references to the collector.
    private static bool HoldsHandle(Type valueType) =>
        valueType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => f.FieldType == typeof(DependentHandle));

    private static bool IsCollection(Type type)
    {
        if (!type.IsGenericType) return false;
        var ns = type.Namespace ?? "";
        return ns.StartsWith("System.Collections", StringComparison.Ordinal) || type.Name.StartsWith("ConditionalWeakTable", StringComparison.Ordinal)
               || type.DeclaringType is { } d && IsCollection(d);
    }

    private static string Describe(Type type) => type.Name.IndexOf('`') is var tick and > 0 ? type.Name[..tick] : type.Name;

    /// <summary>
    /// The managed heap (size, committed, fragmentation, each generation after the last collection) and the process's
    /// resident memory (resident, anonymous, file-backed: from the kernel where it tells), as log lines.
    /// </summary>
    public static string HeapSummary()
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"managed heap {Mb(info.HeapSizeBytes)} MB, committed {Mb(info.TotalCommittedBytes)} MB, fragmented {Mb(info.FragmentedBytes)} MB, " +
                                                 $"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, " +
                                                 $"{(GCSettings.IsServerGC ? "server" : "workstation")} {GCSettings.LatencyMode}");
        string[] names = { "gen0", "gen1", "gen2", "large", "pinned" };
        var gens = info.GenerationInfo;
        for (int i = 0; i < gens.Length && i < names.Length; i++)
            sb.Append(CultureInfo.InvariantCulture, $"; {names[i]} {Mb(gens[i].SizeAfterBytes)} MB ({Mb(gens[i].FragmentationAfterBytes)} free)");
        if (NativeHeap.Usage() is var (inUse, free, mapped))
            sb.Append(CultureInfo.InvariantCulture, $"; C heap in use {Mb(inUse)} MB, free {Mb(free)} MB, of it in own mappings {Mb(mapped)} MB");
        try
        {
            if (File.Exists("/proc/self/status"))
                foreach (var line in File.ReadLines("/proc/self/status"))
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal) || line.StartsWith("RssAnon:", StringComparison.Ordinal)
                        || line.StartsWith("RssFile:", StringComparison.Ordinal) || line.StartsWith("Threads:", StringComparison.Ordinal))
                        sb.Append("; ").Append(string.Join(' ', line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return sb.ToString();
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>The census as lines: totals, then the largest owners.</summary>
    public string Report(int owners)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"reachable: {Objects} objects, arrays and strings {Mb(Bytes)} MB; largest owners:");
        foreach (var (owner, bytes, count) in Largest(owners))
            sb.Append(CultureInfo.InvariantCulture, $"\n  {Mb(bytes),7} MB  {count,6}  {owner}");
        sb.Append(CultureInfo.InvariantCulture, $"\nlarge arrays (at least {LargeBytes / 1024} KB):");
        foreach (var (bytes, what) in _large.OrderByDescending(l => l.Bytes))
            sb.Append(CultureInfo.InvariantCulture, $"\n  {Mb(bytes),7} MB  {what}");
        return sb.ToString();
    }
}
