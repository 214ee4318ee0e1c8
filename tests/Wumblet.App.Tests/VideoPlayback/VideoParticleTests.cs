/*
 * Tests the touch particles in two layers. The first tests play a fake video and post touches,
 * then read what the headless effect recorded: where, when and from which system each particle was
 * emitted. The others build a single particle by hand and follow its size, fade, movement and end
 * as the engine steps.
 */
using System.Numerics;
using Velk.Core.VideoPlayback;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Video;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.VideoPlayback;

public class VideoParticleTests
{
    /// <summary>
    /// Returns with the overlay already shown and the spawner running, so a test can post touches
    /// at once. The type check makes sure that the recording effect is in use, since the tests read
    /// its lists.
    /// </summary>
    private static (VideoRig rig, VideoParticleSpawnOnTouch spawner, HeadlessVideoTouchEffect effect) Playing(AppTestHost app)
    {
        var rig = new VideoRig(app, new FakeVideoClip(60.0), withGestures: true);
        rig.Play("/videos/Onboarding.mp4");
        app.Step(); // the spawner starts with the shown overlay
        var spawner = rig.View.ParticleSpawner!;
        return (rig, spawner, Assert.IsType<HeadlessVideoTouchEffect>(spawner.Effect));
    }

    [Fact]
    public void A_press_emits_one_particle_where_the_finger_is_and_each_finger_keeps_its_own_system()
    {
        using var app = new AppTestHost();
        var (_, spawner, effect) = Playing(app);
        app.Host.Post(InputEvent.TouchDown(0, 200, 100));
        app.Step();
        var first = Assert.Single(effect.Emissions);
        var system = Assert.Single(effect.Systems);
        // Screen pixels with the origin at the bottom left.
        Assert.Equal(new Vector3(200, 720 - 100, 0), first.Position);
        Assert.Same(spawner.Transform, system.Transform.Parent);
        // The multiplier must be a whole number of fifteenths: 0.4 gives 6 and passes, while 0.45
        // gives 6.75 and fails.
        float m = system.FrameOverTimeMultiplier * 15f;
        Assert.Equal(MathF.Round(m), m, 3);
        Assert.InRange(m, 0f, 15f);

        app.Host.Post(InputEvent.TouchDown(1, 600, 300));
        app.Step();
        Assert.Equal(2, effect.Systems.Count);
        Assert.Equal(2, spawner.Particles.Count);
        app.Host.Post(InputEvent.TouchUp(0, 200, 100));
        app.Host.Post(InputEvent.TouchUp(1, 600, 300));
        app.Step(2);

        // The same finger again uses its system again.
        app.Host.Post(InputEvent.TouchDown(0, 50, 50));
        app.Step();
        // Still two systems after the third press: the first finger got its earlier one back.
        Assert.Equal(2, effect.Systems.Count);
        Assert.Equal(new Vector3(50, 670, 0), effect.Emissions[^1].Position);
        Assert.Same(effect.Systems[0], effect.Emissions[^1].System);
    }

    [Fact]
    public void A_drag_emits_every_tenth_of_a_second_along_the_way_until_the_finger_lifts()
    {
        using var app = new AppTestHost();
        var (_, _, effect) = Playing(app);
        app.Host.Post(InputEvent.TouchDown(0, 100, 400));
        app.Step();
        for (int i = 1; i <= 36; i++) // 0.6 s of moving right by 10 px a frame
        {
            app.Host.Post(InputEvent.TouchMove(0, 100 + 10 * i, 400));
            app.Step();
        }
        app.Host.Post(InputEvent.TouchUp(0, 460, 400));
        app.Step(30);

        Assert.Single(effect.Systems);
        // The first emission comes from the press itself, so it is left out before the drag is
        // counted and timed.
        var drag = effect.Emissions.Skip(1).ToList();
        // 36 moves at 1/60 s are 0.6 s, so about six emissions, one more or less by timing. The 30
        // steps after the finger lifts would push the count over the range if emission went on.
        Assert.InRange(drag.Count, 5, 7);
        for (int i = 1; i < drag.Count; i++)
        {
            // A tenth of a second is six frames; one frame more gives about 0.117 s, which still
            // fits.
            Assert.InRange(drag[i].Time - drag[i - 1].Time, 0.099f, 0.12f);
            Assert.True(drag[i].Position.X > drag[i - 1].Position.X, "the system follows the finger");
        }
        int count = effect.Emissions.Count;
        app.Step(20);
        Assert.Equal(count, effect.Emissions.Count);

        // Each particle lives out its lifespan and removes itself.
        Assert.True(effect.Systems[0].LiveParticles > 0);
        app.Host.StepSeconds(1.6f);
        Assert.Equal(0, effect.Systems[0].LiveParticles);
    }

