/*
 * Holds a ball still until Collect turns it into a solid physics body and kicks it up and away
 * from the walker. Setup places it, and the sound plays on the kick and again on each collision
 * that begins.
 */
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Velk.Coding.Activity
{
    /// <summary>A ball prize: kicked high by the walker, it bounces off the board with a boing.</summary>
    public sealed class BallPrize : Prize, ICollisionHandler
    {
        public float _kickIntesity = 10f;
        public float _heightAdjust = 0.5f;
        public AudioClip? _bounceSFX;
        public AudioMixerGroup? _mixer;
        public AudioSource? _source;
        public Rigidbody? _rigidbody;

        protected override void Awake()
        {
            _source = GameObject.AddComponent<AudioSource>();
            _source.OutputAudioMixerGroup = _mixer;
            _source.Clip = _bounceSFX;
            _rigidbody = GetComponent<Rigidbody>();
            // Kinematic until collected, so the ball rests at its place instead of falling.
            if (_rigidbody is not null) _rigidbody.IsKinematic = true;
        }

        public override void Setup(Vector3 position, Vector3 originPosition, Character.Walker? walker)
        {
            base.Setup(position, originPosition, walker);
            Transform.Position += Vec3.Up * _heightAdjust;
            Transform.Rotation = Rng.Rotation;
        }

        public override void Collect(Action? afterCollection)
        {
            base.Collect(afterCollection);
            if (_rigidbody is not null) _rigidbody.IsKinematic = false;
            // A trigger would pass through things; as a solid collider the ball can bounce and
            // raise OnCollisionEnter.
            if (GetComponent<Collider>() is { } c) c.IsTrigger = false;
            // Without a walker the kick comes from one unit behind the ball.
            var from = _walker is null ? Transform.Position - Vec3.Forward : _walker.Transform.Position;
            var away = Transform.Position - from;
            // Guards against normalising a zero vector; the ball then goes straight up.
            away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.Zero;
            // The intensity counts squared: 10 gives an impulse of 100 upwards plus 100 away from
            // the walker.
            _rigidbody?.AddForce(_kickIntesity * _kickIntesity * (Vec3.Up + away), ForceMode.Impulse);
            _source?.Play();
        }

        public void OnCollisionEnter(Collision collision) => _source?.Play();
    }
}
