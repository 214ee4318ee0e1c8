using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.UI;

/// <summary>One pass of UI geometry for the frame: a canvas, its draw list and the camera it is drawn with (null: overlay).</summary>
public readonly record struct CanvasPass(Canvas Canvas, DrawList DrawList, ICanvasCamera? Camera, int SortingOrder);

/// <summary>
/// The UI of one engine: registered canvases, selectables, raycasters and the event system, colour fades, layout
/// passes and the per-canvas draw lists. Ticks in EarlyUpdate (layout, then the event system), PostUpdate (colour
/// fades), PostLateUpdate (selectable states) and Render (order −1000: layout, then every canvas's draw list, so a
/// scene renderer at a later order reads this frame's <see cref="Passes"/>).
/// </summary>
public sealed class UISystem : IFrameSystem
{
    public const int RenderOrder = -1000;

    private readonly EngineRuntime _runtime;
    internal readonly List<Canvas> Canvases = new();
    internal readonly List<Selectable> Selectables = new();
    internal readonly List<Graphic> Fades = new();
    internal readonly List<IEventRaycaster> Raycasters = new();
    internal readonly List<EventSystem> EventSystems = new();
    internal readonly List<Text.TextMesh> TextMeshes = new();
    internal readonly CanvasDrawBuilder Builder = new();
    private readonly List<CanvasPass> _passes = new();
    private readonly List<Canvas> _drawn = new();
    private int _registration;
    private bool _inLayout;

    private UISystem(EngineRuntime runtime) { _runtime = runtime; }

    /// <summary>The UI of an engine (made and hooked into its frame on first use).</summary>
    public static UISystem Of(EngineRuntime runtime)
    {
        var s = runtime.GetService<UISystem>();
        if (s is not null) return s;
        s = new UISystem(runtime);
        runtime.SetService(s);
        runtime.AddSystem(s, FramePhase.EarlyUpdate, -100);
        runtime.AddSystem(s, FramePhase.PostUpdate, 0);
        runtime.AddSystem(s, FramePhase.PostLateUpdate, 100);
        runtime.AddSystem(s, FramePhase.Render, RenderOrder);
        return s;
    }

    public static UISystem Current => Of(EngineRuntime.Current);

    /// <summary>True when something changed that needs a layout pass.</summary>
    public bool LayoutDirty { get; private set; } = true;

    /// <summary>The event system in use (the first one enabled).</summary>
    public EventSystem? EventSystem => EventSystems.Count > 0 ? EventSystems[0] : null;

    /// <summary>This frame's canvas passes in draw order: camera canvases by camera depth and sorting order, then overlays.</summary>
    public IReadOnlyList<CanvasPass> Passes => _passes;

    /// <summary>Raycasters enabled now (graphic raycasters and the physics raycasters).</summary>
    public IReadOnlyList<IEventRaycaster> ActiveRaycasters => Raycasters;

    /// <summary>World-space text meshes enabled now (drawn by the scene renderer with their camera).</summary>
    public IReadOnlyList<Text.TextMesh> ActiveTextMeshes => TextMeshes;

    /// <summary>Appends the passes drawn with <paramref name="camera"/> (null: the overlay passes) to <paramref name="into"/>.</summary>
    public void GetPasses(ICanvasCamera? camera, List<CanvasPass> into)
    {
        foreach (var p in _passes)
            if (ReferenceEquals(p.Camera, camera)) into.Add(p);
    }

    /// <summary>
    /// Fill every canvas's own draw list in the Render phase (the <see cref="Passes"/>). A scene renderer that asks each
    /// canvas for its geometry itself (<see cref="Canvas.BuildDrawList(DrawList)"/>) switches this off.
    /// </summary>
    public bool BuildPassesEachFrame { get; set; } = true;

    /// <summary>Raised when a canvas is enabled or disabled (a scene renderer registers one pass per canvas with its own list).</summary>
    public event Action<Canvas>? CanvasEnabled;
    public event Action<Canvas>? CanvasDisabled;

    public void MarkLayoutDirty()
    {
        if (!_inLayout) LayoutDirty = true;
    }

