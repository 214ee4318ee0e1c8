using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Tallowick.Inputs;
using Wumblet.Engine;
using TouchPhase = Tallowick.Inputs.TouchPhase;
using Wumblet.App.Core;

namespace Velk.Core.VideoPlayback
{
    /// <summary>
    /// Touch feedback on the full-screen video: a press emits one particle where the finger is, a drag emits one every
    /// <see cref="SpawnTime"/> seconds along its way until the finger is lifted. Each finger id keeps one particle system.
    /// Reacts only while its object is active (the overlay is shown).
    /// </summary>
    public sealed class VideoParticleSpawnOnTouch : Behaviour
    {
        public const float SpawnTime = 0.1f;

        private readonly Dictionary<int, IVideoParticleSystem> particles = new();
        private IInputGestureService? gestures;

        /// <summary>The view's particle template and camera; the headless effect when the view gives none.</summary>
        public IVideoTouchEffect? Effect { get; set; }

        public bool overrideZ;
        public float overrideZValue;

        /// <summary>The multi-touch setting saved when a video starts and restored when it is stopped.</summary>
        public bool multiTouchState;

        public IReadOnlyDictionary<int, IVideoParticleSystem> Particles => particles;

        protected override void Start()
        {
            Effect ??= new HeadlessVideoTouchEffect();
            if (!ServiceContainer.HasService<IInputGestureService>()) return;
            gestures = ServiceContainer.GetService<IInputGestureService>();
            if (gestures is null) return;
            gestures.Pressed.AddListener(Pressed);
            gestures.DragBegan.AddListener(DragBegan);
        }

        protected override void OnDestroy()
        {
            if (gestures is not null && ServiceContainer.HasService<IInputGestureService>())
            {
                gestures.Pressed.RemoveListener(Pressed);
                gestures.DragBegan.RemoveListener(DragBegan);
            }
            gestures = null;
        }

        /// <summary>Saves the multi-touch setting and switches multi-touch on.</summary>
        public void VideoPlaying()
        {
            multiTouchState = Input.MultiTouchEnabled;
            Input.MultiTouchEnabled = true;
        }

        /// <summary>Restores the multi-touch setting saved by <see cref="VideoPlaying"/>.</summary>
        public void VideoStopped() => Input.MultiTouchEnabled = multiTouchState;

        private void Pressed(TouchInfo touch)
        {
            if (!GameObject.ActiveInHierarchy || IsDestroyed) return;
            GetParticleSystem(touch).Emit(1);
        }

        private void DragBegan(TouchInfo touch)
        {
            if (!GameObject.ActiveInHierarchy || IsDestroyed) return;
            StartCoroutine(EmitAlong(touch));
        }

        private IEnumerator EmitAlong(TouchInfo touch)
        {
            var system = GetParticleSystem(touch);
            while (GameObject.ActiveInHierarchy && touch.phase is not (TouchPhase.Released or TouchPhase.Ended))
            {
                system.Position = WorldPoint(touch);
                system.Emit(1);
                yield return new WaitForSeconds(SpawnTime);
            }
        }

        /// <summary>The finger's particle system (made on its first touch), moved to the touch and given a fresh animation speed.</summary>
        public IVideoParticleSystem GetParticleSystem(TouchInfo touch)
        {
            var effect = Effect ??= new HeadlessVideoTouchEffect();
            var point = WorldPoint(touch);
            if (!particles.TryGetValue(touch.index, out var system))
            {
                system = effect.Instantiate(point, Transform);
                particles[touch.index] = system;
            }
            system.FrameOverTimeMultiplier = Rng.Range(0, 16) / 15f;
            system.Position = point;
            return system;
        }

        private Vector3 WorldPoint(TouchInfo touch)
        {
            var effect = Effect ??= new HeadlessVideoTouchEffect();
            var point = effect.ScreenToWorld(touch.currentPosition);
            if (overrideZ) point.Z = overrideZValue;
            return point;
        }
    }
}
