/*
 * Defines one interface per UI event and the code that finds and calls their implementers. Execute
 * serves a single object, while ExecuteHierarchy climbs from an object to its ancestors until one
 * handles the event. CanHandleEvent and GetEventHandler make the same search without calling
 * anything, which lets a caller learn the target first. The static delegates tell Execute which
 * interface to look for and which method to call.
 */
namespace Wumblet.Engine.UI;

/// <summary>Marker of every UI event handler interface.</summary>
public interface IEventSystemHandler { }

/// <summary>
/// An object can receive enter although the pointer is over one of its descendants, since
/// EventSystem also sends it to the ancestors of the hit object.
/// </summary>
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
/// <summary>
/// Also decides who owns a drag: EventSystem picks the nearest object with this interface at press
/// time, and sends initialize, begin and end only to that object.
/// </summary>
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }

/// <summary>Delivers events to the handler components of objects (enabled behaviours on active objects only).</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// T is inferred from the delegate passed in, so callers of Execute need not name the
    /// interface.
    /// </summary>
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    /// <summary>
    /// The pointer delegates cast the event data, so sending one of them with a plain BaseEventData
    /// throws inside the handler call, where Execute logs it. The static lambdas capture nothing
    /// and are created once.
    /// </summary>
    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = static (h, e) => h.OnPointerEnter((PointerEventData)e);
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = static (h, e) => h.OnPointerExit((PointerEventData)e);
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = static (h, e) => h.OnPointerDown((PointerEventData)e);
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = static (h, e) => h.OnPointerUp((PointerEventData)e);
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = static (h, e) => h.OnPointerClick((PointerEventData)e);
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler = static (h, e) => h.OnInitializePotentialDrag((PointerEventData)e);
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = static (h, e) => h.OnBeginDrag((PointerEventData)e);
    public static readonly EventFunction<IDragHandler> DragHandler = static (h, e) => h.OnDrag((PointerEventData)e);
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = static (h, e) => h.OnEndDrag((PointerEventData)e);
    public static readonly EventFunction<IDropHandler> DropHandler = static (h, e) => h.OnDrop((PointerEventData)e);
    public static readonly EventFunction<IScrollHandler> ScrollHandler = static (h, e) => h.OnScroll((PointerEventData)e);
    public static readonly EventFunction<ISelectHandler> SelectHandler = static (h, e) => h.OnSelect(e);
    public static readonly EventFunction<IDeselectHandler> DeselectHandler = static (h, e) => h.OnDeselect(e);
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler = static (h, e) => h.OnUpdateSelected(e);
    public static readonly EventFunction<ISubmitHandler> SubmitHandler = static (h, e) => h.OnSubmit(e);
    public static readonly EventFunction<ICancelHandler> CancelHandler = static (h, e) => h.OnCancel(e);

    /// <summary>
    /// Spare handler lists, kept per handler type and per thread. A list in use is off the stack,
    /// so a handler that sends another event of the same type gets a different list.
    /// </summary>
    private static class Pool<T>
    {
        /// <summary>
        /// Created on demand in Get and Release, because an initializer on a thread-static field
        /// would run for only one thread.
        /// </summary>
        [ThreadStatic] private static Stack<List<T>>? _free;
        public static List<T> Get() => (_free ??= new Stack<List<T>>()).TryPop(out var l) ? l : new List<T>(4);
        /// <summary>
        /// Cleared before it is stored, so the pool does not keep handlers alive.
        /// </summary>
        public static void Release(List<T> l) { l.Clear(); (_free ??= new Stack<List<T>>()).Push(l); }
    }

    /// <summary>
    /// Collects without calling. Its filters must match those in CanHandleEvent, or GetEventHandler
    /// could name an object on which Execute then finds nothing.
    /// </summary>
    private static void GetHandlers<T>(GameObject go, List<T> into) where T : class, IEventSystemHandler
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || c.IsDestroyed) continue;
            // Only behaviours can be disabled; a handler component of another kind passes if it is
            // not destroyed.
            if (c is Behaviour b && !b.IsActiveAndEnabled) continue;
            into.Add(h);
        }
    }

    /// <summary>Calls <paramref name="functor"/> on every handler of type T on <paramref name="target"/>; false when there was none.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed) return false;
        var list = Pool<T>.Get();
        try
        {
            // The handlers are copied before the first call, so one that adds or removes
            // components does not disturb the loop.
            GetHandlers(target, list);
            for (int i = 0; i < list.Count; i++)
            {
                // An exception is logged and the remaining handlers still run. The event counts as
                // handled all the same, so ExecuteHierarchy stops at this object.
                try { functor(list[i], eventData); }
                catch (Exception e) { Log.Exception(e); }
            }
            // Evaluated before the finally block empties the list, so the count is still the real
            // one.
            return list.Count > 0;
        }
        finally { Pool<T>.Release(list); }
    }

    /// <summary>Sends the event to the first object from <paramref name="root"/> upwards that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        // The climb goes on only if no handler ran on this object, so a handler that changes the
        // parent cannot divert it. A null root gives null.
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (Execute(t.GameObject, eventData, functor)) return t.GameObject;
        return null;
    }

    /// <summary>True when <paramref name="go"/> has an enabled handler of type T.</summary>
    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        // An inactive object is passed over, and GetEventHandler then tries its parent.
        if (go is null || go.IsDestroyed || !go.ActiveInHierarchy) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T || c.IsDestroyed) continue;
            if (c is Behaviour b && !b.IsActiveAndEnabled) continue;
            return true;
        }
        return false;
    }

    /// <summary>The first object from <paramref name="root"/> upwards that handles events of type T, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (CanHandleEvent<T>(t.GameObject)) return t.GameObject;
        return null;
    }
}
