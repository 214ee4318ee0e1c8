/*
 * Sorts downwards by comparing y with x; null counts as int.MinValue, so it goes last beside any
 * real int.MinValue.
 */
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>Orders touchable parts by priority, highest first.</summary>
public sealed class InteractablePositionSort : IComparer<IInteractable>
{
    public static readonly InteractablePositionSort Instance = new();

    public int Compare(IInteractable? x, IInteractable? y) => (y?.priority ?? int.MinValue).CompareTo(x?.priority ?? int.MinValue);
}
