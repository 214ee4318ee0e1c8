/*
 * Checks particle emission, lifetime, movement and drawing by running the host for set times and
 * then reading counts, state flags, particles or pass vertices. Each test creates its systems
 * through one helper, which applies settings before any frame runs. Where exact particles matter,
 * tests turn PlayOnAwake off and call Emit themselves, so the rate and bursts add nothing.
 * Stopping, finishing and dying are separate states here: a system can have stopped playing and
 * still be alive through its remaining particles.
 */
using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.Tests.Rendering;

[Collection("Rendering")]
public class ParticleTests
{
    /// <summary>
    /// The fixed seed makes random values repeat between runs. It is set before the setup callback,
    /// so a test could still replace it.
    /// </summary>
    private static ParticleSystem System(RenderFixture f, Action<ParticleSystem>? setup = null)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.RandomSeed = 42;
        setup?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void ABurstAtTimeZeroEmitsOnTheFirstFrameAndRateFillsOverTime()
    {
        using var f = new RenderFixture();
        var ps = System(f, p =>
        {
            p.Main.StartLifetime = 10f;
            p.Emission.RateOverTime = 10f;
            p.Emission.SetBursts(new ParticleBurst(0f, 25), new ParticleBurst(0.5f, 5));
        });
        f.Host.Step(2); // the first frame has no time; the second advances 1/60 s
        Assert.True(ps.IsPlaying);
        // At 10 particles per second, 1/60 s earns only about 0.17 of a particle, so the count is
        // still the burst alone.
        Assert.Equal(25, ps.ParticleCount);
        f.Host.StepSeconds(1f);
        // One more second adds the burst of 5 and about 10 from the rate. The range allows one
        // either way for frame boundaries, and the 10 s lifetime means none has died.
        Assert.InRange(ps.ParticleCount, 25 + 5 + 9, 25 + 5 + 11);
    }

    [Fact]
    public void ALoopBurstsAgainEveryCycle()
    {
        using var f = new RenderFixture();
        var ps = System(f, p =>
        {
            p.Main.Duration = 1f;
            p.Main.StartLifetime = 10f;
            p.Emission.RateOverTime = 0f;
            p.Emission.SetBursts(new ParticleBurst(0f, 10), new ParticleBurst(0.5f, 1, cycles: 2, interval: 0.25f));
        });
        // 2.1 s is just past the start of the third cycle but before its burst at 2.5 s. With the
        // rate at zero and a 10 s lifetime, the count is exactly what the bursts emitted.
        f.Host.StepSeconds(2.1f);
        // Cycles starting at 0, 1 and 2 s: 10 each; the half-second bursts at 0.5/0.75 and 1.5/1.75 s.
        Assert.Equal(30 + 4, ps.ParticleCount);
    }

