using System.Drawing;
using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine;

/// <summary>What a camera does with its target before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Treated as <see cref="SolidColor"/> (there is no sky box).</summary>
    Skybox = 1,
    /// <summary>Fills its viewport with <see cref="Camera.BackgroundColor"/> (whose alpha may fade it over what is below).</summary>
    SolidColor = 2,
    /// <summary>Keeps the colours, clears depth only (draws over the cameras before it).</summary>
    Depth = 3,
    /// <summary>Keeps colour and depth.</summary>
    Nothing = 4,
}

/// <summary>
/// A view into the scene: orthographic (<see cref="OrthographicSize"/> = half the view height in world units) or
/// perspective (<see cref="FieldOfView"/> = vertical angle in degrees). It looks along its transform's +z with +y up.
/// Cameras draw in <see cref="Depth"/> order (lowest first) into their <see cref="TargetTexture"/> or the screen.
/// Screen points are pixels with the origin at the bottom-left; viewport points are 0..1 of the camera's rectangle;
/// the z of a screen or viewport point is the distance in front of the camera in world units.
/// </summary>
public sealed class Camera : Behaviour, Wumblet.Engine.UI.ICanvasCamera
{
    /// <summary>What of this camera's view stayed still (kept by the scene renderer).</summary>
    [NonSerialized] internal StillWorld? Still;

    private float? _aspect;
    private RectangleF _rect = new(0, 0, 1, 1);

    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public float FieldOfView { get; set; } = 60f;
    /// <summary>
    /// When above 0, a view narrower than this width-to-height ratio opens up vertically so that it still shows the
    /// whole width it shows at this ratio: a scene laid out for 16:9 keeps its left and right edges in a 4:3 window.
    /// 0 (the default) keeps the vertical extent whatever the shape.
    /// </summary>
    public float KeepWidthAspect { get; set; }
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public float Depth { get; set; }
    /// <summary>
    /// When set, a screen camera is drawn among the screen overlays (UI canvases) at this sorting order of the default
    /// sorting layer, instead of with the other screen cameras: world content drawn over the screen's UI.
    /// </summary>
    public int? OverlaySortingOrder { get; set; }
    /// <summary>Layers this camera draws (bit n = <see cref="GameObject.Layer"/> n); everything by default.</summary>
    public int CullingMask { get; set; } = -1;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The part of the target the camera draws into, as fractions (0..1) of its size, origin bottom-left.</summary>
    public RectangleF Rect
    {
        get => _rect;
        set
        {
            float x0 = Mathx.Clamp01(value.X), y0 = Mathx.Clamp01(value.Y);
            float x1 = Mathx.Clamp01(value.X + value.Width), y1 = Mathx.Clamp01(value.Y + value.Height);
            _rect = new RectangleF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    public int TargetWidth => TargetTexture?.Width ?? Screen.Width;
    public int TargetHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>The camera's rectangle in target pixels.</summary>
    public RectangleF PixelRect
    {
        get
        {
            int tw = TargetWidth, th = TargetHeight;
            float x = MathF.Round(_rect.X * tw), y = MathF.Round(_rect.Y * th);
            float w = MathF.Round((_rect.X + _rect.Width) * tw) - x, h = MathF.Round((_rect.Y + _rect.Height) * th) - y;
            return new RectangleF(x, y, w, h);
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;

    /// <summary>Width / height of the view; follows the pixel size unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? (PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f);
        set => _aspect = value > 0 ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>How much taller the view is than <see cref="FieldOfView"/> or <see cref="OrthographicSize"/> asks, to keep <see cref="KeepWidthAspect"/>'s width.</summary>
    private float WidthKeep
    {
        get
        {
            float a = Aspect;
            return KeepWidthAspect > 0 && a > 0 && a < KeepWidthAspect ? KeepWidthAspect / a : 1f;
        }
    }

    /// <summary>Half the view height in world units as drawn (<see cref="OrthographicSize"/> widened by <see cref="KeepWidthAspect"/>).</summary>
    public float EffectiveOrthographicSize => OrthographicSize * WidthKeep;

    /// <summary>The vertical angle in degrees as drawn (<see cref="FieldOfView"/> widened by <see cref="KeepWidthAspect"/>).</summary>
    public float EffectiveFieldOfView
    {
        get
        {
            float k = WidthKeep;
            if (k == 1f) return FieldOfView;
            float t = MathF.Tan(Mathx.Clamp(FieldOfView, 0.01f, 179f) * 0.5f * Mathx.Deg2Rad) * k;
            return MathF.Min(179f, 2f * MathF.Atan(t) * Mathx.Rad2Deg);
        }
    }

    /// <summary>The enabled camera tagged "MainCamera" in the loaded scenes (the first one enabled), or null.</summary>
    public static Camera? Main
    {
        get
        {
            var rt = EngineRuntime.CurrentOrNull;
            if (rt is null) return null;
            var list = Graphics.World(rt).Cameras;
            for (int i = 0; i < list.Count; i++)
                if (list[i].IsDrawing && list[i].GameObject.CompareTag("MainCamera")) return list[i];
            return null;
        }
    }

    /// <summary>The camera whose pass is being recorded (renderers may read it), else null.</summary>
    public static Camera? Current { get => _current; internal set => _current = value; }
    [ThreadStatic] private static Camera? _current;

    /// <summary>Enabled cameras in the loaded scenes.</summary>
    public static Camera[] AllCameras
    {
        get
        {
            var rt = EngineRuntime.CurrentOrNull;
            if (rt is null) return Array.Empty<Camera>();
            return Graphics.World(rt).Cameras.Where(c => c.IsDrawing).ToArray();
        }
    }

    /// <summary>Enabled on an active object (also while its scene is being built, before OnEnable ran).</summary>
    public bool IsDrawing => Enabled && !IsDestroyed && !IsDestroyPending && GameObject.ActiveInHierarchy;

    internal override void InternalCreated()
    {
        base.InternalCreated();
        Graphics.World(EngineRuntime.Current).Add(this);
    }

    internal override void InternalDestroyed()
    {
        EngineRuntime.CurrentOrNull?.GetService<SceneRenderer>()?.Remove(this);
        base.InternalDestroyed();
    }

    // ---- Matrices -------------------------------------------------------------------------------------------

    private Quaternion Rot => Transform.Rotation;
    private Vector3 Pos => Transform.Position;

    /// <summary>World to the engine's camera space (left-handed, +z forward, no scale).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Rot) * Matrix4x4.CreateTranslation(Pos), out var v);
            return v;
        }
    }

    /// <summary>World to OpenGL eye space (right-handed, looking down -z): the view matrix with z flipped.</summary>
    public Matrix4x4 WorldToCameraMatrix => ViewMatrix * Matrix4x4.CreateScale(1, 1, -1);

    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            Matrix4x4.Invert(WorldToCameraMatrix, out var m);
            return m;
        }
    }

