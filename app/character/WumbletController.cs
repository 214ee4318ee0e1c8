using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Velk.Core.Behaviours;
using Velk.ShapesColors.Models;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Character;

namespace Velk.ShapesColors
{
    /// <summary>
    /// Animates and steers the title character where it walks on the floor: walks and runs on the navigation mesh,
    /// turns its head toward a look target, blinks, eats food by crawling through it, pokes the duck, sleeps and
    /// wakes, blows balloons, flies away or crawls into a hole, and jumps on the spot when touched. Callers drive it;
    /// it never decides where to go by itself.
    /// </summary>
    public sealed class WumbletController : Behaviour, IInteractable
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
            AppRuntimeContext.Current.SetInstance(this);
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
            camera ??= MainCamera.Instance?.camera ?? Camera.Main;
            LookAround(0f);
            StartCoroutine(OccasionalBlink());
        }

        // ----- Movement -----

        public void SetDestination(Vector3 targetPoint) => SetDestination(targetPoint, null);

        public void SetDestination(Vector3 targetPoint, DestinationReachedDelegate? destReachedDelegate)
        {
            if (!interactable) return;
            SetDestinationUnsafe(targetPoint, destReachedDelegate);
        }

        public void SetDestinationUnsafe(Vector3 targetPoint, DestinationReachedDelegate? destReachedDelegate)
        {
            waitForDestReachedID++;
            lookAtRoutineID++;
            lookAtPosition = new Vector3(targetPoint.X, 0.5f, targetPoint.Z);
            destination = targetPoint;
            if (navMeshAgent is not null && navMeshAgent.Enabled) navMeshAgent.SetDestination(targetPoint);
            StartCoroutine(WaitForDestinationReached(destReachedDelegate));
        }

        /// <summary>Every position counts as reachable.</summary>
        public bool Reachable(Vector3 position) => true;

        private IEnumerator WaitForDestinationReached(DestinationReachedDelegate? callback)
        {
            int id = ++waitForDestReachedID;
            destinationReached = false;
            yield return null;
            while (true)
            {
                if (navMeshAgent is null || !navMeshAgent.Enabled) { yield return null; continue; }
                // The agent stops within its stopping distance up to a rounding margin.
                if (id == waitForDestReachedID && navMeshAgent.RemainingDistance > navMeshAgent.StoppingDistance + ArrivalTolerance) { yield return null; continue; }
                break;
            }
            if (id != waitForDestReachedID) yield break;
            destinationReached = true;
            if (lookAroundAfterArriving) LookAround(0f);
            callback?.Invoke();
        }

        /// <summary>1 straight ahead, 0.1 straight behind: the angle from the backward direction to the destination / 180.</summary>
        public float TurnFactor()
        {
            var to = destination - Transform.Position;
            to.Y = 0f;
            if (to.LengthSquared() < 1e-10f) return 1f;
            float angle = Vec3.Angle(-Transform.Forward, to);
            return Math.Clamp(angle / 180f, 0.1f, 1f);
        }

        protected override void Update()
        {
            if (animator is not null) isJumping = animator.GetCurrentAnimatorStateInfo(0).IsName(WumbletAnimation.JumpOnSpotState);
            if (navMeshAgent is not null && navMeshAgent.Enabled)
            {
                var vel = navMeshAgent.Velocity;
                float v2 = vel.LengthSquared();
                animator?.SetFloat(speedHash, v2);
                bool running = v2 > 0.1f && navMeshAgent.RemainingDistance > maxWalkDistance;
                navMeshAgent.Speed = (running ? runSpeed : walkSpeed) * TurnFactor();
                animator?.SetFloat(walkAnimSpeedMultiplierHash, running ? 2f : 1f);
                navMeshAgent.Acceleration = isJumping ? 0f : acceleration;
                if (navMeshAgent.IsOnOffMeshLink && !moveAcrossNavMeshesStarted && onGarden)
                {
                    moveAcrossNavMeshesStarted = true;
                    StartCoroutine(MoveAcrossNavMeshes());
                }
            }
            if (blinkTimer >= 0f) blinkTimer += Time.DeltaTime;
        }

        private IEnumerator MoveAcrossNavMeshes()
        {
            var agent = navMeshAgent!;
            var rememberedDestination = agent.Destination;
            var end = agent.CurrentOffMeshLinkData.EndPos + Vec3.Up * agent.BaseOffset;
            agent.UpdateRotation = false;
            agent.Enabled = false;
            var start = Transform.Position;
            float t = 0f;
            animator?.SetFloat(speedHash, 1f);
            animator?.SetFloat(walkAnimSpeedMultiplierHash, 2f);
            while (t < 1.2f)
            {
                var to = end - Transform.Position;
                if (to.Length() > 0.01f)
                    Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Quat.LookRotation(Vector3.Normalize(to)), Math.Min(1f, 10f * Time.DeltaTime));
                Transform.Position = start + (end - start) * MathF.Min(t, 1f);
                t += Time.DeltaTime;
                yield return null;
            }
            Transform.Position = end;
            agent.Enabled = true;
            agent.UpdateRotation = true;
            agent.Warp(end);
            agent.CompleteOffMeshLink();
            moveAcrossNavMeshesStarted = false;
            if (Vector3.Distance(rememberedDestination, Transform.Position) > agent.StoppingDistance)
            {
                agent.Speed = 2f;
                animator?.SetFloat(walkAnimSpeedMultiplierHash, 2f);
                agent.SetDestination(rememberedDestination);
            }
        }

        // ----- Looking -----

        public void LookAtTarget(Vector3 position)
        {
            lookAtPosition = position;
            lookAtRoutineID++;
        }

        public void LookAtTarget(Transform lookTargetTransform) => StartCoroutine(LookAtTransformRoutine(lookTargetTransform));

        private IEnumerator LookAtTransformRoutine(Transform target)
        {
            int id = ++lookAtRoutineID;
            while (id == lookAtRoutineID && target.Exists())
            {
                lookAtPosition = target.Position;
                yield return null;
            }
        }

        public void LookAround(float delay) => StartCoroutine(LookAroundRoutine(delay));

        private IEnumerator LookAroundRoutine(float delay)
        {
            int id = ++lookAtRoutineID;
            if (delay > 0f) yield return new WaitForSeconds(delay);
            bool first = true;
            while (id == lookAtRoutineID)
            {
                if (shouldLookAround)
                {
                    int r = Rng.Range(0, 4);
                    if ((r == 0 || first) && camera is not null) lookAtPosition = camera.Transform.Position;
                    else lookAtPosition = Transform.TransformPoint(new Vector3(Rng.Range(-5f, 5f), Rng.Range(0.5f, 3f), 4f));
                    first = false;
                    yield return new WaitForSeconds(Rng.Range(2f, 4f));
                }
                else yield return null;
            }
        }

        public void SetCamera(Camera camera) => this.camera = camera;

        protected override void LateUpdate()
        {
            GetComponent<WumbletPose>()?.Apply();
            if (animationOverrideHeadLooks || isJumping || isEating) return;
            HeadLookStep();
        }

        private void HeadLookStep()
        {
            if (headTransform is null) return;
            HeadLook.Step(headTransform, lookAtPosition, ref prevHeadEuler, ref smoothLookVelocity);
        }


        // ----- Eating -----

        public void Eat(WumbletFood food)
        {
            StopEating();
            eatRoutine = StartCoroutine(EatRoutine(food));
        }

        public void Duck(WumbletFoodDuck food)
        {
            StopEating();
            eatRoutine = StartCoroutine(DuckRoutine(food));
        }

        public void StopEating()
        {
            if (eatRoutine is null) return;
            StopCoroutine(eatRoutine);
            eatRoutine = null;
            interactable = true;
            isEating = false;
            animator?.SetBool(WumbletAnimation.Eating, false);
            walkSpeed = prvSpeed;
            if (lastFood is not null)
            {
                if (lastFood.Exists())
                {
                    lastFood.DestroyShadow();
                    Destroy(lastFood.GameObject);
                }
                lastFood = null;
            }
            GetComponent<WumbletBody>()?.StopSwallowingPeriodically();
            if (navMeshAgent is not null) navMeshAgent.Enabled = true;
        }

        private (Vector3 entrance, Vector3 exit, Vector3 dir, Vector3 pre) Approach(WumbletFood food, float entranceBack)
        {
            var fp = food.Transform.Position;
            var ff = food.Transform.Forward;
            var a = fp + ff * 1.5f;
            var b = fp - ff * 1.5f;
            var me = Transform.Position;
            bool aNear = Vector3.DistanceSquared(a, me) <= Vector3.DistanceSquared(b, me);
            var entrance = aNear ? a : b;
            var exit = aNear ? b : a;
            var dir = Vector3.Normalize(exit - entrance);
            entrance -= dir * entranceBack;
            exit -= dir * 0.3f;
            var toMe = me - entrance;
            var side = toMe - dir * Vector3.Dot(toMe, dir);
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vector3.Zero;
            var pre = entrance - dir * 0.6f + side * 0.6f;
            return (entrance, exit, dir, pre);
        }

        private IEnumerator SlideInto(Vector3 entrance, Vector3 dir, bool exact)
        {
            if (navMeshAgent is not null) navMeshAgent.Enabled = false;
            var startForward = Transform.Forward;
            var startPos = Transform.Position;
            var flatDir = new Vector3(dir.X, 0f, dir.Z);
            float T = Vec3.Angle(startForward, dir) * 0.01f + 0.1f;
            float elapsed = 0f;
            while (elapsed < T)
            {
                elapsed += Time.DeltaTime;
                float f = Math.Clamp(elapsed / T, 0f, 1f);
                var fwd = Vector3.Lerp(startForward, flatDir, f);
                if (fwd.LengthSquared() > 1e-8f) Transform.Rotation = Quat.LookRotation(Vector3.Normalize(fwd));
                Transform.Position = Vector3.Lerp(startPos, entrance, f);
                yield return null;
            }
            if (exact) Transform.Position = entrance;
        }

        private IEnumerator EatRoutine(WumbletFood food)
        {
            interactable = false;
            lookAroundAfterArriving = false;
            lastFood = food;
            animator?.SetBool(WumbletAnimation.Eating, true);
            var body = GetComponent<WumbletBody>();
            prvSpeed = walkSpeed;
            float stopping = navMeshAgent?.StoppingDistance ?? 0.1f;
            var (entrance, exit, dir, pre) = Approach(food, 0.2f);
            if (navMeshAgent is not null) navMeshAgent.StoppingDistance = 0.3f;
            SetDestinationUnsafe(pre, null);
            LookAtTarget(exit);
            yield return new WaitUntil(() => destinationReached);
            food.DisableObstacle();
            SetDestinationUnsafe(entrance, null);
            LookAtTarget(exit);
            yield return new WaitUntil(() => destinationReached);
            yield return SlideInto(entrance, dir, false);
            walkSpeed = 1f;
            isEating = true;
            animator?.SetTrigger(WumbletAnimation.EatTrigger);
            food.EatenMain();
            if (body is not null) body.StartCoroutine(body.SwallowPeriodicallyRoutine());
            yield return new WaitForSeconds(0.2f);
            PlayMunchingSound();
            float newWeight = body is not null ? MathF.Min(body.weight + 0.1f, 0.9f) : 0f;
            if (body is not null)
            {
                body.weight = newWeight;
                body.StartCoroutine(body.CurlEars(food._additionalEarBackTime + 1.5f));
            }
            lookAroundAfterArriving = true;
            if (navMeshAgent is not null) navMeshAgent.Enabled = true;
            SetDestinationUnsafe(exit + dir * (food._additionalExitDistance + 0.45f), null);
            yield return new WaitUntil(() => destinationReached);
            if (body is not null)
            {
                body.UpdateWeight(newWeight);
                body.StopSwallowingPeriodically();
            }
            if (navMeshAgent is not null) navMeshAgent.StoppingDistance = stopping;
            isEating = false;
            walkSpeed = prvSpeed;
            interactable = true;
            animator?.SetBool(WumbletAnimation.Eating, false);
            lastFood = null;
            eatRoutine = null;
        }

        private IEnumerator DuckRoutine(WumbletFoodDuck duck)
        {
            interactable = false;
            lookAroundAfterArriving = false;
            lastFood = duck;
            prvSpeed = walkSpeed;
            float stopping = navMeshAgent?.StoppingDistance ?? 0.1f;
            var (entrance, exit, dir, pre) = Approach(duck, 0.05f);
            if (navMeshAgent is not null) navMeshAgent.StoppingDistance = 0.3f;
            SetDestinationUnsafe(pre, null);
            LookAtTarget(exit);
            yield return new WaitUntil(() => destinationReached);
            duck.DisableObstacle();
            SetDestinationUnsafe(entrance, null);
            LookAtTarget(exit);
            yield return new WaitUntil(() => destinationReached);
            yield return SlideInto(entrance, dir, true);
            walkSpeed = 1f;
            LookAtTarget(duck.Transform);
            yield return new WaitForSeconds(0.2f);
            animator?.SetTrigger(WumbletAnimation.PokeTrigger);
            yield return new WaitForSeconds(0.2f);
            if (navMeshAgent is not null) navMeshAgent.Enabled = true;
            duck.WabbleAndExplode(Vector3.Normalize(exit - entrance));
            // The duck removes itself after its wobble; it is no longer this routine's to clear up.
            lastFood = null;
            yield return new WaitForSeconds(duck.timeToExplode);
            OnPointerDown();
            yield return new WaitForSeconds(0.4f);
            if (camera is not null) LookAtTarget(camera.Transform.Position);
            lookAroundAfterArriving = true;
            if (navMeshAgent is not null) navMeshAgent.StoppingDistance = stopping;
            isEating = false;
            walkSpeed = prvSpeed;
            interactable = true;
            eatRoutine = null;
        }

        public void PlayMunchingSound()
        {
            if (audioSource is not null)
            {
                audioSource.Clip = munchingSFX;
                audioSource.Play();
            }
            else AudioManager.Instance.PlayClip(munchingSFX);
        }

        // ----- Touch -----

        public void OnPointerDown(MyTouch touch) => OnPointerDown();
        public void OnPointerDown() => animator?.SetTrigger(WumbletAnimation.JumpOnSpotTrigger);
        public void OnPointerDrag(MyTouch touch) { }
        public void OnPointerUp(MyTouch touch) { }
        public void OnPointerUpAsButton(MyTouch touch) { }

        // ----- Eyes, sleep, shadows -----

        public void Blink(int noOfBlinks) => StartCoroutine(BlinkRoutine(noOfBlinks));

        private IEnumerator BlinkRoutine(int n)
        {
            blinkTimer = 0f;
            for (int i = 0; i < n; i++)
            {
                if (closedEyeMeshRenderer is not null) closedEyeMeshRenderer.Enabled = true;
                yield return new WaitForSeconds(0.1f);
                if (closedEyeMeshRenderer is not null) closedEyeMeshRenderer.Enabled = forceCloseEyes;
                yield return new WaitForSeconds(0.15f);
            }
        }

        private IEnumerator OccasionalBlink()
        {
            if (closedEyeMeshRenderer is not null) closedEyeMeshRenderer.Enabled = false;
            float next = Rng.Range(3f, 6f);
            while (true)
            {
                if (blinkTimer > next)
                {
                    Blink(next > 5.5f ? 2 : 1);
                    next = Rng.Range(3f, 6f);
                }
                yield return null;
            }
        }

        public void SetShadowActive(bool b)
        {
            foreach (var s in shadows)
                if (s.Exists() && s.shadowRenderer is not null) s.shadowRenderer.Enabled = b;
        }

        public void Sleep(Vector3 rotation)
        {
            interactable = false;
            StartCoroutine(SleepRoutine(rotation));
        }

        private IEnumerator SleepRoutine(Vector3 rotation)
        {
            animator?.SetBool(WumbletAnimation.Sleep, true);
            StartCoroutine(RotateTo(Quat.Euler(rotation.X, rotation.Y, rotation.Z), 0.08f, 0.5f));
            shouldLookAround = false;
            if (camera is not null) { lookAtPosition = camera.Transform.Position; HeadLookStep(); }
            yield return new WaitForSeconds(0.7f);
            if (closedEyeMeshRenderer is not null) closedEyeMeshRenderer.Enabled = true;
            forceCloseEyes = true;
        }

        private IEnumerator RotateTo(Quaternion target, float delay, float duration)
        {
            yield return new WaitForSeconds(delay);
            var start = Transform.Rotation;
            for (float t = 0f; t < duration; t += Time.DeltaTime)
            {
                Transform.Rotation = Quaternion.Slerp(start, target, t / duration);
                yield return null;
            }
            Transform.Rotation = target;
        }

        public void WakeUp(float delay, Action? callback) => StartCoroutine(WakeRoutine(delay, callback));

        private IEnumerator WakeRoutine(float delay, Action? callback)
        {
            if (delay > 0f) yield return new WaitForSeconds(delay);
            if (closedEyeMeshRenderer is not null) closedEyeMeshRenderer.Enabled = false;
            forceCloseEyes = false;
            if (camera is not null) { lookAtPosition = camera.Transform.Position; HeadLookStep(); }
            shouldLookAround = true;
            yield return new WaitForSeconds(1.2f);
            animator?.SetBool(WumbletAnimation.Sleep, false);
            yield return new WaitForSeconds(0.7f);
            interactable = true;
            callback?.Invoke();
        }

        // ----- Balloons and level endings -----

        public Balloon? SpawnBalloon(int colorIndex) =>
            GameController.Instance is { } gc && balloonAnchor is not null ? gc.SpawnBalloon(balloonAnchor, colorIndex) : null;

        public void SpawnMultipleBalloons(int noOfBalloons, AnimationEndDelegate? callback) => StartCoroutine(BalloonBurst(noOfBalloons, callback));

        private IEnumerator BalloonBurst(int n, AnimationEndDelegate? callback)
        {
            int id = ++spawnMultipleBalloonsRoutineID;
            for (int i = 0; i < n && id == spawnMultipleBalloonsRoutineID; i++)
            {
                SpawnBalloon(Rng.Range(2, 7));
                yield return new WaitForSeconds(Mathx.Lerp(0.35f, 0.15f, (float)i / n));
            }
            if (id == spawnMultipleBalloonsRoutineID) callback?.Invoke();
        }

        public void FlyUp() => StartCoroutine(FlyUpRoutine());

        private IEnumerator FlyUpRoutine()
        {
            yield return new WaitForSeconds(0.5f);
            LookAtTarget(Transform.TransformPoint(new Vector3(0f, 50f, 5f)));
            interactable = false;
            if (navMeshAgent is not null)
            {
                navMeshAgent.IsStopped = true;
                navMeshAgent.Enabled = false;
            }
            animator?.SetTrigger(WumbletAnimation.FlyUpTrigger);
            var v = new Vector3(1.5f, 0f, 0f);
            var a = new Vector3(-0.2f, 1f, 0f);
            while (true)
            {
                v += a * Time.DeltaTime;
                v.Y = MathF.Min(v.Y, 2f);
                v.X = MathF.Max(v.X, 0f);
                Transform.Position += v * Time.DeltaTime;
                if (!flyUpFadeRequested && camera is not null && camera.WorldToScreenPoint(Transform.Position).Y > 0.6f * Screen.Height)
                {
                    flyUpFadeRequested = true;
                    GameController.Instance?.Fade(new Color(1f, 1f, 1f, 0f), new Color(1f, 1f, 1f, 1f), 2f, SceneLoader.LoadNextUnlockedLevel);
                }
                yield return null;
            }
        }

        public void CrawlToHole(Vector3 holePos)
        {
            if (navMeshAgent is not null) navMeshAgent.Enabled = false;
            StartCoroutine(CrawlRoutine(holePos));
        }

        private IEnumerator CrawlRoutine(Vector3 holePos)
        {
            float t = Time.DeltaTime;
            var start = Transform.Rotation;
            var toHole = holePos - Transform.Position;
            toHole.Y = 0f;
            var target = toHole.LengthSquared() > 1e-8f ? Quat.LookRotation(Vector3.Normalize(toHole)) : start;
            float duration = Quat.Angle(start, target) / 180f;
            while (t < duration)
            {
                Transform.Rotation = Quaternion.Slerp(start, target, t / duration);
                animator?.SetFloat(speedHash, 2f);
                animator?.SetFloat(walkAnimSpeedMultiplierHash, 1f);
                t += Time.DeltaTime;
                yield return null;
            }
            Transform.Rotation = target;
            t = Time.DeltaTime;
            var up = Vec3.Up;
            float dist = Vector3.Distance(holePos, Transform.Position);
            var b = (dist > 1e-5f ? Vector3.Normalize(holePos - Transform.Position) : Vector3.Zero) * (dist - 1f);
            var pivot = Transform.Position - up;
            SetShadowActive(false);
            while (t < 1f)
            {
                Transform.Position = pivot + Vec3.Slerp(up, b, t);
                animator?.SetFloat(speedHash, 2f);
                animator?.SetFloat(walkAnimSpeedMultiplierHash, 1f);
                var e = Transform.EulerAngles;
                Transform.EulerAngles = new Vector3(90f * t, e.Y, e.Z);
                t += Time.DeltaTime;
                yield return null;
            }
            t = Time.DeltaTime;
            var dropStart = pivot + b;
            GameController.Instance?.Fade(new Color(1f, 1f, 1f, 0f), new Color(1f, 1f, 1f, 1f), 2f, SceneLoader.LoadNextUnlockedLevel);
            while (t < 1f)
            {
                Transform.Position = dropStart + new Vector3(0f, -3f, 0f) * t;
                animator?.SetFloat(speedHash, 2f);
                animator?.SetFloat(walkAnimSpeedMultiplierHash, 1f);
                t += Time.DeltaTime;
                yield return null;
            }
        }
    }
}
