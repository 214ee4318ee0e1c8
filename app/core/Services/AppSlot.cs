using System.Runtime.CompilerServices;

namespace Wumblet.App.Core;

/// <summary>
/// One piece of per-runtime state behind a static name: a <c>static readonly</c> slot whose <see cref="Value"/> is
/// kept in the current runtime's app context, so each runtime starts from the initial value and never sees another's.
/// </summary>
public sealed class AppSlot<T>
{
    private readonly Func<T> _initial;

    /// <summary>A slot starting at <paramref name="initial"/> (an immutable value: it is shared by every runtime).</summary>
    public AppSlot(T initial) => _initial = () => initial;

    private AppSlot(Func<T> make, bool _) => _initial = make;

    /// <summary>A slot whose starting value <paramref name="make"/> builds anew for each runtime (collections, objects).</summary>
    public static AppSlot<T> Made(Func<T> make) => new(make, true);

    /// <summary>The value of the current runtime.</summary>
    public T Value
    {
        get => Box(AppRuntimeContext.Current).Value!;
        set => Box(AppRuntimeContext.Current).Value = value;
    }

    /// <summary>The value kept by <paramref name="context"/>.</summary>
    public T In(AppRuntimeContext context) => Box(context).Value!;

    // Read every frame (the dispatcher, the services): the maker is one delegate made once, not a closure per read.
    private StrongBox<T> Box(AppRuntimeContext context) => context.Slot(this, _makeBox ??= MakeBox);

    private Func<StrongBox<T>>? _makeBox;

    private StrongBox<T> MakeBox() => new(_initial());
}
