using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels; world space of the canvas is the screen.</summary>
    ScreenSpaceOverlay,
    /// <summary>Fills the screen on a plane in front of a camera (<see cref="Canvas.PlaneDistance"/>); drawn with that camera.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle placed in the world like any object; drawn and hit through its camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. A root canvas (or a nested one with <see cref="OverrideSorting"/>) fills its own draw list
/// each frame, in screen pixels with the origin bottom-left; canvases draw in <see cref="SortingOrder"/>, children in
/// sibling order. Overlay canvases size themselves to the screen divided by <see cref="ScaleFactor"/>.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private RenderMode _renderMode;
    private float _scaleFactor = 1;
    [NonSerialized] internal readonly DrawList DrawList = new();
    [NonSerialized] internal int RegistrationOrder;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value) return;
            _renderMode = value;
            if (value == RenderMode.WorldSpace) RectTransform.ReleaseFromCanvas();
            UI.MarkLayoutDirty();
        }
    }

    /// <summary>The camera of a camera-space or world-space canvas (null: a camera-space canvas acts as an overlay).</summary>
    public ICanvasCamera? WorldCamera { get; set; }
    /// <summary>Distance of a camera-space canvas's plane in front of its camera, in world units.</summary>
    public float PlaneDistance { get; set; } = 100;
    public int SortingOrder { get; set; }
    public int SortingLayerId { get; set; }
    /// <summary>A nested canvas with this set draws in a list of its own, ordered by its own sorting order.</summary>
    public bool OverrideSorting { get; set; }
    /// <summary>Canvas units are screen pixels divided by this (set by a <see cref="CanvasScaler"/>).</summary>
    public float ScaleFactor { get => _scaleFactor; set => _scaleFactor = value > 0.0001f ? value : 0.0001f; }
    /// <summary>Sprite pixels per canvas unit: sprites with this pixels-per-unit show one texture pixel per canvas unit.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100;
    /// <summary>Place of the canvas among drawn canvases this frame (0 first).</summary>
    public int RenderOrder { get; internal set; }

    /// <summary>The nearest enabled canvas above this one, or null.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas; p is not null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>True when this canvas fills a draw list of its own.</summary>
    public bool HasOwnDrawList => IsRootCanvas || OverrideSorting;

    /// <summary>The render mode that applies (nested canvases follow their root).</summary>
    public RenderMode EffectiveRenderMode
    {
        get
        {
            var root = RootCanvas;
            return root._renderMode == RenderMode.ScreenSpaceCamera && root.WorldCamera is null ? RenderMode.ScreenSpaceOverlay : root._renderMode;
        }
    }

    /// <summary>The camera UI events and drawing go through (null for overlays).</summary>
    public ICanvasCamera? EventCamera => EffectiveRenderMode == RenderMode.ScreenSpaceOverlay ? null : RootCanvas.WorldCamera;

    /// <summary>The draw list filled this frame (empty until the first render pass).</summary>
    public DrawList CurrentDrawList => DrawList;

    protected override void OnEnable()
    {
        UI.Register(this);
        UpdatePlacement();
    }

    protected override void OnDisable() => UI.Unregister(this);

    /// <summary>Updates every canvas's placement and runs pending layout passes now.</summary>
    public static void ForceUpdateCanvases() => UISystem.Of(EngineRuntime.Current).Flush();

    /// <summary>Root canvases in screen or camera space fit themselves to the screen each frame.</summary>
    internal void UpdatePlacement()
    {
        if (!IsRootCanvas) { if (RectTransform.DrivenByCanvas) RectTransform.ReleaseFromCanvas(); return; }
        var scaler = GameObject.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.IsActiveAndEnabled) scaler.Apply(this);
        var mode = EffectiveRenderMode;
        if (mode == RenderMode.WorldSpace) return;
        float w = Screen.WidthIn(Runtime), h = Screen.HeightIn(Runtime), s = _scaleFactor;
        var size = new Vector2(w / s, h / s);
        var t = Transform;
        if (mode == RenderMode.ScreenSpaceOverlay)
        {
            SetWorldPlacement(t, new Vector3(w * 0.5f, h * 0.5f, 0), Quaternion.Identity, s);
        }
        else
        {
            var cam = WorldCamera!;
            float d = PlaneDistance;
            var c = cam.ScreenToWorldPoint(new Vector3(w * 0.5f, h * 0.5f, d));
            var right = cam.ScreenToWorldPoint(new Vector3(w * 0.5f + 1, h * 0.5f, d)) - c;
            var up = cam.ScreenToWorldPoint(new Vector3(w * 0.5f, h * 0.5f + 1, d)) - c;
            float unitsPerPixel = up.Length();
            var r = Vector3.Normalize(right);
            var u = Vector3.Normalize(up);
            var f = Vector3.Cross(r, u);
            var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
            var rot = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
            SetWorldPlacement(t, c, rot, unitsPerPixel * s);
        }
        RectTransform.SetCanvasSize(size);
    }

    private static void SetWorldPlacement(Transform t, Vector3 position, Quaternion rotation, float scale)
    {
        if (Vector3.DistanceSquared(t.Position, position) > 1e-8f) t.Position = position;
        if (MathF.Abs(Quaternion.Dot(t.Rotation, rotation)) < 0.999999f) t.Rotation = rotation;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var ls = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), scale / NonZero(parentScale.Z));
        if (Vector3.DistanceSquared(t.LocalScale, ls) > 1e-12f) t.LocalScale = ls;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1 : v;

    /// <summary>
    /// Fills <paramref name="list"/> with this canvas's geometry for the frame (cleared first): screen pixels, origin
    /// bottom-left, quads in the order bottom-left, top-left, top-right, bottom-right, clip rectangles from masks.
    /// </summary>
    public void BuildDrawList(DrawList list)
    {
        var ui = UI;
        ui.FlushIfNeeded();
        ui.Builder.Build(this, list);
    }

    /// <summary>
    /// Like <see cref="BuildDrawList(DrawList)"/>, but camera and world canvases keep world-space vertices (for a pass
    /// drawn through the camera's view and projection, with depth); clip rectangles stay in screen pixels.
    /// </summary>
    public void BuildDrawList(DrawList list, bool worldSpaceVertices)
    {
        var ui = UI;
        ui.FlushIfNeeded();
        ui.Builder.Build(this, list, worldSpaceVertices);
    }
}

