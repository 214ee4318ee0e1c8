using Tallowick.Core;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.CreativePlay;

/// <summary>
/// An off-screen camera that draws single objects into a texture of the screen's size (at most 2048 wide). Its target
/// is never left as the active read target: the screen stays the target that screen captures read.
/// </summary>
public sealed class SamplingCamera : Behaviour
{
    public const int MaxWidth = 2048;

    public static SamplingCamera? Instance
    {
        get => Wumblet.App.Core.AppRuntimeContext.CurrentOrNull?.GetInstance<SamplingCamera>();
    }

    public Camera? cam;
    public int targetTextureWidth;
    public int targetTextureHeight;
    public GameObject? debugQuad;

    protected override void Awake() => this.App().SetInstance(this);

    protected override void OnDestroy() => this.App().ClearInstance(this);

    protected override void Start()
    {
        cam = GameObject.GetComponent<Camera>();
        (targetTextureWidth, targetTextureHeight) = TargetSize(Screen.Width, Screen.Height);
        if (cam is null) return;
        cam.TargetTexture = new RenderTexture(targetTextureWidth, targetTextureHeight, 0) { Name = "SamplingCamera" };
    }

    /// <summary>The screen size, or 2048 wide and the height scaled to match (nearest integer) when the screen is wider.</summary>
    public static (int width, int height) TargetSize(int screenWidth, int screenHeight)
    {
        if (screenWidth <= MaxWidth) return (screenWidth, screenHeight);
        return (MaxWidth, (int)MathF.Round((float)MaxWidth / screenWidth * screenHeight, MidpointRounding.ToEven));
    }

    /// <summary>
    /// Puts <paramref name="samplerObject"/> 10 units in front of the camera, draws the frame, reads the lower-left
    /// rectangle of the camera's texture into <paramref name="outTexture"/> and puts the object back.
    /// </summary>
    public void SampleToTexture(GameObject samplerObject, Texture2D outTexture)
    {
        if (cam?.TargetTexture is not { } target) return;
        var t = samplerObject.Transform;
        var position = t.Position;
        var parent = t.Parent;
        t.Position = cam.Transform.Position + cam.Transform.Forward * 10f + position;
        var active = RenderTexture.Active;
        try
        {
            Runtime.GetService<Wumblet.Engine.Rendering.SceneRenderer>()?.Record();
            RenderTexture.Active = target;
            outTexture.ReadPixels(new System.Drawing.RectangleF(0, 0, outTexture.Width, outTexture.Height), 0, 0);
            outTexture.Apply();
        }
        finally
        {
            RenderTexture.Active = active;
            t.SetParent(parent, true);
            t.Position = position;
        }
    }
}
