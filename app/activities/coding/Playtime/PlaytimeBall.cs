/*
 * Moves a ball by finger and by kick. A press stores the pointer event, Update then places the
 * ball under that pointer frame by frame, and the release clears the event and hands the ball back
 * to physics. Collisions squeeze the duck and play a hit sound that grows with the impact speed.
 */
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;

namespace Velk.Coding.Playtime
{
    /// <summary>A ball the child can drag with a finger and the walker kicks; it squeezes the duck it bumps into.</summary>
    public sealed class PlaytimeBall : Behaviour, IPointerDownHandler, IPointerUpHandler, ICollisionHandler
    {
        public PointerEventData? firstTouchInputEventData;
        public Rigidbody? _rigidbody;
        public AudioSource? _audioSource;
        public float _distanceFromCamera = 5f;
        public AudioClip? _hitClip, _kickClip;

        protected override void Awake()
        {
            _rigidbody = GetComponent<Rigidbody>();
            _audioSource = GetComponent<AudioSource>();
        }

        public void OnPointerDown(PointerEventData eventData) => firstTouchInputEventData = eventData;

        public void OnPointerUp(PointerEventData eventData) => firstTouchInputEventData = null;

        /// <summary>How deep a held ball sits: deeper near the top tenth of the screen, never nearer than the set distance.</summary>
        public static float DragDepth(float distance, float pointerY, float screenHeight) =>
            Math.Max(distance, distance * (1f + (pointerY - 0.9f * screenHeight) / screenHeight));

        protected override void Update()
        {
            if (firstTouchInputEventData is not { } e || Camera.Main is not { } cam) return;
            // With a distance of 11 and a screen 1000 high, a pointer at 900 or lower gives a
            // depth of 11, and one at 1000 gives 12.1.
            float depth = DragDepth(_distanceFromCamera, e.Position.Y, Screen.Height);
            var p = cam.ScreenToWorldPoint(new Vector3(e.Position.X, e.Position.Y, depth));
            Transform.Position = p;
            if (_rigidbody is not null)
            {
                // The body moves along with the transform and loses its speed, so a held ball
                // gathers no fall speed and starts from rest when released.
                _rigidbody.Position = p;
                _rigidbody.Velocity = Vector3.Zero;
                _rigidbody.AngularVelocity = Vector3.Zero;
            }
        }

        public void OnCollisionEnter(Collision collision)
        {
            if (collision.GameObject.CompareTag("Duck")) collision.GameObject.GetComponent<PlaytimeDuck>()?.Squeeze();
            // Maps an impact speed of 0 to 20 onto 0 to 1 and squares it to soften light hits:
            // speed 10 gives 0.25 and a volume of 0.35, while speeds below about 4.5 stay silent.
            float v = Math.Clamp(collision.RelativeVelocity.Length(), 0f, 20f) * 0.05f;
            v *= v;
            if (v > 0.05f && _audioSource is not null && _hitClip is not null) _audioSource.PlayOneShot(_hitClip, v + 0.1f);
        }

        public void Kick(Vector3 kickVector) => _rigidbody?.AddForce(kickVector, ForceMode.Impulse);
    }
}