/// <summary>Sets its canvas's scale factor: constant pixels, scaled with the screen, or constant physical size.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }
    public enum Unit { Centimeters, Millimeters, Inches, Points, Picas }

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;
    /// <summary>The factor used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1;
    public Vector2 ReferenceResolution { get; set; } = new(800, 600);
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height, values between blend on a logarithmic scale.</summary>
    public float MatchWidthOrHeight { get; set; }
    public float ReferencePixelsPerUnit { get; set; } = 100;
    public Unit PhysicalUnit { get; set; } = Unit.Points;
    /// <summary>Dots per inch assumed when the screen reports none.</summary>
    public float FallbackScreenDpi { get; set; } = 96;
    public float DefaultSpriteDpi { get; set; } = 96;

    protected override void OnEnable() => UI.MarkLayoutDirty();

    /// <summary>The scale factor this scaler gives for a screen size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        switch (UiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
            {
                var r = ReferenceResolution;
                if (r.X <= 0 || r.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1;
                return MatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(screenWidth / r.X, screenHeight / r.Y),
                    ScreenMatchMode.Shrink => MathF.Max(screenWidth / r.X, screenHeight / r.Y),
                    _ => MathF.Pow(2, Mathx.LerpUnclamped(MathF.Log2(screenWidth / r.X), MathF.Log2(screenHeight / r.Y), Mathx.Clamp01(MatchWidthOrHeight))),
                };
            }
            case ScaleMode.ConstantPhysicalSize:
            {
                float dpi = Screen.DpiIn(Runtime);
                if (dpi <= 0) dpi = FallbackScreenDpi;
                return dpi / TargetDpi(PhysicalUnit);
            }
            default:
                return ScaleFactor;
        }
    }

    private static float TargetDpi(Unit u) => u switch
    {
        Unit.Centimeters => 2.54f,
        Unit.Millimeters => 25.4f,
        Unit.Inches => 1,
        Unit.Picas => 6,
        _ => 72,
    };

    internal void Apply(Canvas canvas)
    {
        float s = ComputeScaleFactor(Screen.WidthIn(Runtime), Screen.HeightIn(Runtime));
        if (MathF.Abs(canvas.ScaleFactor - s) > 1e-6f) { canvas.ScaleFactor = s; UI.MarkLayoutDirty(); }
        canvas.ReferencePixelsPerUnit = UiScaleMode == ScaleMode.ConstantPhysicalSize
            ? ReferencePixelsPerUnit * TargetDpi(PhysicalUnit) / DefaultSpriteDpi
            : ReferencePixelsPerUnit;
    }
}

/// <summary>
/// Fades and switches a whole UI subtree: alpha multiplies every graphic below, interactable off disables every
/// selectable below, blocks-raycasts off lets touches pass through. Groups nest unless <see cref="IgnoreParentGroups"/>.
/// </summary>
public sealed class CanvasGroup : Behaviour, ITweenAlphaTarget
{
    private float _alpha = 1;
    private bool _interactable = true, _blocksRaycasts = true, _ignoreParentGroups;

    public float Alpha { get => _alpha; set => _alpha = Mathx.Clamp01(value); }
    public bool Interactable { get => _interactable; set { if (_interactable == value) return; _interactable = value; Notify(); } }
    public bool BlocksRaycasts { get => _blocksRaycasts; set { if (_blocksRaycasts == value) return; _blocksRaycasts = value; Notify(); } }
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set { if (_ignoreParentGroups == value) return; _ignoreParentGroups = value; Notify(); } }

    protected override void OnEnable() => Notify();
    protected override void OnDisable() => Notify();

    private void Notify() => UISystem.Of(Runtime).NotifyCanvasGroupChanged(Transform);

    /// <summary>False when an enclosing group switches interaction off.</summary>
    public static bool AllowsInteraction(Transform t) => AllGroups(t, static g => g._interactable);

    /// <summary>False when an enclosing group lets touches pass through.</summary>
    public static bool AllowsRaycasts(Transform t) => AllGroups(t, static g => g._blocksRaycasts);

    private static bool AllGroups(Transform t, Func<CanvasGroup, bool> allows)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            var g = x.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!allows(g)) return false;
            if (g._ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>The product of the enclosing groups' alphas.</summary>
    public static float InheritedAlpha(Transform t)
    {
        float a = 1;
        for (var x = t; x is not null; x = x.Parent)
        {
            var g = x.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            a *= g._alpha;
            if (g._ignoreParentGroups) break;
        }
        return a;
    }
}
