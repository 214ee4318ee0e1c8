/*
 * Checks balloon skins, inflation, release and clean-up, and the floor shadow that fades as its
 * caster rises. Each test opens its own AppTestHost first, because the objects made afterwards
 * live in that app, and then moves time by hand, one Step being a frame of a sixtieth of a second.
 * Results are read from transforms, components and materials after the steps, and for sound from
 * the voices the virtual audio device has started. Both shadow tests get their caster and shadow
 * from Shadowed.
 */
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Tests.ShapesColours;

public class BalloonAndShadowTests
{
    [Fact]
    public void A_balloon_wears_the_skin_of_its_colour_taken_round_the_set()
    {
        using var app = new AppTestHost();
        var balloon = Balloon.Create(null);
        var skins = balloon.colorTextures;
        Assert.Equal(7, skins.Length);
        Assert.Equal(7, skins.Distinct().Count());
        var material = balloon.balloonRenderer!.Material;
        // With seven skins, 9 wraps to 9 - 7 = 2. The -1 below must wrap to 6, which C#'s % alone
        // would not give: -1 % 7 is -1, outside the array.
        balloon.SetColor(9);
        Assert.Same(skins[2], material.MainTexture);
        Assert.Equal(Color.White, material.Color); // the skin carries the colour, untinted
        balloon.SetColor(-1);
        Assert.Same(skins[6], material.MainTexture);
        // Every balloon of the app shares the same painted skins.
        Assert.Same(skins[0], Balloon.Create(null).colorTextures[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_balloon_inflates_over_a_second_with_its_sound_once_a_quarter_second_in(bool withSound)
    {
        using var app = new AppTestHost();
        var device = new VirtualAudioDevice(followFrameClock: true, record: true);
        AudioSystem.Install(app.Runtime, device);
        var anchorParent = new GameObject("hand");
        anchorParent.Transform.Position = new Vector3(3f, 1f, 0f);
        var balloon = Balloon.Create(anchorParent.Transform); // the body detaches and inflates from the anchor
        balloon.playInflateSFX = withSound; // as a spawner sets it, right after making the balloon
        balloon.scaleMultiplier = 2f;
        var body = balloon.balloonTransform!;
        Assert.Null(body.Parent);
        Assert.Equal(new Vector3(3f, 1f, 0f), body.Position);

        int Played() => device.StartedVoices.Count(v => v.Clip?.Name == "balloon_inflate");
        float? heardAt = null;
        // Ninety frames are 1.5 seconds, so the one-second growth is over before the final scale
        // is read. Frame 30 is 0.5 seconds in, where a target scale of 2 should stand near 1.
        for (int frame = 1; frame <= 90; frame++)
        {
            app.Step();
            if (frame == 30) Assert.InRange(body.LocalScale.X, 0.9f, 1.1f); // half-way: half the size
            if (heardAt is null && Played() > 0) heardAt = frame / 60f;
        }
        Assert.Equal(new Vector3(2f), body.LocalScale);
        Assert.Equal(withSound ? 1 : 0, Played());
        // The window spans frames 15 (0.25 s) to 18 (0.3 s), leaving a few frames for the voice to
        // start.
        if (withSound) Assert.InRange(heardAt!.Value, 0.25f, 0.3f);
    }

    [Fact]
    public void A_released_balloon_drops_its_string_and_rises_and_its_body_goes_with_its_anchor()
    {
        using var app = new AppTestHost();
        var balloon = Balloon.Create(null);
        // Seventy frames outlast the sixty of the inflation, so the release acts on a fully grown
        // balloon.
        app.Step(70);
        var body = balloon.balloonTransform!;
        Assert.NotNull(body.GetComponent<SpringJoint>());
        Assert.True(balloon.lineRenderer!.Enabled);
        float before = body.Position.Y;

        balloon.Release();
        app.Step(60);
        Assert.False(balloon.lineRenderer.Enabled);
        Assert.Null(body.GetComponent<SpringJoint>());
        Assert.True(body.Position.Y > before + 1f, $"the balloon rose from {before} to {body.Position.Y}");

        EngineObject.Destroy(balloon.GameObject);
        app.Step();
        Assert.False(body.Exists());
    }

    private static (GameObject caster, DynamicShadow shadow, Renderer renderer) Shadowed()
    {
        var caster = new GameObject("caster");
        var go = Primitives.Create(PrimitiveType.Quad, "shadow");
        go.Transform.SetParent(caster.Transform, false);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vec3.Right, MathF.PI / 2f);
        // The object stays inactive until the fields are set, so whatever the shadow does on
        // activation sees these values and not the defaults.
        go.SetActive(false);
        var shadow = go.AddComponent<DynamicShadow>();
        shadow.yPos = 0.05f;
        shadow.minYDistance = 1f;
        shadow.maxYDistance = 3f;
        shadow.shadowColor = new Color(0.1f, 0.1f, 0.2f, 0.8f);
        go.SetActive(true);
        return (caster, shadow, go.GetComponent<Renderer>()!);
    }

    /// <summary>
    /// Alpha is 0.8 up to minYDistance (1) and 0 from maxYDistance (3), falling evenly between: at
    /// height 2 it is 0.8 * (3 - 2) / (3 - 1) = 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.8f)]
    [InlineData(1f, 0.8f)]
    [InlineData(2f, 0.4f)]
    [InlineData(3f, 0f)]
    [InlineData(7f, 0f)]
    public void The_shadow_stays_on_the_floor_and_fades_as_its_caster_rises(float height, float alpha)
    {
        using var app = new AppTestHost();
        var (caster, shadow, renderer) = Shadowed();
        caster.Transform.Position = new Vector3(2f, height, -1f);
        // The caster is turned so that a shadow which took over its rotation would fail the check
        // below.
        caster.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vec3.Up, 1f);
        app.Step();
        Assert.Null(shadow.Transform.Parent);
        Assert.Equal(new Vector3(2f, 0.05f, -1f), shadow.Transform.Position);
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vec3.Right, MathF.PI / 2f), shadow.Transform.LocalRotation) > 0.9999f);
        var c = renderer.Material.Color;
        Assert.Equal(alpha, c.A, 4);
        Assert.Equal(new Vector3(0.1f, 0.1f, 0.2f), new Vector3(c.R, c.G, c.B));
    }

    [Fact]
    public void The_shadow_goes_when_its_caster_goes()
    {
        using var app = new AppTestHost();
        var (caster, shadow, _) = Shadowed();
        // This step detaches the shadow from its caster, so it cannot simply be destroyed as a
        // child: it has to go by its own doing.
        app.Step();
        EngineObject.Destroy(caster);
        app.Step(2);
        Assert.False(shadow.Exists());
    }
}