    /// <summary>OpenGL eye space to clip space (depth -1..1), for row vectors (clip = eye × P).</summary>
    public Matrix4x4 ProjectionMatrix => Projection(Orthographic, EffectiveOrthographicSize, EffectiveFieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public static Matrix4x4 Projection(bool orthographic, float size, float fov, float aspect, float near, float far)
    {
        float fn = far - near;
        if (MathF.Abs(fn) < 1e-6f) fn = 1e-6f;
        if (orthographic)
        {
            float s = MathF.Max(size, 1e-6f);
            return new Matrix4x4(
                1f / (s * aspect), 0, 0, 0,
                0, 1f / s, 0, 0,
                0, 0, -2f / fn, 0,
                0, 0, -(far + near) / fn, 1);
        }
        float f = 1f / MathF.Tan(Mathx.Clamp(fov, 0.01f, 179f) * 0.5f * Mathx.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, -(far + near) / fn, -1,
            0, 0, -2f * far * near / fn, 0);
    }

    // ---- Conversions ----------------------------------------------------------------------------------------

    private float TanHalf => MathF.Tan(Mathx.Clamp(EffectiveFieldOfView, 0.01f, 179f) * 0.5f * Mathx.Deg2Rad);

    /// <summary>Viewport (0..1 of the camera rectangle, z = distance in front) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        float nx = v.X * 2f - 1f, ny = v.Y * 2f - 1f;
        Vector3 local = Orthographic
            ? new Vector3(nx * EffectiveOrthographicSize * Aspect, ny * EffectiveOrthographicSize, v.Z)
            : new Vector3(nx * TanHalf * Aspect * v.Z, ny * TanHalf * v.Z, v.Z);
        return Pos + Vector3.Transform(local, Rot);
    }

    /// <summary>World to viewport (0..1 of the camera rectangle; z = distance in front, negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 p)
    {
        var local = Vector3.Transform(p - Pos, Quaternion.Inverse(Rot));
        if (Orthographic)
        {
            float size = EffectiveOrthographicSize;
            return new Vector3((local.X / (size * Aspect) + 1f) * 0.5f, (local.Y / size + 1f) * 0.5f, local.Z);
        }
        float z = MathF.Abs(local.Z) < 1e-7f ? 1e-7f : local.Z;
        return new Vector3((local.X / (z * TanHalf * Aspect) + 1f) * 0.5f, (local.Y / (z * TanHalf) + 1f) * 0.5f, local.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (s.X - r.X) / r.Width : 0, r.Height > 0 ? (s.Y - r.Y) / r.Height : 0, s.Z);
    }

    /// <summary>Screen pixel (origin bottom-left; z = distance in front of the camera) to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));

    /// <summary>World to screen pixels (origin bottom-left); z = distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 p) => ViewportToScreenPoint(WorldToViewportPoint(p));

    /// <summary>The ray from the near plane through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector3 s) => ViewportPointToRay(ScreenToViewportPoint(s));
    public Ray ScreenPointToRay(Vector2 s) => ScreenPointToRay(new Vector3(s, 0));

    public Ray ViewportPointToRay(Vector3 v)
    {
        var origin = ViewportToWorldPoint(v with { Z = NearClipPlane });
        var dir = Orthographic ? Transform.Forward : origin - Pos;
        return new Ray(origin, dir);
    }
}
