using System.Runtime.CompilerServices;

namespace Wumblet.Engine;

/// <summary>
/// A value kept for each engine runtime. Code running in a runtime's frame, routine or the work it started reads and
/// writes that runtime's value; code outside any runtime (a host before it starts the engine) reads and writes the
/// value that each new runtime starts from.
/// </summary>
public sealed class PerRuntime<T>
{
    private readonly ConditionalWeakTable<EngineRuntime, StrongBox<T>> _values = new();
    private readonly Func<T>? _make;
    private T _outside;
    private bool _outsideSet;

    /// <summary>Each runtime starts from the value set outside any runtime (at first <paramref name="initial"/>).</summary>
    public PerRuntime(T initial) => _outside = initial;

    private PerRuntime(Func<T> make)
    {
        _make = make;
        _outside = make();
    }

    /// <summary>
    /// Each runtime starts from a value of its own made by <paramref name="make"/> (collections, objects), unless a
    /// value was set outside any runtime (a host's choice before it starts the engine).
    /// </summary>
    public static PerRuntime<T> Made(Func<T> make) => new(make);

    /// <summary>The value of the current runtime (or the starting value when none runs).</summary>
    public T Value
    {
        get => EngineRuntime.CurrentOrNull is { } rt ? For(rt) : _outside;
        set
        {
            if (EngineRuntime.CurrentOrNull is { } rt) Box(rt).Value = value;
            else { _outside = value; _outsideSet = true; }
        }
    }

    /// <summary>The value of <paramref name="runtime"/>.</summary>
    public T For(EngineRuntime runtime) => Box(runtime).Value!;

    /// <summary>Sets the value of <paramref name="runtime"/>.</summary>
    public void Set(EngineRuntime runtime, T value) => Box(runtime).Value = value;

    // Read every frame by the renderer and the services: a runtime that has its box pays no allocation (the maker
    // is one delegate made once, not a closure per read).
    private StrongBox<T> Box(EngineRuntime rt) =>
        _values.TryGetValue(rt, out var box) ? box : _values.GetValue(rt, _makeBox ??= MakeBox);

    private ConditionalWeakTable<EngineRuntime, StrongBox<T>>.CreateValueCallback? _makeBox;

    private StrongBox<T> MakeBox(EngineRuntime _) => new(_make is null || _outsideSet ? _outside : _make());
}
