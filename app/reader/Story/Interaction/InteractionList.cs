/*
 * Holds the page's touch targets and registers itself with the app context in Awake, which is how
 * elements look it up through In before adding themselves.
 */
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>The touchable parts of one page, in the order they registered.</summary>
public sealed class InteractionList : Behaviour
{
    private readonly List<IInteractable> interactables = new();

    public static InteractionList? Instance => AppRuntimeContext.Current.GetInstance<InteractionList>();

    public static InteractionList? In(AppRuntimeContext context) => context.GetInstance<InteractionList>();

    public IReadOnlyList<IInteractable> Interactables => interactables;

    protected override void Awake() => this.App().SetInstance(this);

    protected override void OnDestroy() => this.App().ClearInstance(this);

    public void AddInteractable(IInteractable interactable) => interactables.Add(interactable);

    /// <summary>
    /// Removes the first match only, so an entry added twice needs two removals; an absent one
    /// changes nothing.
    /// </summary>
    public void RemoveInteractable(IInteractable interactable) => interactables.Remove(interactable);
}
