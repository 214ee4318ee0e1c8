/*
 * Simulates CPU particles and draws them as quads that face the camera. A system registers with
 * the runtime's ParticleSimulation when created; after that, Tick calls Simulate per frame, which
 * emits by walking the cycle in segments, then moves, ages and drops particles and refreshes the
 * bounds. Live particles fill the first _count slots of a pool array, and Record turns that range
 * into vertices and indices when the renderer on the same object asks. Random draws come from one
 * generator per system, so the order of draws is part of what a seed reproduces.
 */
using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine;

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemShapeType { Cone, Sphere, Hemisphere, Circle, Box }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>One live particle (positions in the system's simulation space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public float Rotation;
    public Color StartColor;
    public float Random;
    /// <summary>
    /// Runs from 0 at spawn to 1 at the end of life: with StartLifetime 4 and 1 second left it is
    /// 0.75. A particle with no lifetime counts as fully aged, which avoids dividing by zero.
    /// </summary>
    public float NormalizedAge => StartLifetime > 0 ? 1f - RemainingLifetime / StartLifetime : 1f;
}

/// <summary>A burst of particles at a time of the cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
public struct ParticleBurst
{
    public float Time;
    public MinMaxCurve Count;
    public int Cycles;
    public float Interval;
    /// <summary>
    /// Chance from 0 to 1, drawn separately for each repetition. The constructor sets 1; a
    /// default-initialised struct holds 0 and so is practically always skipped.
    /// </summary>
    public float Probability;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        Time = time; Count = count; Cycles = Math.Max(1, cycles); Interval = interval; Probability = 1f;
    }
}