    [Fact]
    public void AOneShotEndsEmittingAfterItsDurationAndDiesWithItsLastParticle()
    {
        using var f = new RenderFixture();
        var ps = System(f, p =>
        {
            p.Main.Loop = false;
            p.Main.Duration = 1f;
            p.Main.StartLifetime = 0.5f;
            p.Emission.RateOverTime = 20f;
        });
        f.Host.StepSeconds(0.9f);
        Assert.True(ps.IsAlive());
        Assert.True(ps.IsEmitting);
        // At 1.1 s the 1 s duration is over, but particles born in its last half second are still
        // living.
        f.Host.StepSeconds(0.2f);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        // At 1.7 s even a particle born at 1 s has passed its 0.5 s lifetime.
        f.Host.StepSeconds(0.6f);
        Assert.False(ps.IsAlive());
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void StopKeepsLiveParticlesClearDropsThemEmitWorksWhileStopped()
    {
        using var f = new RenderFixture();
        var ps = System(f, p => { p.Main.StartLifetime = 5f; p.Emission.RateOverTime = 30f; });
        f.Host.StepSeconds(0.5f);
        int n = ps.ParticleCount;
        // 30 per second for 0.5 s gives about 15, so 10 is a loose lower bound.
        Assert.True(n > 10);
        ps.Stop();
        // Only about 1 s has passed in total, well below the 5 s lifetime, so an unchanged count
        // shows that nothing was emitted and nothing removed.
        f.Host.StepSeconds(0.5f);
        Assert.Equal(n, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        // Emit adds particles at once, without a step and without playing again.
        ps.Emit(7);
        Assert.Equal(7, ps.ParticleCount);
        Assert.True(ps.IsAlive());
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void PlayOnAwakeCanBeTurnedOffRightAfterAddingTheComponent()
    {
        using var f = new RenderFixture();
        // The setup runs after AddComponent, so the flag must be read when the system first runs
        // and not when it is added.
        var ps = System(f, p => p.Main.PlayOnAwake = false);
        f.Host.Step(10);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        f.Host.Step(10);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void MaxParticlesCapsThePool()
    {
        using var f = new RenderFixture();
        var ps = System(f, p => { p.Main.MaxParticles = 12; p.Main.StartLifetime = 10f; });
        // Asking for 50 fills the pool to 12 and drops the rest.
        ps.Emit(50);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void GravityAndSimulationSpaceMoveParticles()
    {
        using var f = new RenderFixture();
        var local = System(f, p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartSpeed = 0f;
            p.Main.StartLifetime = 10f;
            p.Main.GravityModifier = 1f;
            // With the shape off, particles start at the emitter's own position, which the check
            // for x = 0 further down relies on.
            p.Shape.Enabled = false;
        });
        var world = System(f, p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartSpeed = 0f;
            p.Main.StartLifetime = 10f;
            p.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
            p.Shape.Enabled = false;
        });
        f.Host.Step();
        local.Emit(1);
        world.Emit(1);
        f.Host.StepSeconds(1f);
        // Starting at rest, one second of gravity gives about -9.81 × 1. One decimal place of
        // tolerance allows for frame timing.
        Assert.Equal(-9.81f, local.Particles[0].Velocity.Y, 1);
        // Moving the emitters afterwards moves local particles with them, not world ones.
        local.Transform.Position = new Vector3(5, 0, 0);
        world.Transform.Position = new Vector3(5, 0, 0);
        f.Host.Step();
        Assert.Equal(0f, world.Particles[0].Position.X, 3);
        // The bounds are in world space, so the local system's centre follows its emitter to about
        // x = 5 while the world system's stays near 0.
        Assert.True(local.Bounds.Center.X > 4f);
        Assert.True(world.Bounds.Center.X < 1f);
    }

    [Fact]
    public void ParticlesAreCameraFacingQuadsColouredOverTheirLife()
    {
        using var f = new RenderFixture();
        // The camera is tilted by 45 degrees, so quads that merely faced along a world axis would
        // fail the normal check.
        var cam = f.PerspectiveCamera(position: new Vector3(0, 5, -5), rotation: Quat.Euler(45, 0, 0));
        var ps = System(f, p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartSpeed = 0f;
            p.Main.StartSize = 0.5f;
            p.Main.StartLifetime = 1f;
            p.Main.StartColor = Color.Red;
            p.ColorOverLifetime.Enabled = true;
            p.ColorOverLifetime.Color = Gradient.Between(Color.White, Color.White.WithAlpha(0));
        });
        f.Host.Step();
        ps.Emit(3);
        f.Host.StepSeconds(0.5f);
        var pass = f.Frame.PassOf(cam)!;
        var item = pass.ItemsOf(ps.GetComponent<ParticleSystemRenderer>()!).Single();
        // Three particles share one item, with 4 vertices and 6 indices each.
        Assert.Equal(12, item.VertexCount);
        Assert.Equal(18, item.IndexCount);
        var v = pass.VerticesOf(item).ToArray();
        var fwd = cam.Transform.Forward;
        var normal = Vector3.Normalize(Vector3.Cross(v[1].Position - v[0].Position, v[3].Position - v[0].Position));
        // The absolute value accepts either winding, since only the plane of the quad matters
        // here.
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(normal, fwd)), 3);
        Assert.Equal(0.5f, Vector3.Distance(v[0].Position, v[1].Position), 3);
        Assert.Equal(255, v[0].Color.R);
        // Halfway between opaque and clear, alpha is about 255 / 2 = 128. Red stays at 255 because
        // the start colour is multiplied by a white gradient.
        Assert.InRange(v[0].Color.A, 110, 145); // half way: half transparent
        Assert.NotNull(item.Texture);            // the default soft dot
    }

    [Fact]
    public void TextureSheetFramesPickTheirTile()
    {
        using var f = new RenderFixture();
        var cam = f.OrthoCamera();
        var ps = System(f, p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartLifetime = 1f;
            p.TextureSheetAnimation.Enabled = true;
            p.TextureSheetAnimation.NumTilesX = 2;
            p.TextureSheetAnimation.NumTilesY = 2;
            p.TextureSheetAnimation.FrameOverTime = new MinMaxCurve(3f / 4f); // frame 3: bottom right
            p.Shape.Enabled = false;
        });
        f.Host.Step();
        ps.Emit(1);
        f.Host.Step();
        var pass = f.Frame.PassOf(cam)!;
        var v = pass.VerticesOf(pass.ItemsOf(ps.GetComponent<ParticleSystemRenderer>()!).Single()).ToArray();
        // 3/4 of four tiles is frame 3, counted from the top left. In a 2 × 2 sheet that tile
        // spans U 0.5 to 1 and V 0 to 0.5, and these are its lower left and upper right corners.
        Assert.Equal(new Vector2(0.5f, 0f), v[0].UV);
        Assert.Equal(new Vector2(1f, 0.5f), v[2].UV);
    }

    [Fact]
    public void ACopiedSystemHasItsOwnSettings()
    {
        using var f = new RenderFixture();
        var ps = System(f, p => p.Main.Duration = 3f);
        var copy = GameObject.Instantiate(ps.GameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(3f, copy.Main.Duration);
        copy.Main.Duration = 7f;
        Assert.Equal(3f, ps.Main.Duration);
        // Adding a ParticleSystem also brings its renderer, so copying must not leave the object
        // with a second one.
        Assert.Single(copy.GetComponents<ParticleSystemRenderer>());
    }
}
