/*
 * Builds a prize whose balloons are created at setup and spread evenly on a level circle around an
 * anchor. Setup has to run before Collect, because it places the prize, looks up the audio source
 * and fills the balloon array. Collect lets the base class store the callback and start its delay,
 * then throws the body upward and plays the sound.
 */
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Velk.Coding.Activity
{
    /// <summary>A cone with balloons tied round its top; collected, it jumps up and lets the balloons bob.</summary>
    public sealed class ConePrize : Prize
    {
        public Transform? _ballonsAnchor;
        public Func<Transform, Balloon>? _balloonPrefab;
        public int _balloonsAmmount = 3;
        public float _ballonSize = 1f;
        public Balloon[] _balloons = Array.Empty<Balloon>();
        public float _heightAdjust = 1f;
        public float _finalForceIntensity = 1.5f;
        public AudioClip? _collectSFX;
        public AudioSource? _audioSource;

        public Balloon[] Balloons => _balloons;

        public override void Setup(Vector3 position, Vector3 originPosition, Character.Walker? walker)
        {
            base.Setup(position, originPosition, walker);
            _audioSource = GetComponent<AudioSource>();
            // Comes after the base call, which assigns the position outright and would wipe out
            // this lift.
            Transform.Position += Vec3.Up * _heightAdjust;
            var anchor = _ballonsAnchor ?? Transform;
            _balloons = new Balloon[_balloonsAmmount];
            for (int i = 0; i < _balloonsAmmount; i++)
            {
                // Shares the full turn among the balloons: three of them sit at 0, 120 and 240
                // degrees, each _ballonSize away from the anchor.
                var offset = Vector3.Transform(Vec3.Right * _ballonSize, Quat.AngleAxis(360f / _balloonsAmmount * i, Vec3.Up));
                var b = _balloonPrefab is null ? Balloon.Create(anchor) : _balloonPrefab(anchor);
                b.playInflateSFX = false;
                b.scaleMultiplier = 0.6f;
                b.Transform.SetParent(anchor, true);
                b.Transform.Position = anchor.Position + offset;
                b.Transform.Rotation = Quaternion.Identity;
                b.SetRandomColor();
                _balloons[i] = b;
            }
        }

        public override void Collect(Action? afterCollection)
        {
            base.Collect(afterCollection);
            if (GetComponent<Rigidbody>() is { } rb)
            {
                // A kinematic body ignores forces, so it is released before the impulse.
                rb.IsKinematic = false;
                rb.AddForce(Vec3.Up * _finalForceIntensity, ForceMode.Impulse);
            }
            if (_audioSource is not null && _collectSFX is not null) _audioSource.PlayOneShot(_collectSFX);
        }
    }
}
