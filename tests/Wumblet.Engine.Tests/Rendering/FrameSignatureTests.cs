/*
 * Checks the frame signature, the number used to tell whether a rendered frame differs from an
 * earlier one. Each test builds a one-sprite scene, steps the host, takes a baseline from the
 * fixture's frame, then steps again with or without an edit and compares. xUnit creates a new
 * instance of the class for each test case, so each case has its own fixture and Dispose releases
 * it. The shared "Rendering" collection keeps these tests from running in parallel with the others
 * in it.
 */
using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.Tests.Rendering;

[Collection("Rendering")]
public class FrameSignatureTests : IDisposable
{
    private readonly RenderFixture _fx = new();
    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Each name must have a case in the switch below. A name without one would edit nothing, and
    /// the final inequality check would fail.
    /// </summary>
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
        // A step with no edit must reproduce the number, otherwise the later inequality would
        // prove nothing about the edit.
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

    /// <summary>
    /// A shared material told the same values every frame (as a script may) is unchanged: its version stays, so the
    /// frames redrawn where they changed do not redraw every sprite drawn with it. A real change still shows.
    /// </summary>
    [Fact]
    public void Setting_a_material_to_the_values_it_has_keeps_its_version_and_the_frame_signature()
    {
        var cam = _fx.OrthoCamera();
        var tex = RenderFixture.SolidTexture(8, 8, Color.White);
        var sprite = _fx.Sprite("s", tex, Vector3.Zero);
        var mat = new Material(Material.DefaultSprite);
        sprite.SharedMaterial = mat;
        mat.Color = new Color(1, 0.5f, 0.5f);
        mat.MainTexture = tex;
        mat.MainTextureScale = new Vector2(2, 2);
        mat.MainTextureOffset = new Vector2(0.5f, 0);
        mat.SetFloat("_Glow", 0.25f);
        _fx.Host.Step(2);
        int version = mat.Version, still = FrameSignature.Of(_fx.Frame);

        for (int i = 0; i < 3; i++)
        {
            mat.Color = new Color(1, 0.5f, 0.5f);
            mat.MainTexture = tex;
            mat.MainTextureScale = new Vector2(2, 2);
            mat.MainTextureOffset = new Vector2(0.5f, 0);
            mat.SetFloat("_Glow", 0.25f);
            _fx.Host.Step();
        }
        Assert.Equal(version, mat.Version);
        Assert.Equal(still, FrameSignature.Of(_fx.Frame));

        // The version is read again after each edit, so each inequality tests one setter rather
        // than a change left over from the one before.
        mat.SetFloat("_Glow", 0.5f);
        Assert.NotEqual(version, mat.Version);
        version = mat.Version;
        // The new texture has the same size and pixels as the old one, yet it counts as a change
        // because it is a different object.
        mat.MainTexture = RenderFixture.SolidTexture(8, 8, Color.White);
        Assert.NotEqual(version, mat.Version);
        version = mat.Version;
        mat.MainTextureOffset = new Vector2(0.25f, 0);
        Assert.NotEqual(version, mat.Version);
        _fx.Host.Step();
        Assert.NotEqual(still, FrameSignature.Of(_fx.Frame));
    }
}
