using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.CreativePlay;

/// <summary>The camera that draws creative play's UI over the canvas; its depth is the shared <see cref="depth"/>.</summary>
public sealed class UICamera : Behaviour
{
    private static readonly AppSlot<int> Depth = new(0);

    public static int depth { get => Depth.Value; set => Depth.Value = value; }

    public Camera? uiCamera;

    protected override void Awake()
    {
        if (uiCamera is not null) uiCamera.Depth = depth;
    }
}
