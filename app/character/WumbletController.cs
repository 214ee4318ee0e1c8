using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Velk.Core.Behaviours;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Character;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>
    /// Animates and steers the title character where it walks on the floor: walks and runs on the navigation mesh,
    /// turns its head toward a look target, blinks, eats food by crawling through it, pokes the duck, sleeps and
    /// wakes, blows balloons, flies away or crawls into a hole, and jumps on the spot when touched. Callers drive it;
    /// it never decides where to go by itself. Each behaviour has its partial file: Walk, Look, Eat, Sleep, Endings.
    /// </summary>
    public sealed partial class WumbletController : Behaviour, IInteractable
    {
        public delegate void DestinationReachedDelegate();
        public delegate void AnimationEndDelegate();

        private const float ArrivalTolerance = 1e-3f;

        public bool interactable = true;
        public Transform? balloonAnchor;
        public Renderer? closedEyeMeshRenderer;
        public Transform? headTransform;
        public AudioClip? munchingSFX;
        private NavMeshAgent? navMeshAgent;
        private Animator? animator;
        public bool destinationReached = true;
        public bool animationOverrideHeadLooks;
        private int speedHash, walkAnimSpeedMultiplierHash;
        private int waitForDestReachedID;
        private Vector3 lookAtPosition;
        private Vector3 smoothLookVelocity;
        private Vector3 prevHeadEuler;
        private DynamicShadow[] shadows = Array.Empty<DynamicShadow>();
        private Camera? camera;
        public float walkSpeed = 2f;
        public float runSpeed = 4f;
        public float maxWalkDistance = 4f;
        public float acceleration = 100f;
        public bool lookAroundAfterArriving = true;
        public bool isJumping;
        public bool isEating;
        private Vector3 destination;
        private Coroutine? eatRoutine;
        private AudioSource? audioSource;
        private bool moveAcrossNavMeshesStarted;
        public bool onGarden;
        private bool shouldLookAround = true;
        private int lookAtRoutineID;
        private float prvSpeed;
        private WumbletFood? lastFood;
        private int spawnMultipleBalloonsRoutineID;
        private float blinkTimer;
        private bool forceCloseEyes;
        private bool enabledOnce;
        private bool flyUpFadeRequested;

        public static WumbletController? Instance => AppRuntimeContext.CurrentOrNull?.GetInstance<WumbletController>();
        /// <summary>The instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static WumbletController? In(Wumblet.App.Core.AppRuntimeContext context) => context.GetInstance<WumbletController>();

        public Vector3 LookTargetPosition => lookAtPosition;
        public Vector3 Destination => destination;
        public NavMeshAgent? Agent => navMeshAgent;
        public Animator? CharacterAnimator => animator;
        public bool IsEatRoutineRunning => eatRoutine is not null;
        public bool EyesClosed => closedEyeMeshRenderer is { Enabled: true };
        public Camera? ViewCamera => camera;

        protected override void Awake()
        {
            navMeshAgent = GetComponent<NavMeshAgent>();
            animator = GetComponent<Animator>();
            audioSource = GetComponent<AudioSource>();
            this.App().SetInstance(this);
            speedHash = Animator.HashOf(WumbletAnimation.Speed);
            walkAnimSpeedMultiplierHash = Animator.HashOf(WumbletAnimation.WalkMultiplier);
            shadows = GameObject.GetComponentsInChildren<DynamicShadow>(true);
        }

        protected override void OnDestroy()
        {
            AppRuntimeContext.CurrentOrNull?.ClearInstance(this);
            // The shadows were detached when enabled; they leave with their casters on their next frame.
        }

        protected override void OnEnable()
        {
            if (enabledOnce) return;
            enabledOnce = true;
            camera ??= MainCamera.In(this.App())?.camera ?? Camera.Main;
            LookAround(0f);
            StartCoroutine(OccasionalBlink());
        }

        // ----- Touch -----

        public void OnPointerDown(MyTouch touch) => OnPointerDown();
        public void OnPointerDown() => animator?.SetTrigger(WumbletAnimation.JumpOnSpotTrigger);
        public void OnPointerDrag(MyTouch touch) { }
        public void OnPointerUp(MyTouch touch) { }
        public void OnPointerUpAsButton(MyTouch touch) { }
    }
}