/// <summary>
/// A CPU particle emitter drawn as camera-facing quads by the <see cref="ParticleSystemRenderer"/> on the same
/// object. Particles live in a pool sized by <see cref="MainModule.MaxParticles"/>; steady frames allocate nothing.
/// Settings live in modules: <see cref="Main"/>, <see cref="Emission"/>, <see cref="Shape"/>,
/// <see cref="ColorOverLifetime"/>, <see cref="SizeOverLifetime"/>, <see cref="TextureSheetAnimation"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour, IDenseMember
{
    public sealed class MainModule
    {
        public float Duration { get; set; } = 5f;
        public bool Loop { get; set; } = true;
        public MinMaxCurve StartDelay { get; set; } = 0f;
        public MinMaxCurve StartLifetime { get; set; } = 5f;
        public MinMaxCurve StartSpeed { get; set; } = 5f;
        public MinMaxCurve StartSize { get; set; } = 1f;
        /// <summary>Radians about the view axis.</summary>
        public MinMaxCurve StartRotation { get; set; } = 0f;
        public MinMaxGradient StartColor { get; set; } = Color.White;
        /// <summary>Multiplies <see cref="ParticleSystem.Gravity"/>.</summary>
        public MinMaxCurve GravityModifier { get; set; } = 0f;
        public ParticleSystemSimulationSpace SimulationSpace { get; set; }
        public float SimulationSpeed { get; set; } = 1f;
        public bool UseUnscaledTime { get; set; }
        public bool PlayOnAwake { get; set; } = true;
        public int MaxParticles { get; set; } = 1000;
        internal MainModule Copy() => (MainModule)MemberwiseClone();
    }

    public sealed class EmissionModule
    {
        private ParticleBurst[] _bursts = Array.Empty<ParticleBurst>();
        public bool Enabled { get; set; } = true;
        public MinMaxCurve RateOverTime { get; set; } = 10f;
        public int BurstCount => _bursts.Length;
        /// <summary>
        /// Clones the array so later edits by the caller do not reach the emitter. The stored array
        /// is replaced and not written in place, which is why Copy can let two modules share it.
        /// </summary>
        public void SetBursts(params ParticleBurst[] bursts) => _bursts = (ParticleBurst[])bursts.Clone();
        public ParticleBurst GetBurst(int i) => _bursts[i];
        internal ReadOnlySpan<ParticleBurst> Bursts => _bursts;
        internal EmissionModule Copy() => (EmissionModule)MemberwiseClone();
    }

    public sealed class ShapeModule
    {
        public bool Enabled { get; set; } = true;
        public ParticleSystemShapeType ShapeType { get; set; } = ParticleSystemShapeType.Cone;
        /// <summary>Cone half-angle in degrees.</summary>
        public float Angle { get; set; } = 25f;
        public float Radius { get; set; } = 1f;
        /// <summary>0 emits from the surface only, 1 from the whole volume.</summary>
        public float RadiusThickness { get; set; } = 1f;
        /// <summary>Box size.</summary>
        public Vector3 Scale { get; set; } = Vector3.One;
        public Vector3 Position { get; set; }
        /// <summary>Euler degrees; the cone and the box emit along the shape's +z.</summary>
        public Vector3 Rotation { get; set; }
        internal ShapeModule Copy() => (ShapeModule)MemberwiseClone();
    }

    public sealed class ColorOverLifetimeModule
    {
        public bool Enabled { get; set; }
        public MinMaxGradient Color { get; set; } = Engine.Color.White;
        internal ColorOverLifetimeModule Copy() => (ColorOverLifetimeModule)MemberwiseClone();
    }

    public sealed class SizeOverLifetimeModule
    {
        public bool Enabled { get; set; }
        public MinMaxCurve Size { get; set; } = 1f;
        internal SizeOverLifetimeModule Copy() => (SizeOverLifetimeModule)MemberwiseClone();
    }

    public sealed class TextureSheetAnimationModule
    {
        public bool Enabled { get; set; }
        public int NumTilesX { get; set; } = 1;
        public int NumTilesY { get; set; } = 1;
        /// <summary>Frame position over the life, 0..1 of all frames.</summary>
        public MinMaxCurve FrameOverTime { get; set; } = new(1f, new Vector2(0, 0), new Vector2(1, 1));
        public MinMaxCurve StartFrame { get; set; } = 0f;
        public float CycleCount { get; set; } = 1f;
        internal TextureSheetAnimationModule Copy() => (TextureSheetAnimationModule)MemberwiseClone();
    }

    /// <summary>
    /// The module fields may still belong to the object this one was copied from. Code that reads
    /// them directly relies on OwnModules having run first, as Play, Emit, Simulate and Record do
    /// on entry; the public properties do it for their callers.
    /// </summary>
    private MainModule _main = new();
    private EmissionModule _emission = new();
    private ShapeModule _shape = new();
    private ColorOverLifetimeModule _colorOverLifetime = new();
    private SizeOverLifetimeModule _sizeOverLifetime = new();
    private TextureSheetAnimationModule _textureSheet = new();
    [NonSerialized] private Particle[] _particles = Array.Empty<Particle>();
    /// <summary>
    /// Number of live particles. They occupy slots 0 to _count - 1; slots beyond that hold stale
    /// data, so clearing just sets this to 0.
    /// </summary>
    [NonSerialized] private int _count;
    [NonSerialized] private float _time;
    /// <summary>
    /// Fraction of a particle still owed by the emission rate, carried from segment to segment and
    /// reset by Play.
    /// </summary>
    [NonSerialized] private float _emitAccumulator;
    /// <summary>
    /// Pause takes effect only while _playing, and Stop clears both, so _paused implies _playing.
    /// _autoPlayPending is set on enable and consumed by the first Simulate; an explicit Play or
    /// Stop before then cancels it.
    /// </summary>
    [NonSerialized] private bool _playing, _emitting, _paused, _autoPlayPending;
    [NonSerialized] private float _delayLeft;
    [NonSerialized] private int _denseIndex = -1;
    int IDenseMember.DenseIndex { get => _denseIndex; set => _denseIndex = value; }
    [NonSerialized] private Bounds _bounds;
    private uint _rng = 0x9E3779B9u;

    /// <summary>World gravity that <see cref="MainModule.GravityModifier"/> scales.</summary>
    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    // Instantiate copies fields as they are: a copy shares the source's module objects (and its owner id) until it
    // first touches them, then takes copies of its own.
    private int _modulesOwnerId;

    public ParticleSystem() { _modulesOwnerId = InstanceId; }

    /// <summary>
    /// Gives this instance its own copies of the six modules the first time its id differs from the
    /// recorded owner. Without it, changing a setting on an instantiated copy would change the
    /// source as well.
    /// </summary>
    private void OwnModules()
    {
        if (_modulesOwnerId == InstanceId) return;
        _main = _main.Copy(); _emission = _emission.Copy(); _shape = _shape.Copy();
        _colorOverLifetime = _colorOverLifetime.Copy(); _sizeOverLifetime = _sizeOverLifetime.Copy(); _textureSheet = _textureSheet.Copy();
        _modulesOwnerId = InstanceId;
    }

    [NonSerialized] private bool _rngSeeded;

    public MainModule Main { get { OwnModules(); return _main; } }
    public EmissionModule Emission { get { OwnModules(); return _emission; } }
    public ShapeModule Shape { get { OwnModules(); return _shape; } }
    public ColorOverLifetimeModule ColorOverLifetime { get { OwnModules(); return _colorOverLifetime; } }
    public SizeOverLifetimeModule SizeOverLifetime { get { OwnModules(); return _sizeOverLifetime; } }
    public TextureSheetAnimationModule TextureSheetAnimation { get { OwnModules(); return _textureSheet; } }

    /// <summary>Seed of the system's random draws (set it for repeatable effects).</summary>
    public uint RandomSeed
    {
        // Returns the generator's current state, which moves on with each draw, so it equals the
        // seed that was set only until the first draw.
        get => _rng;
        // Zero is replaced because xorshift maps 0 to 0 and would return the same number forever.
        // The flag keeps InternalCreated from overwriting a chosen seed.
        set { _rng = value == 0 ? 0x9E3779B9u : value; _rngSeeded = true; }
    }

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    public bool IsEmitting => _playing && _emitting;
    /// <summary>
    /// Between the end of emission and the death of the last particle a system is neither playing
    /// nor stopped.
    /// </summary>
    public bool IsStopped => !_playing && _count == 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>True while it emits or has live particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (IsEmitting || _count > 0 || _delayLeft > 0 && _playing) return true;
        if (!withChildren) return false;
        // Children are asked about themselves alone, so the hierarchy search is not repeated from
        // each of them.
        foreach (var child in GetComponentsInChildren<ParticleSystem>())
            if (!ReferenceEquals(child, this) && child.IsAlive(false)) return true;
        return false;
    }

    /// <summary>The live particles (read-only view).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>
    /// Copies as many particles as fit and returns that number. An index does not identify a
    /// particle over time, because removal moves the last one into the freed slot.
    /// </summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, _count);
        _particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Bounds of the live particles in world space.</summary>
    public Bounds Bounds => _bounds;

    public void Play(bool withChildren = true)
    {
        OwnModules();
        _autoPlayPending = false;
        // Resuming keeps the cycle time, remaining delay and accumulator; the reset below is for a
        // fresh start. Calling Play on a system that is already running leaves its own state
        // alone.
        if (_paused) { _paused = false; return; }
        if (!_playing)
        {
            _playing = true;
            _emitting = true;
            _time = 0;
            _emitAccumulator = 0;
            // The delay is drawn once per Play, so a loop does not wait again when it wraps. The
            // draw is made even for a constant delay and advances the random sequence.
            _delayLeft = MathF.Max(0, _main.StartDelay.Evaluate(0, NextRandom()));
            _cycleStart = true;
        }
        if (withChildren) ForChildren(static c => c.Play(false));
    }

    public void Pause(bool withChildren = true)
    {
        if (_playing) _paused = true;
        if (withChildren) ForChildren(static c => c.Pause(false));
    }

    /// <summary>
    /// With StopEmitting the live particles stay in the pool, and Simulate goes on moving and
    /// ageing them until they expire. The cycle position is dropped, so a later Play starts from 0.
    /// </summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        _autoPlayPending = false;
        _playing = false;
        _emitting = false;
        _paused = false;
        _time = 0;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
        if (withChildren) ForChildren(c => c.Stop(false, behavior));
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static c => c.Clear(false));
    }

    /// <summary>Emits particles now (also while stopped: they live out their lifetime).</summary>
    public void Emit(int count)
    {
        OwnModules();
        var m = Transform.LocalToWorldMatrix;
        // The curves are read at the current position in the cycle, and the floor on Duration
        // prevents division by zero. Requests beyond MaxParticles are dropped by Spawn.
        for (int i = 0; i < count; i++) Spawn(m, _time / MathF.Max(1e-4f, _main.Duration));
        UpdateBounds();
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the engine calls it every frame).</summary>
    public void Simulate(float dt)
    {
        OwnModules();
        // Automatic start waits for the first step, so PlayOnAwake and other settings changed
        // after enabling still count. Children are left out because each system carries its own
        // pending flag.
        if (_autoPlayPending)
        {
            _autoPlayPending = false;
            if (_main.PlayOnAwake) Play(false);
        }
        if (_paused || dt <= 0) return;
        dt *= _main.SimulationSpeed;
        var world = Transform.LocalToWorldMatrix;

        // Emission comes before the movement loop, so a particle born in this call is also aged
        // and moved by the full dt.
        if (_playing && _emitting)
        {
            float step = dt;
            // The delay uses up part of the step and the rest emits: with 0.1 s of delay left and
            // a 0.25 s step, 0.15 s goes to Emitting.
            if (_delayLeft > 0)
            {
                float used = MathF.Min(_delayLeft, step);
                _delayLeft -= used;
                step -= used;
            }
            if (step > 0) Emitting(step, world);
        }

        // Move, age and drop particles (swap-remove keeps the pool dense).
        float gravityScale = _main.GravityModifier.Evaluate(0, 0.5f);
        var g = Gravity * gravityScale;
        // Local particles are drawn through the world matrix, so gravity is first taken through
        // its inverse to keep pointing down in the world. At a uniform scale of 2 the local pull
        // is halved and drawing doubles it back. If the matrix has no inverse, the vector is used
        // unconverted.
        if (_main.SimulationSpace == ParticleSystemSimulationSpace.Local && gravityScale != 0 && Matrix4x4.Invert(world, out var inv))
            g = Vector3.TransformNormal(g, inv);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0)
            {
                // The index stays put after a removal, because the slot now holds the former last
                // particle, which has not been processed yet.
                _particles[i] = _particles[--_count];
                continue;
            }
            // Velocity is updated before position, so the new velocity already moves the particle
            // in this step (semi-implicit Euler).
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
        // A cycle that ran out leaves _time at the duration; it returns to 0 once the last
        // particle is gone.
        if (!_playing && _count == 0) _time = 0;
        UpdateBounds();
    }

    /// <summary>
    /// Set by Play and at each wrap, and consumed by the next Segment. It lets bursts at time 0
    /// fire, which the half-open interval test there would otherwise exclude.
    /// </summary>
    [NonSerialized] private bool _cycleStart;

    private void Emitting(float dt, in Matrix4x4 world)
    {
        float duration = MathF.Max(1e-4f, _main.Duration);
        // Walk the step cycle by cycle so a loop's bursts fire again after every wrap.
        for (int guard = 0; dt > 0 && _emitting && guard < 1000; guard++)
        {
            float step = MathF.Min(dt, duration - _time);
            Segment(_time, _time + step, duration, world);
            _time += step;
            dt -= step;
            // The small tolerance treats a time that rounding left just short of the duration as
            // the end of the cycle.
            if (_time < duration - 1e-6f) break;
            if (_main.Loop) { _time = 0; _cycleStart = true; }
            else
            {
                // A single run ends here by itself. Live particles remain and continue to age in
                // Simulate, and a later Play starts afresh.
                _time = duration;
                _emitting = false;
                _playing = false;
            }
        }
    }

    private void Segment(float from, float to, float duration, in Matrix4x4 world)
    {
        bool start = _cycleStart;
        // Consumed before the Enabled test, so switching emission on in mid-cycle does not fire
        // the bursts of time 0 late.
        _cycleStart = false;
        if (!_emission.Enabled) return;
        // Bursts whose time falls in (from, to], and those at 0 when a cycle starts.
        foreach (var b in _emission.Bursts)
            for (int c = 0; c < Math.Max(1, b.Cycles); c++)
            {
                // Time 1, Cycles 3 and Interval 0.5 give 1, 1.5 and 2; a segment from 0.9 to 1.5
                // fires the first two. Excluding the start and including the end makes
                // neighbouring segments fire a repetition once. Leaving the loop past the duration
                // relies on Interval not being negative.
                float at = b.Time + c * b.Interval;
                if (at > duration) break;
                bool hit = (at > from && at <= to) || (start && at <= 0);
                if (!hit) continue;
                if (b.Probability < 1f && NextRandom() > b.Probability) continue;
                // MathF.Round takes halves to the even number, so 2.5 gives 2 and 3.5 gives 4. A
                // zero or negative result spawns nothing.
                int n = (int)MathF.Round(b.Count.Evaluate(at / duration, NextRandom()));
                for (int k = 0; k < n; k++) Spawn(world, at / duration);
            }
        float rate = _emission.RateOverTime.Evaluate(from / duration, NextRandom());
        // At a rate of 10, a 0.25 s segment adds 2.5: two particles spawn and 0.5 carries over.
        // The loop pays off whole units even when Spawn refuses because the pool is full, so no
        // backlog bursts out later.
        _emitAccumulator += rate * (to - from);
        while (_emitAccumulator >= 1f)
        {
            _emitAccumulator -= 1f;
            Spawn(world, from / duration);
        }
    }

    private float NextRandom()
    {
        // xorshift32: cheap, allocation free, repeatable by seed.
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        // Keeps the top 24 bits, which a float holds exactly, and divides by 2^24. The result is
        // at least 0 and always below 1.
        return (x >> 8) * (1f / 16777216f);
    }

    private void Spawn(in Matrix4x4 world, float cycleT)
    {
        int max = Math.Max(0, _main.MaxParticles);
        // A full pool drops the new particle silently and before any random draw. Lowering
        // MaxParticles does not remove live particles; it blocks new ones until the count falls
        // below the limit.
        if (_count >= max) return;
        // The pool starts at 16 and doubles up to the limit: for 1000 it goes 16, 32, up to 512,
        // then 1000. Resizing replaces the array, so a span taken from Particles earlier no longer
        // shows the live pool.
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(max, Math.Max(16, _particles.Length * 2)));
        var (pos, dir) = ShapePoint();
        float speed = _main.StartSpeed.Evaluate(cycleT, NextRandom());
        float life = MathF.Max(1e-3f, _main.StartLifetime.Evaluate(cycleT, NextRandom()));
        // Initialisers run in written order and each draws a random number, so reordering them
        // changes what a given seed produces.
        var p = new Particle
        {
            Position = pos,
            Velocity = dir * speed,
            StartLifetime = life,
            RemainingLifetime = life,
            StartSize = _main.StartSize.Evaluate(cycleT, NextRandom()),
            Rotation = _main.StartRotation.Evaluate(cycleT, NextRandom()),
            StartColor = _main.StartColor.Evaluate(cycleT, NextRandom()),
            Random = NextRandom(),
        };
        // World particles are converted once at birth and then stay behind when the object moves.
        // TransformNormal leaves out the translation but applies scale, so a larger object also
        // throws its particles faster.
        if (_main.SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            p.Position = Vector3.Transform(p.Position, world);
            p.Velocity = Vector3.TransformNormal(p.Velocity, world);
        }
        _particles[_count++] = p;
    }

    private (Vector3 pos, Vector3 dir) ShapePoint()
    {
        var s = _shape;
        Vector3 pos, dir;
        if (!s.Enabled) return (Vector3.Zero, Vec3.Forward);
        // The square root spreads points evenly over the disc's area. With radius 2 and thickness
        // 1, a draw of 0.25 gives 1; with thickness 0 the result is 2 for any draw. The number is
        // drawn for every enabled shape, including those that do not use r.
        float r = s.Radius * (1f - s.RadiusThickness * (1f - MathF.Sqrt(NextRandom())));
        switch (s.ShapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                var d = RandomDirection();
                // Folding the lower half upward keeps the directions evenly spread and needs no
                // second draw.
                if (s.ShapeType == ParticleSystemShapeType.Hemisphere && d.Z < 0) d.Z = -d.Z;
                // The cube root does for volume what the square root does for area: at thickness
                // 1, a draw of 0.125 lands at half the radius, which encloses an eighth of the
                // ball.
                float rr = s.Radius * (1f - s.RadiusThickness * (1f - MathF.Cbrt(NextRandom())));
                pos = d * rr; dir = d;
                break;
            }
            case ParticleSystemShapeType.Circle:
            {
                float a = NextRandom() * MathF.Tau;
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos = d * r; dir = d;
                break;
            }
            case ParticleSystemShapeType.Box:
            {
                pos = new Vector3((NextRandom() - 0.5f) * s.Scale.X, (NextRandom() - 0.5f) * s.Scale.Y, (NextRandom() - 0.5f) * s.Scale.Z);
                dir = Vec3.Forward;
                break;
            }
            default:
            {
                float a = NextRandom() * MathF.Tau;
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos = radial * r;
                // Tilt grows from 0 at the centre to the full Angle at the rim. At 45 degrees, a
                // point halfway out has a tangent of 0.5, about 26.6 degrees. With no radius there
                // is no offset to derive it from, so it is drawn at random.
                float spread = s.Radius > 0 ? r / s.Radius : NextRandom();
                // The angle stops at 89 because the tangent grows without bound towards 90.
                float tan = MathF.Tan(Mathx.Clamp(s.Angle, 0f, 89f) * Mathx.Deg2Rad) * spread;
                dir = Vector3.Normalize(radial * tan + Vec3.Forward);
                break;
            }
        }
        // Rotation comes before the offset is added, so Position is not itself turned by Rotation.
        if (s.Rotation != Vector3.Zero)
        {
            var q = Quat.Euler(s.Rotation);
            pos = Vector3.Transform(pos, q);
            dir = Vector3.Transform(dir, q);
        }
        return (pos + s.Position, dir);
    }

    private Vector3 RandomDirection()
    {
        // A uniform height plus a uniform angle gives evenly spread directions on a sphere. The
        // Max below guards the square root against a slightly negative value from rounding.
        float z = NextRandom() * 2f - 1f;
        float a = NextRandom() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private void UpdateBounds()
    {
        // With no particles the box has zero size and sits at the object, instead of the inverted
        // box that the min and max seeds would give.
        if (_count == 0) { _bounds = new Bounds(Transform.Position, Vector3.Zero); return; }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float size = 0;
        for (int i = 0; i < _count; i++)
        {
            min = Vector3.Min(min, _particles[i].Position);
            max = Vector3.Max(max, _particles[i].Position);
            size = MathF.Max(size, MathF.Abs(_particles[i].StartSize));
        }
        var b = Bounds.FromMinMax(min, max);
        if (_main.SimulationSpace == ParticleSystemSimulationSpace.Local) b = b.Transformed(Transform.LocalToWorldMatrix);
        // The box so far encloses particle centres only; this adds a margin, based on the largest
        // StartSize, for the quads around them.
        b.Expand(size * 1.5f * MaxScale());
        _bounds = b;
    }

    /// <summary>
    /// Quads have a single size, so an uneven scale is reduced to its largest axis. Absolute values
    /// keep mirrored objects positive.
    /// </summary>
    private float MaxScale()
    {
        var s = Transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    private void ForChildren(Action<ParticleSystem> a)
    {
        // Skips the component search when the object has no children. Callers pass actions that
        // call back with false, so the walk does not start again from each child.
        if (Transform.ChildCount == 0) return;
        foreach (var c in GetComponentsInChildren<ParticleSystem>())
            if (!ReferenceEquals(c, this)) a(c);
    }

    protected override void OnEnable()
    {
        _autoPlayPending = true;
    }

    protected override void OnDisable()
    {
        _autoPlayPending = false;
        Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    internal override void InternalCreated()
    {
        base.InternalCreated();
        // Setting the lowest bit rules out a zero state, on which xorshift would stay stuck.
        if (!_rngSeeded) _rng = (uint)(Runtime.Random.Next() | 1);
        ParticleSimulation.Of(Runtime).Add(this);
    }

    /// <summary>Adds the renderer when the object has none (in Awake, so a copied object keeps just its own).</summary>
    protected override void Awake()
    {
        if (GameObject.GetComponent<ParticleSystemRenderer>() is null) GameObject.AddComponent<ParticleSystemRenderer>();
    }

    internal override void InternalDestroyed()
    {
        // Looks the service up directly instead of through Of, which would install a new
        // simulation if none existed during teardown.
        Runtime.GetService<ParticleSimulation>()?.Remove(this);
        base.InternalDestroyed();
    }

    // ---- Drawing ---------------------------------------------------------------------------------------------

    internal void Record(RenderRecorder r, Material mat)
    {
        if (_count == 0) return;
        OwnModules();
        var tex = RenderRecorder.ResolveMainTexture(mat, null, out _);
        bool local = _main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var world = Transform.LocalToWorldMatrix;
        // Local particles take the object's scale here and their position through the world matrix
        // below. World particles already hold world positions and are drawn at their own size.
        float scale = local ? MaxScale() : 1f;
        var right = r.CameraRight;
        var up = r.CameraUp;
        bool sheet = _textureSheet.Enabled && _textureSheet.NumTilesX * _textureSheet.NumTilesY > 1;
        int tx = Math.Max(1, _textureSheet.NumTilesX), ty = Math.Max(1, _textureSheet.NumTilesY);
        // Four vertices and six indices per particle. The vertex span is filled from 0, while the
        // indices must be shifted by bv.
        r.Allocate(tex, mat, _count * 4, _count * 6, out var vs, out var ix, out int bv);
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float age = p.NormalizedAge;
            var center = local ? Vector3.Transform(p.Position, world) : p.Position;
            // The particle's own Random stays fixed for its life, so a ranged curve gives it a
            // steady path instead of flickering from frame to frame.
            float size = p.StartSize * scale * (_sizeOverLifetime.Enabled ? _sizeOverLifetime.Size.Evaluate(age, p.Random) : 1f);
            var color = p.StartColor;
            if (_colorOverLifetime.Enabled) color *= _colorOverLifetime.Color.Evaluate(age, p.Random);
            float half = size * 0.5f;
            var rx = right; var uy = up;
            if (p.Rotation != 0)
            {
                float c = MathF.Cos(p.Rotation), s = MathF.Sin(p.Rotation);
                // Turns both axes within the camera plane, right towards up: after a quarter turn
                // rx is up and uy is the reverse of right.
                rx = right * c + up * s;
                uy = up * c - right * s;
            }
            rx *= half; uy *= half;
            Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
            if (sheet)
            {
                int frames = tx * ty;
                // On a 4 by 2 sheet with StartFrame 0 and a curve value of 0.5, f is 4: column 0
                // of the second row, so uv0 is (0, 0) and uv1 is (0.25, 0.5).
                float f = _textureSheet.StartFrame.Evaluate(age, p.Random) + _textureSheet.FrameOverTime.Evaluate(Mathx.Repeat(age * _textureSheet.CycleCount, 1f), p.Random) * frames;
                // A curve value of 1 gives f equal to the frame count, and StartFrame can push it
                // higher; the clamp holds the last frame instead of wrapping round.
                int frame = Math.Clamp((int)MathF.Floor(f), 0, frames - 1);
                int col = frame % tx, row = frame / tx;
                // Frames run left to right from the top row down.
                uv0 = new Vector2((float)col / tx, 1f - (float)(row + 1) / ty);
                uv1 = new Vector2((float)(col + 1) / tx, 1f - (float)row / ty);
            }
            Color32 c32 = color;
            int v = i * 4;
            // Corners go lower left, upper left, upper right, lower right, with matching texture
            // corners. The two triangles share the diagonal from the first to the third, so this
            // order and the indices must change together.
            vs[v] = new Vertex(center - rx - uy, uv0, c32);
            vs[v + 1] = new Vertex(center - rx + uy, new Vector2(uv0.X, uv1.Y), c32);
            vs[v + 2] = new Vertex(center + rx + uy, uv1, c32);
            vs[v + 3] = new Vertex(center + rx - uy, new Vector2(uv1.X, uv0.Y), c32);
            int k = i * 6, b = bv + v;
            ix[k] = b; ix[k + 1] = b + 1; ix[k + 2] = b + 2;
            ix[k + 3] = b; ix[k + 4] = b + 2; ix[k + 5] = b + 3;
        }
    }
}

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on the same object as camera-facing quads.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    [NonSerialized] private ParticleSystem? _system;
    private static Material? _defaultMaterial;

    private ParticleSystem? System
    {
        get
        {
            // Looked up again when the cached system is missing or destroyed, so a replacement
            // added later is found.
            if (_system is null || _system.IsDestroyed) _system = GameObject.GetComponent<ParticleSystem>();
            return _system;
        }
    }

    /// <summary>"Particles/Alpha Blended" with a soft round dot.</summary>
    protected override Material? DefaultMaterial => _defaultMaterial ??= new Material(Shader.Find("Particles/Alpha Blended")!)
    {
        Name = "Default-Particle",
        MainTexture = SoftDot(64),
    };

    protected internal override bool HasGeometry => System is { ParticleCount: > 0 };
    public override Bounds Bounds => System?.Bounds ?? default;
    public override Bounds LocalBounds => Bounds;

    protected internal override void Record(RenderRecorder r)
    {
        var mat = GetDrawMaterial() ?? DefaultMaterial!;
        System?.Record(r, mat);
    }

    /// <summary>A white disc whose alpha falls off smoothly to the edge.</summary>
    public static Texture2D SoftDot(int size)
    {
        var t = new Texture2D(size, size) { Name = "SoftDot" };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the centre relative to half the texture size: for 64 pixels c is
                // 31.5 and the radius 32. Corner pixels come out above 1 and are clamped to zero
                // alpha.
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c + 0.5f);
                float a = Mathx.Clamp01(1f - d);
                // Smoothstep flattens the slope at both ends: 0.5 stays 0.5, while 0.25 drops to
                // about 0.156.
                a = a * a * (3f - 2f * a);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }
}

