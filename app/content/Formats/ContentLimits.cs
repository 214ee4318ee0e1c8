using System.Collections;
using System.Globalization;
using System.Reflection;
using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>At most <see cref="Max"/> entries (arrays, lists, dictionaries) or characters (strings) in the field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MaxCountAttribute : Attribute
{
    public MaxCountAttribute(int max) { Max = max; }
    public int Max { get; }
}

/// <summary>Every string of the field (a list of strings) has at most <see cref="Max"/> characters.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MaxEntryLengthAttribute : Attribute
{
    public MaxEntryLengthAttribute(int max) { Max = max; }
    public int Max { get; }
}

/// <summary>The number in the field lies between <see cref="Min"/> and <see cref="Max"/> (both included).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ValueRangeAttribute : Attribute
{
    public ValueRangeAttribute(double min, double max) { Min = min; Max = max; }
    public double Min { get; }
    public double Max { get; }
}

/// <summary>Content with a rule across its fields (a grid's cell count, say), checked after the limits of its fields.</summary>
public interface IBoundedContent
{
    /// <summary>
    /// What breaks the rule, naming the field and the limit; none when the content keeps it. <paramref name="at"/> is
    /// where the content sits in what was read ("" or "Challenges[0].Board."), to put before its field names.
    /// </summary>
    string? LimitProblem(string at);
}

/// <summary>
/// The bounds of downloaded content: a data asset or a template's component whose fields pass what real content
/// needs is refused as a whole, with one error naming the field and its limit, before anything is built from it. Fields
/// say their own bounds (<see cref="MaxCountAttribute"/>, <see cref="MaxEntryLengthAttribute"/>,
/// <see cref="ValueRangeAttribute"/>); a list without its own bound holds at most <see cref="DefaultMaxCount"/> entries,
/// and a list of records holds no empty entry.
/// </summary>
public static class ContentLimits
{
    public const int DefaultMaxCount = 4096;
    private const int MaxDepth = 12;
    private static readonly Assembly EngineAssembly = typeof(EngineObject).Assembly;

    /// <summary>The first bound <paramref name="content"/> breaks, as "field 'A.B[2]' …, the limit is N"; none when it keeps them all.</summary>
    public static string? Problem(object content) => Walk(content, "", 0);

    private static string? Walk(object obj, string path, int depth)
    {
        if (depth > MaxDepth) return $"field '{path}' nests deeper than {MaxDepth} levels";
        var type = obj.GetType();
        foreach (var m in type.GetMembers(BindingFlags.Instance | BindingFlags.Public))
        {
            // The engine's own members (a component's transform, its enabled flag) are not content.
            if (m.DeclaringType is null || m.DeclaringType.Assembly == EngineAssembly || m.DeclaringType == typeof(DataAsset)) continue;
            object? value;
            Type mtype;
            switch (m)
            {
                case FieldInfo f when !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute)): value = f.GetValue(obj); mtype = f.FieldType; break;
                // Properties may compute what they give: only those that state a bound are read.
                case PropertyInfo p when p.CanRead && p.GetIndexParameters().Length == 0 && (p.IsDefined(typeof(MaxCountAttribute)) || p.IsDefined(typeof(ValueRangeAttribute)) || p.IsDefined(typeof(MaxEntryLengthAttribute))):
                    value = p.GetValue(obj); mtype = p.PropertyType; break;
                default: continue;
            }
            var name = path.Length == 0 ? m.Name : path + "." + m.Name;
            if (Member(m, name, value, mtype, depth) is { } problem) return problem;
        }
        return obj is IBoundedContent bounded ? bounded.LimitProblem(path.Length == 0 ? "" : path + ".") : null;
    }

    private static string? Member(MemberInfo m, string name, object? value, Type mtype, int depth)
    {
        if (m.GetCustomAttribute<ValueRangeAttribute>() is { } range && value is IConvertible c && value is not string && value is not bool && !mtype.IsEnum)
        {
            double v = c.ToDouble(CultureInfo.InvariantCulture);
            if (!(v >= range.Min && v <= range.Max))
                return $"field '{name}' is {Num(v)}, allowed {Num(range.Min)} to {Num(range.Max)}";
        }
        if (value is null) return null;
        if (value is string s)
        {
            if (m.GetCustomAttribute<MaxCountAttribute>() is { } sl && s.Length > sl.Max)
                return $"field '{name}' has {s.Length} characters, the limit is {sl.Max}";
            return null;
        }
        if (value is ICollection list)
        {
            int max = m.GetCustomAttribute<MaxCountAttribute>()?.Max ?? DefaultMaxCount;
            if (list.Count > max) return $"field '{name}' holds {list.Count} entries, the limit is {max}";
            var entryLength = m.GetCustomAttribute<MaxEntryLengthAttribute>();
            var values = value is IDictionary d ? d.Values : list;
            int i = 0;
            foreach (var e in values)
            {
                var at = name + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                if (e is string es)
                {
                    if (entryLength is not null && es.Length > entryLength.Max) return $"field '{at}' has {es.Length} characters, the limit is {entryLength.Max}";
                }
                else if (e is null)
                {
                    if (IsRecord(ElementType(mtype))) return $"field '{at}' is empty";
                }
                else if (e is ICollection inner)
                {
                    if (inner.Count > (entryLength?.Max ?? DefaultMaxCount)) return $"field '{at}' holds {inner.Count} entries, the limit is {entryLength?.Max ?? DefaultMaxCount}";
                }
                else if (IsRecord(e.GetType()) && Walk(e, at, depth + 1) is { } p) return p;
                i++;
            }
            return null;
        }
        return IsRecord(value.GetType()) ? Walk(value, name, depth + 1) : null;
    }

    /// <summary>A plain record of the content (not a shared engine object, which its own file bounds).</summary>
    private static bool IsRecord(Type? t) => t is not null && t.IsClass && t != typeof(string) && !typeof(EngineObject).IsAssignableFrom(t)
                                             && !typeof(Delegate).IsAssignableFrom(t) && !typeof(IEnumerable).IsAssignableFrom(t)
                                             && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private static Type? ElementType(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType ? t.GetGenericArguments()[^1] : null;

    private static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
