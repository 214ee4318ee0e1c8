using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.CreativePlay;

/// <summary>
/// The orthographic main camera of creative play: tools, canvas and tissues turn screen positions into world positions
/// through it. Its drawing depth is the shared <see cref="depth"/>, applied when created and whenever enabled.
/// </summary>
public sealed class MainCamera : SingletonBehaviour<MainCamera>
{
    private static readonly AppSlot<int> Depth = new(0);

    /// <summary>The drawing depth the main camera takes (kept across scene loads).</summary>
    public static int depth { get => Depth.Value; set => Depth.Value = value; }

    public Camera? mainCamera;

    protected override void Awake()
    {
        base.Awake();
        Apply();
    }

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        if (mainCamera is not null) mainCamera.Depth = depth;
    }

    /// <summary>The world point under a screen position on the canvas plane (z = 0).</summary>
    public System.Numerics.Vector2 ScreenToWorld(System.Numerics.Vector2 screen)
    {
        if (mainCamera is null) return screen;
        var w = mainCamera.ScreenToWorldPoint(new System.Numerics.Vector3(screen, -mainCamera.Transform.Position.Z));
        return new System.Numerics.Vector2(w.X, w.Y);
    }
}