/// <summary>Advances every particle system once per frame (after LateUpdate), on game or unscaled time.</summary>
public sealed class ParticleSimulation : IFrameSystem, IFrameActivity
{
    private readonly EngineRuntime _runtime;
    private readonly DenseList<ParticleSystem> _systems = new();

    private ParticleSimulation(EngineRuntime runtime) { _runtime = runtime; }

    public IReadOnlyList<ParticleSystem> Systems => _systems.Items;

    public static ParticleSimulation Install(EngineRuntime runtime)
    {
        // Returning the existing instance makes repeated calls harmless; a second frame system
        // would not know the particle systems registered with the first.
        var existing = runtime.GetService<ParticleSimulation>();
        if (existing is not null) return existing;
        var sim = new ParticleSimulation(runtime);
        runtime.SetService(sim);
        runtime.AddSystem(sim, FramePhase.PostLateUpdate, 100);
        return sim;
    }

    internal static ParticleSimulation Of(EngineRuntime runtime) => runtime.GetService<ParticleSimulation>() ?? Install(runtime);

    /// <summary>True while a running particle system is emitting or has live particles.</summary>
    public bool IsActive
    {
        get
        {
            for (int i = 0; i < _systems.Count; i++)
            {
                var ps = _systems[i];
                // Remaining particles keep this true after a stop and also during a pause.
                if (ps.IsActiveAndEnabled && (ps.IsPlaying || ps.ParticleCount > 0)) return true;
            }
            return false;
        }
    }

    internal void Add(ParticleSystem ps) => _systems.Add(ps);
    internal void Remove(ParticleSystem ps) => _systems.Remove(ps);

    public void Tick(FramePhase phase)
    {
        var t = _runtime.Time;
        for (int i = 0; i < _systems.Count; i++)
        {
            var ps = _systems[i];
            if (!ps.IsActiveAndEnabled) continue;
            // Chosen per system, so effects on unscaled time can keep running while game time is
            // slowed or halted.
            float dt = ps.Main.UseUnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime;
            // Caught per system, so one that throws is logged and the others still advance in this
            // frame.
            try { ps.Simulate(dt); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
