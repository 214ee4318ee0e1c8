using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.Tests.Rendering;

[Collection("Rendering")]
public class FrameSignatureTests : IDisposable
{
    private readonly RenderFixture _fx = new();
    public void Dispose() => _fx.Dispose();

    public static TheoryData<string> Changes => new() { "move", "tint", "pixels", "material", "camera", "hide" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_frame_keeps_its_signature_and_any_visible_change_alters_it(string change)
    {
        var cam = _fx.OrthoCamera();
        var tex = RenderFixture.SolidTexture(8, 8, Color.White);
        var sprite = _fx.Sprite("s", tex, Vector3.Zero);
        var mat = new Material(Material.DefaultSprite);
        sprite.SharedMaterial = mat;
        _fx.Host.Step(2);
        int still = FrameSignature.Of(_fx.Frame);
        _fx.Host.Step();
        Assert.Equal(still, FrameSignature.Of(_fx.Frame));

        switch (change)
        {
            case "move": sprite.Transform.Position = new Vector3(0.01f, 0, 0); break;
            case "tint": sprite.Color = new Color(1, 0.9f, 0.9f); break;
            case "pixels": tex.SetPixel(3, 3, Color.Black); tex.Apply(); break;
            case "material": mat.Color = new Color(0.5f, 1, 1); break;
            case "camera": cam.BackgroundColor = new Color(0.1f, 0.2f, 0.3f); break;
            case "hide": sprite.Enabled = false; break;
        }
        _fx.Host.Step();
        Assert.NotEqual(still, FrameSignature.Of(_fx.Frame));
    }
}