    internal bool InLayout => _inLayout;

    public void Tick(FramePhase phase)
    {
        switch (phase)
        {
            case FramePhase.EarlyUpdate:
                Flush();
                EventSystem?.Process();
                break;
            case FramePhase.PostUpdate:
                TickFades();
                break;
            case FramePhase.PostLateUpdate:
                for (int i = 0; i < Selectables.Count; i++) Selectables[i].RefreshInteractable();
                break;
            case FramePhase.Render:
                Flush();
                if (BuildPassesEachFrame) BuildPasses();
                break;
        }
    }

    internal void Register(Canvas c)
    {
        if (Canvases.Contains(c)) return;
        c.RegistrationOrder = ++_registration;
        Canvases.Add(c);
        MarkLayoutDirty();
        try { CanvasEnabled?.Invoke(c); } catch (Exception e) { Log.Exception(e); }
    }

    internal void Unregister(Canvas c)
    {
        Canvases.Remove(c);
        for (int i = _passes.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_passes[i].Canvas, c)) _passes.RemoveAt(i);
        MarkLayoutDirty();
        try { CanvasDisabled?.Invoke(c); } catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Places root canvases and runs the layout pass when anything changed.</summary>
    public void Flush()
    {
        for (int i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (c.IsActiveAndEnabled) c.UpdatePlacement();
        }
        if (!LayoutDirty) return;
        LayoutDirty = false;
        _inLayout = true;
        try
        {
            for (int i = 0; i < Canvases.Count; i++)
            {
                var c = Canvases[i];
                if (c.IsActiveAndEnabled && c.IsRootCanvas) LayoutRebuilder.Rebuild(c.RectTransform);
            }
        }
        finally { _inLayout = false; }
    }

    internal void FlushIfNeeded() { if (LayoutDirty) Flush(); }

    internal void RunLayout(RectTransform root)
    {
        bool was = _inLayout;
        _inLayout = true;
        try { LayoutRebuilder.Rebuild(root); }
        finally { _inLayout = was; }
    }

    private void BuildPasses()
    {
        _drawn.Clear();
        for (int i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (!c.IsActiveAndEnabled || !c.HasOwnDrawList) continue;
            var cam = c.EventCamera;
            if (cam is not null && !cam.IsActive) continue;
            _drawn.Add(c);
        }
        // Insertion sort (stable, no allocation): camera canvases first by camera depth, overlays last; then sorting order.
        for (int i = 1; i < _drawn.Count; i++)
        {
            var x = _drawn[i];
            int j = i - 1;
            while (j >= 0 && Compare(_drawn[j], x) > 0) { _drawn[j + 1] = _drawn[j]; j--; }
            _drawn[j + 1] = x;
        }
        _passes.Clear();
        for (int i = 0; i < _drawn.Count; i++)
        {
            var c = _drawn[i];
            c.RenderOrder = i;
            Builder.Build(c, c.DrawList);
            _passes.Add(new CanvasPass(c, c.DrawList, c.EventCamera, c.SortingOrder));
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var ca = a.EventCamera; var cb = b.EventCamera;
        if ((ca is null) != (cb is null)) return ca is null ? 1 : -1;
        if (ca is not null && cb is not null && ca.Depth != cb.Depth) return ca.Depth.CompareTo(cb.Depth);
        if (a.SortingLayerId != b.SortingLayerId) return a.SortingLayerId.CompareTo(b.SortingLayerId);
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        return a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    }

    internal void StartFade(Graphic g)
    {
        if (!Fades.Contains(g)) Fades.Add(g);
    }

    private void TickFades()
    {
        for (int i = Fades.Count - 1; i >= 0; i--)
        {
            var g = Fades[i];
            if (g.IsDestroyed || !g.TickFade(_runtime.Time)) Fades.RemoveAt(i);
        }
    }

    internal void NotifyCanvasGroupChanged(Transform group)
    {
        for (int i = 0; i < Selectables.Count; i++)
        {
            var s = Selectables[i];
            if (!s.IsDestroyed && s.Transform.IsChildOf(group)) s.CallCanvasGroupChanged();
        }
    }
}
