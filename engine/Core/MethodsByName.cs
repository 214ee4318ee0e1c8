using System.Collections.Concurrent;
using System.Reflection;

namespace Wumblet.Engine;

/// <summary>
/// Finds and calls a component's instance methods by name: messages (<see cref="GameObject.SendMessage"/>),
/// delayed calls (<see cref="Behaviour.Invoke(string, float)"/>) and animation events. A receiver is a method of the
/// name with no parameter or with one; the most derived declaration wins. Works in the native build because our
/// assemblies are kept whole.
/// </summary>
public static class MethodsByName
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>The methods of <paramref name="type"/> (and its bases) named <paramref name="name"/> that take at most
    /// one parameter, most derived first.</summary>
    public static MethodInfo[] Candidates(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var (type, name) = key;
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                // An override is the same receiver as the declaration it overrides: keep the most derived one.
                var root = m.GetBaseDefinition();
                if (found.Exists(f => f.GetBaseDefinition() == root && f.GetParameters().Length == m.GetParameters().Length)) continue;
                found.Add(m);
            }
        return found.ToArray();
    });

    /// <summary>The receiver for a call with <paramref name="argument"/>: a one-parameter method that accepts it
    /// (a null argument fits any reference or nullable parameter), else a method with no parameter; null when none.</summary>
    public static MethodInfo? Find(Type type, string name, object? argument, bool hasArgument)
    {
        var all = Candidates(type, name);
        if (hasArgument)
            foreach (var m in all)
            {
                var ps = m.GetParameters();
                if (ps.Length == 1 && Accepts(ps[0].ParameterType, argument)) return m;
            }
        foreach (var m in all)
            if (m.GetParameters().Length == 0) return m;
        return null;
    }

    /// <summary>The first candidate whose parameter (if any) <paramref name="accepts"/> approves.</summary>
    public static MethodInfo? Find(Type type, string name, Func<Type, bool> accepts)
    {
        foreach (var m in Candidates(type, name))
        {
            var ps = m.GetParameters();
            if (ps.Length == 0 || accepts(ps[0].ParameterType)) return m;
        }
        return null;
    }

    /// <summary>Calls <paramref name="method"/> on <paramref name="target"/>; an exception it throws is logged (with
    /// the receiver's own stack) and swallowed, so the other receivers still run. False when it threw.</summary>
    public static bool Call(object target, MethodInfo method, object? argument)
    {
        object?[]? args = method.GetParameters().Length == 0 ? null : new[] { argument };
        try
        {
            method.Invoke(target, args);
            return true;
        }
        catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex); }
        catch (Exception ex) { Log.Exception(ex); }
        return false;
    }

    private static bool Accepts(Type parameter, object? argument)
    {
        if (argument is null) return !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null;
        return parameter.IsInstanceOfType(argument);
    }
}