    [Fact]
    public void Nothing_is_emitted_while_the_overlay_is_hidden_and_a_depth_override_places_every_system()
    {
        using var app = new AppTestHost();
        var (rig, spawner, effect) = Playing(app);
        spawner.overrideZ = true;
        spawner.overrideZValue = 5f;
        app.Host.Post(InputEvent.TouchDown(0, 300, 300));
        app.Step();
        Assert.Equal(5f, Assert.Single(effect.Emissions).Position.Z);
        Assert.Equal(5f, effect.Systems[0].Position.Z);
        app.Host.Post(InputEvent.TouchUp(0, 300, 300));
        app.Step();

        rig.PressBack();
        Assert.False(rig.View.IsShown);
        app.Host.Post(InputEvent.TouchDown(0, 300, 300));
        app.Step();
        app.Host.Post(InputEvent.TouchUp(0, 300, 300));
        app.Step();
        // The count is still one, from the press made before the overlay was closed.
        Assert.Single(effect.Emissions);
    }

    /// <summary>
    /// Sets the values before the first step, because the controller works out its randomness from
    /// them once it runs. Tests therefore step once before reading the results.
    /// </summary>
    private static VideoParticleController Particle(float randomness, float rotation = 30f, Vector3? at = null)
    {
        var go = new GameObject("Particle");
        go.Transform.Position = at ?? new Vector3(100, 100, 0);
        var image = go.AddComponent<ParticleImageRecord>();
        image.Color = new Color(1f, 0.5f, 0.25f, 1f);
        var c = go.AddComponent<VideoParticleController>();
        c.PercentageRandomness = randomness;
        c.ParticleRotation = rotation;
        c.ParticleLifespan = 10f;
        c.ParticleStartSize = 1f;
        c.ParticleEndSize = 0.5f;
        c.ParticleStartOpacity = 1f;
        c.ParticleEndOpacity = 0f;
        c.ParticleGravity = -1f;
        return c;
    }

    [Fact]
    public void A_particle_without_randomness_keeps_its_values_and_halfway_is_halfway_in_size_and_fade()
    {
        using var app = new AppTestHost();
        var sprites = new[] { Sprite.Create(new Texture2D(4, 4)), Sprite.Create(new Texture2D(8, 8)) };
        var p = Particle(0f);
        p.ParticleSprites = sprites;
        app.Step();
        Assert.Equal(10f, p.ParticleLifespan);
        Assert.Equal(-1f, p.ParticleGravity);
        Assert.Equal(1f, p.ParticleStartSize);
        // The helper passed 30 degrees, yet the result is 0: rotation is spread around zero by the
        // share of randomness, and that share is none here.
        Assert.Equal(0f, p.ParticleRotation);
        var image = p.GetComponent<ParticleImageRecord>()!;
        Assert.Contains(image.Sprite, sprites);

        Assert.True(app.Host.StepUntil(() => p.Elapsed >= 5f, 1000));
        // Halfway from 1 to 0.5 is 0.75 in size, and halfway from 1 to 0 is 0.5 in opacity.
        Assert.Equal(0.75f, p.Transform.LocalScale.X, 0.01f);
        Assert.Equal(0.5f, image.Color.A, 0.01f);
        Assert.Equal(0.5f, p.ImageAlpha, 0.01f);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, image.Color.A), image.Color);
        Assert.True(p.Transform.Position.Y > 100f, "a negative gravity makes particles rise");
        Assert.Equal(Quaternion.Identity, p.Transform.Rotation);

        Assert.True(app.Host.StepUntil(() => !p.Exists(), 1000));
        // The lifespan is 10 s; the spare 0.2 s covers the few frames around start and removal.
        Assert.InRange(app.Runtime.Time.TimeAsDouble, 10.0, 10.2);
    }

    [Fact]
    public void Randomness_varies_a_particle_within_its_share_and_disabling_removes_it()
    {
        // A fixed seed gives the same random values on each run.
        using var app = new AppTestHost(seed: 11);
        var p = Particle(0.5f, rotation: 40f);
        app.Step();
        // With a share of 0.5, lifespan and gravity only grow in strength, to at most 1.5 times
        // their value, while the start size may go either way.
        Assert.InRange(p.ParticleLifespan, 10f, 15f);
        Assert.InRange(p.ParticleGravity, -1.5f, -1f);
        Assert.InRange(p.ParticleStartSize, 0.5f, 1.5f);
        // 40 degrees times 0.5 gives at most 20 to either side.
        Assert.InRange(p.ParticleRotation, -20f, 20f);
        Assert.NotEqual(0f, p.ParticleRotation);
        app.Step(30);
        Assert.NotEqual(Quaternion.Identity, p.Transform.Rotation);

        // Disabling just the component must take the whole game object away, which is checked
        // after one more step.
        p.Enabled = false;
        app.Step();
        Assert.False(p.GameObject.Exists());
    }
}
