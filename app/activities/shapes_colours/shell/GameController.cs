using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.App.Character;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>
    /// Drives one level of shapes and colours: builds the level from its asset, pans the camera in from the left, walks
    /// the title character on, and fades in from white. The level kinds and the title character then use it for the
    /// fader (with the activity's last-level test), camera transitions, balloons and the scripted level endings.
    /// </summary>
    public sealed class GameController : Behaviour
    {
        public delegate void AnimationEndDelegate();

        public static readonly Color ClearWhite = new(1f, 1f, 1f, 0f);

        private sealed class Statics
        {
            public LevelParameters? levelParametersToLoad;
        }

        public LevelParameters? levelParameters;
        public Image? faderImage;
        public AudioClip? knockDownDiskAudioClip;
        public Vector3 trapDoorPos;
        public bool fadeIn = true;
        public bool usedInAddressableScene;
        public string addressablePath = "";
        public string assetBundleName = "";
        public string assetBundlePath = "";
        public float wumbletWalkInXPosNormalized = 0.1f;
        private int fadeRun;
        private int cameraTransitionRun;

        private static Statics S => AppRuntimeContext.Current.GetOrAdd(() => new Statics());

        /// <summary>The level the shell hands over before it creates the level scene; never cleared.</summary>
        public static LevelParameters? levelParametersToLoad { get => S.levelParametersToLoad; set => S.levelParametersToLoad = value; }

        public static GameController? Instance => AppRuntimeContext.CurrentOrNull?.GetInstance<GameController>();
        /// <summary>The instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static GameController? In(Wumblet.App.Core.AppRuntimeContext context) => context.GetInstance<GameController>();

        /// <summary>The fader's colour now (transparent when the fader is hidden).</summary>
        public Color FadeColor => faderImage is { } f && f.GameObject.ActiveInHierarchy ? f.Color : ClearWhite;

        protected override void Awake() => this.App().SetInstance(this);

        protected override void OnDestroy() => AppRuntimeContext.CurrentOrNull?.ClearInstance(this);

        protected override void Start()
        {
            if (usedInAddressableScene) addressablePath = "ShapesAndColoursCommon/Prefabs/GameObjects/";
            assetBundleName = ShapesContent.BundleName;
            assetBundlePath = ShapesContent.BundlePath;
            if (levelParametersToLoad is not null) levelParameters = levelParametersToLoad;
            if (levelParameters is not null) levelParameters.App = this.App();
            levelParameters?.BuildLevel();
            CameraPan();
            if (fadeIn) Fade(Color.White, ClearWhite, 2f, null);
            else fadeIn = true;
        }

        private void CameraPan()
        {
            var cam = MainCamera.In(this.App())?.camera;
            if (cam is null) return;
            var target = new CameraSettings(cam);
            cam.Transform.Position += new Vector3(-6f, 0f, 0f);
            if (WumbletController.In(this.App()) is { } w)
            {
                w.GameObject.SetActive(false);
                w.Transform.Position = LeftFloorPoint() + new Vector3(-2f, 0f, 0f);
            }
            TransitionCameraSettings(cam, target, 4f, WumbletWalkIn);
        }

        private Vector3 LeftFloorPoint() => CameraFrustrum.In(this.App())?.GetLeftFloorPoint(0f) ?? Vector3.Zero;

        private Vector3 RightFloorPoint() => CameraFrustrum.In(this.App())?.GetRightFloorPoint(0f) ?? Vector3.Zero;

        /// <summary>Places the title character at the left of the floor and walks it in; then the level's walk-in step.</summary>
        public void WumbletWalkIn()
        {
            var w = WumbletController.In(this.App());
            if (w is null)
            {
                levelParameters?.OnWumbletWalkedIn();
                return;
            }
            w.GameObject.SetActive(true);
            var l = LeftFloorPoint();
            var r = RightFloorPoint();
            w.Transform.Position = l + new Vector3(-2f, 0f, 0f);
            w.Agent?.Warp(w.Transform.Position);
            var destination = l + (r - l) * Mathx.Clamp01(wumbletWalkInXPosNormalized) + new Vector3(2f, 0f, 0f);
            w.SetDestination(destination, () => levelParameters?.OnWumbletWalkedIn());
        }

        public void Fade(Color fromColor, Color toColor, float duration, AnimationEndDelegate? callback) => Fade(fromColor, toColor, duration, callback, 0f);

        /// <summary>
        /// Fades the fader image. A fade to opaque first asks the shell whether a level follows; without one the activity
        /// completes instead and nothing fades.
        /// </summary>
        public void Fade(Color fromColor, Color toColor, float duration, AnimationEndDelegate? callback, float delay)
        {
            if (toColor.A > 0.99f && ShapesColorsController.Existing is { } shell && !shell.HasNextLevel())
            {
                shell.CompleteGame();
                return;
            }
            StartCoroutine(FadeRoutine(fromColor, toColor, duration, callback, delay));
        }

        private IEnumerator FadeRoutine(Color from, Color to, float duration, AnimationEndDelegate? callback, float delay)
        {
            int run = ++fadeRun;
            if (delay > 0f) yield return new WaitForSeconds(delay);
            if (run != fadeRun) yield break;
            faderImage?.GameObject.SetActive(true);
            for (float t = 0f; t < duration && run == fadeRun; t += Time.DeltaTime)
            {
                if (faderImage is not null) faderImage.Color = Color.Lerp(from, to, Mathx.Clamp01(t / duration));
                yield return null;
            }
            if (run != fadeRun) yield break;
            if (faderImage is not null)
            {
                faderImage.Color = to;
                faderImage.GameObject.SetActive(to.A != 0f);
            }
            callback?.Invoke();
        }

        /// <summary>Eases the camera to the target settings; a newer transition ends an older one without its callback.</summary>
        public void TransitionCameraSettings(Camera camera, CameraSettings targetCameraSettings, float duration, AnimationEndDelegate? callback) =>
            StartCoroutine(CameraRoutine(camera, targetCameraSettings, duration, callback));

        private IEnumerator CameraRoutine(Camera camera, CameraSettings target, float duration, AnimationEndDelegate? callback)
        {
            int run = ++cameraTransitionRun;
            var start = new CameraSettings(camera);
            var startRot = Quat.Euler(start.eulerAngles);
            var targetRot = Quat.Euler(target.eulerAngles);
            for (float t0 = 0f; t0 < duration; t0 += Time.DeltaTime)
            {
                if (run != cameraTransitionRun || !camera.Exists()) yield break;
                float u = Tween.QuadInOut(t0, 0f, 1f, duration);
                float c = Mathx.Clamp01(u);
                camera.Transform.Position = start.position + (target.position - start.position) * c;
                camera.Transform.Rotation = Quat.Nlerp(startRot, targetRot, Mathx.Clamp01(MathF.Pow(MathF.Max(u, 0f), 1.5f)));
                camera.OrthographicSize = Mathx.Lerp(start.orthographicSize, target.orthographicSize, c);
                camera.FieldOfView = Mathx.Lerp(start.fieldOfView, target.fieldOfView, c);
                camera.NearClipPlane = Mathx.Lerp(start.nearClipPlane, target.nearClipPlane, c);
                camera.FarClipPlane = Mathx.Lerp(start.farClipPlane, target.farClipPlane, c);
                yield return null;
            }
            if (run != cameraTransitionRun || !camera.Exists()) yield break;
            camera.Transform.Position = target.position;
            camera.Transform.Rotation = targetRot;
            camera.OrthographicSize = target.orthographicSize;
            camera.FieldOfView = target.fieldOfView;
            camera.NearClipPlane = target.nearClipPlane;
            camera.FarClipPlane = target.farClipPlane;
            callback?.Invoke();
        }

        public Balloon SpawnBalloon(Transform anchorParent) => SpawnBalloon(anchorParent, Rng.Range(0, 7));

        /// <summary>A new balloon tied under the anchor (keeping its local placement), in that colour, registered with the level.</summary>
        public Balloon SpawnBalloon(Transform anchorParent, int colorIndex)
        {
            var b = Balloon.Create(anchorParent); // tied where it inflates: the body starts at the anchor
            CloneObjectsController.In(this.App()).AddClone(b.GameObject);
            b.SetColor(colorIndex);
            return b;
        }

        // ----- Level endings -----

        private static Color White => Color.White;

        private void FadeOutToNextLevel() => Fade(ClearWhite, White, 2f, SceneLoader.LoadNextUnlockedLevel);

        /// <summary>The shape-sorter's trap door: the shape in the hole sinks and spins away, and the character crawls in after it.</summary>
        public void TrapDoorLevelEnd(Hole hole) => StartCoroutine(TrapDoorRoutine(hole));

        private IEnumerator TrapDoorRoutine(Hole hole)
        {
            hole.diskPlatform?.GameObject.SetActive(false);
            if (hole.content.Count == 0) yield break;
            var shape = hole.content[0];
            var start = shape.Transform.Position;
            trapDoorPos = start;
            var startEuler = shape.Transform.EulerAngles;
            for (float t = 0f; t < 1f; t += Time.DeltaTime)
            {
                float u = Mathx.Clamp01(Tween.QuadIn(t, 0f, 1f, 1f));
                if (!shape.Exists()) break;
                shape.Transform.Position = start + new Vector3(0f, -2f * u, 0f);
                shape.Transform.EulerAngles = startEuler + new Vector3(0f, 360f * u, 0f);
                yield return null;
            }
            if (shape.Exists()) shape.GameObject.SetActive(false);
            var door = ShapesTemplates.Instantiate(ShapesTemplates.TrapDoorSpinning);
            CloneObjectsController.In(this.App()).AddClone(door);
            door.Transform.Position = hole.SnapTarget.Position;
            yield return new WaitForSeconds(2f);
            WalkToTrapDoor(start);
        }

        /// <summary>The bucket levels' trap door: it opens where the bucket stood and the character crawls in.</summary>
        public void BucketTrapdoorLevelEnd(Vector3 bucketPos) => StartCoroutine(BucketTrapdoorRoutine(bucketPos));

        private IEnumerator BucketTrapdoorRoutine(Vector3 bucketPos)
        {
            var door = ShapesTemplates.Instantiate(ShapesTemplates.TrapDoorJustOpen);
            CloneObjectsController.In(this.App()).AddClone(door);
            door.Transform.Position = bucketPos;
            trapDoorPos = bucketPos;
            yield return new WaitForSeconds(2f);
            WalkToTrapDoor(bucketPos);
        }

        private void WalkToTrapDoor(Vector3 at)
        {
            var w = WumbletController.In(this.App());
            if (w is null || !w.GameObject.ActiveInHierarchy)
            {
                Log.Error("GameController::TrapDoorLevelEnd - wumblet is inactive; the level moves on without it");
                FadeOutToNextLevel();
                return;
            }
            w.SetDestination(at, CrawlInHole);
            w.interactable = false;
        }

        private void CrawlInHole()
        {
            Log.Info("Crawling to hole");
            WumbletController.In(this.App())?.CrawlToHole(trapDoorPos);
        }

        /// <summary>The colour-pattern ending: the camera goes to the disk, it wobbles, and the character knocks it away.</summary>
        public void ColorPatternsLevelEnd(Shape shape) => StartCoroutine(ColorPatternsRoutine(shape));

        private IEnumerator ColorPatternsRoutine(Shape shape)
        {
            CameraToShape(shape);
            yield return new WaitForSeconds(2f);
            if (!shape.Exists()) { FadeOutToNextLevel(); yield break; }
            if (shape.GetComponent<Collider>() is { } col) col.Enabled = true;
            var body = shape.GetComponent<Rigidbody>() ?? shape.AddComponent<Rigidbody>();
            body.IsKinematic = false;
            var shadow = shape.shadowRenderer?.GameObject;
            shadow?.Transform.SetParent(null, true);
            AudioManager.In(this.App()).PlayClip(knockDownDiskAudioClip);
            body.AddForceAtPosition(Vec3.Right * 0.5f, shape.Transform.Position + Vec3.Right + Vec3.Up, ForceMode.Impulse);
            yield return new WaitForSeconds(0.25f);
            body.AddForceAtPosition(Vec3.Left, shape.Transform.Position + Vec3.Right + Vec3.Up, ForceMode.Impulse);
            yield return new WaitForSeconds(0.75f);
            shadow?.SetActive(false);
            if (WumbletController.In(this.App()) is { } w)
            {
                w.GameObject.SetActive(true);
                w.CharacterAnimator?.SetTrigger("HitTheBall");
                w.Transform.Position = shape.Transform.Position;
                w.Transform.EulerAngles = new Vector3(0f, shape.Transform.EulerAngles.Y + 180f, 0f);
                w.Transform.Position -= w.Transform.Forward * 2.305f;
            }
            body.AddForceAtPosition(Vec3.Back * 7f + Vec3.Right, shape.Transform.Position + Vec3.Up * 2.5f, ForceMode.Impulse);
            body.AddTorque(Vec3.Back * 10f, ForceMode.Impulse);
            yield return new WaitForSeconds(2f);
            FadeOutToNextLevel();
        }

        private void CameraToShape(Shape shape)
        {
            var cam = MainCamera.In(this.App())?.camera;
            if (cam is null) return;
            var target = new CameraSettings(cam) { orthographicSize = CloseUpSize };
            target.position = new Vector3(shape.Transform.Position.X, target.position.Y, target.position.Z);
            if (cam.Orthographic && levelParameters is { } level) target = KeepInView(cam, target, PatternBounds(level));
            TransitionCameraSettings(cam, target, 2f, null);
        }

        /// <summary>The orthographic size the pattern endings close in to, where the whole pattern still fits.</summary>
        public const float CloseUpSize = 5f;

        /// <summary>Share of the view's half-width and half-height kept clear round the pattern in a close-up.</summary>
        public const float CloseUpMargin = 0.08f;

        /// <summary>Room above a pattern's spots that stays in view: the title character comes up behind the last one.</summary>
        public const float CloseUpHeadroom = 2.6f;

        /// <summary>Corners of the boxes of every spot of the level and of what lies in it, raised by the headroom.</summary>
        private static List<Vector3> PatternBounds(LevelParameters level)
        {
            var points = new List<Vector3>();
            foreach (var hole in level.holes)
            {
                if (!hole.Exists()) continue;
                var box = new Bounds(hole.Transform.Position, Vector3.Zero);
                foreach (var r in hole.GetComponentsInChildren<Renderer>()) box.Encapsulate(r.Bounds);
                foreach (var item in hole.content)
                    if (item.Exists())
                        foreach (var r in item.GetComponentsInChildren<Renderer>()) box.Encapsulate(r.Bounds);
                var lo = box.Min;
                var hi = box.Max + new Vector3(0f, CloseUpHeadroom, 0f);
                for (int k = 0; k < 8; k++)
                    points.Add(new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z));
            }
            return points;
        }

        /// <summary>
        /// The close-up of an orthographic camera, adjusted so every point stays inside the view (with the margin): the
        /// size grows from the close-up's where the points would not fit at the window's shape, and the camera slides
        /// sideways and along its up axis only as far as needed to bring them in, never turning.
        /// </summary>
        public static CameraSettings KeepInView(Camera camera, CameraSettings target, IReadOnlyList<Vector3> points)
        {
            if (points.Count == 0) return target;
            var rotation = Quat.Euler(target.eulerAngles);
            var right = Vector3.Transform(Vec3.Right, rotation);
            var up = Vector3.Transform(Vec3.Up, rotation);
            float widen = camera.OrthographicSize > 0f ? camera.EffectiveOrthographicSize / camera.OrthographicSize : 1f;
            float aspect = camera.Aspect > 0f ? camera.Aspect : 16f / 9f;
            float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
            foreach (var p in points)
            {
                var d = p - target.position;
                float x = Vector3.Dot(d, right), y = Vector3.Dot(d, up);
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            }
            float keep = 1f - CloseUpMargin;
            float needed = MathF.Max((maxX - minX) * 0.5f / (aspect * keep), (maxY - minY) * 0.5f / keep) / widen;
            float size = MathF.Max(target.orthographicSize, needed);
            float halfW = size * widen * aspect * keep, halfH = size * widen * keep;
            // The view's centre moves (in the camera's own right and up) to the nearest place where every point fits.
            float cx = Mathx.Clamp(0f, maxX - halfW, minX + halfW);
            float cy = Mathx.Clamp(0f, maxY - halfH, minY + halfH);
            return new CameraSettings(target) { orthographicSize = size, position = target.position + right * cx + up * cy };
        }

        /// <summary>
        /// A level that cannot be finished moves on: the fade to the next level, started on the next frame so that the
        /// level scene's own fade-in (begun after the build) does not end it.
        /// </summary>
        public void MoveOnToNextLevel() => StartCoroutine(MoveOnRoutine());

        private IEnumerator MoveOnRoutine()
        {
            yield return null;
            FadeOutToNextLevel();
        }

        /// <summary>The food-pattern ending: the camera goes to the food, it wiggles, and the character eats its way out of it.</summary>
        public void FoodPatternsLevelEnd(Shape shape) => StartCoroutine(FoodPatternsRoutine(shape));

        private IEnumerator FoodPatternsRoutine(Shape shape)
        {
            CameraToShape(shape);
            yield return new WaitForSeconds(2f);
            var food = shape.Exists() ? shape.GetComponent<Food>() : null;
            var w = WumbletController.In(this.App());
            if (food is null || w is null)
            {
                FadeOutToNextLevel();
                yield break;
            }
            w.GameObject.SetActive(true);
            food.Wiggle(2f, 0f);
            w.PlayMunchingSound();
            yield return new WaitForSeconds(1f);
            w.animationOverrideHeadLooks = true;
            w.CharacterAnimator?.SetTrigger(WumbletAnimation.EatOutTrigger);
            yield return null;
            if (food.Exists())
            {
                food.MakeHole();
                w.Transform.Position = food.Transform.Position;
                w.Transform.EulerAngles = food.Transform.EulerAngles + new Vector3(0f, 180f, 0f);
                w.Transform.Position += w.Transform.Forward * 2.305f;
            }
            yield return new WaitForSeconds(1f);
            w.animationOverrideHeadLooks = false;
            w.LookAround(0f);
            FadeOutToNextLevel();
        }

        /// <summary>The bridge ending: the character walks onto the bridge, crosses it to the treat, and eats its way through.</summary>
        public void BridgeLevelEndSequence(Vector3 bridgeStartPos, Vector3 bridgeEndPos, Food rewardFood)
        {
            Log.Info("Bridge End Level Sequence");
            StartCoroutine(BridgeRoutine(bridgeStartPos, rewardFood));
        }

        private IEnumerator BridgeRoutine(Vector3 start, Food food)
        {
            var w = WumbletController.In(this.App());
            if (w is null || !food.Exists())
            {
                FadeOutToNextLevel();
                yield break;
            }
            if (w.Agent is { } agent) agent.Enabled = false;
            w.interactable = false;
            yield return null;
            w.GameObject.SetActive(true);
            w.CharacterAnimator?.SetFloat(WumbletAnimation.Speed, 4f);
            w.CharacterAnimator?.SetFloat(WumbletAnimation.WalkMultiplier, 2f);
            FaceTowards(w.Transform, start);
            w.LookAtTarget(start + Vec3.Up * 0.5f);
            yield return WalkStraight(w.Transform, w.Transform.Position, start);
            var eatAt = food.Transform.Position - Vec3.Right * 2.305f;
            w.Transform.Position = start;
            FaceTowards(w.Transform, eatAt);
            w.LookAtTarget(eatAt + Vec3.Up * 0.5f + Vec3.Right * 5f);
            yield return WalkStraight(w.Transform, start, eatAt);
            w.Transform.Position = eatAt;
            w.CharacterAnimator?.SetTrigger(WumbletAnimation.EatTrigger);
            w.animationOverrideHeadLooks = true;
            if (food.Exists())
            {
                food.Wiggle(2f, 0.5f);
                food.FadeOut(2.5f);
            }
            w.PlayMunchingSound();
            var through = eatAt + Vec3.Right * 4.455f;
            for (float t = 0f; t < 3f; t += Time.DeltaTime)
            {
                w.Transform.Position = Vector3.Lerp(eatAt, through, Mathx.Clamp01(t / 3f));
                yield return null;
            }
            w.Transform.Position = through;
            if (w.GameObject.ActiveInHierarchy)
            {
                w.animationOverrideHeadLooks = false;
                if (Camera.Main is { } main) w.LookAtTarget(main.Transform);
                if (w.Agent is { } a)
                {
                    a.Enabled = true;
                    a.Warp(through);
                }
            }
            FadeOutToNextLevel();
        }

        private static void FaceTowards(Transform t, Vector3 point)
        {
            var d = point - t.Position;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-8f) t.Rotation = Quat.LookRotation(Vector3.Normalize(d));
        }

        /// <summary>Moves straight from one point to another at four units a second, frame by frame.</summary>
        private static IEnumerator WalkStraight(Transform t, Vector3 from, Vector3 to)
        {
            float duration = Vector3.Distance(from, to) * 0.25f;
            for (float e = 0f; e < duration; e += Time.DeltaTime)
            {
                t.Position = Vector3.Lerp(from, to, Mathx.Clamp01(e / duration));
                yield return null;
            }
            t.Position = to;
        }

        /// <summary>The pillars' ending: the character walks up to the first pillar and pushes it; the row falls like dominoes.</summary>
        public void DominoLevelEnd(List<Shape> dominoShapes) => StartCoroutine(DominoRoutine(dominoShapes));

        private IEnumerator DominoRoutine(List<Shape> dominoes)
        {
            var w = WumbletController.In(this.App());
            if (w is null || dominoes.Count == 0 || !dominoes[0].Exists())
            {
                FadeOutToNextLevel();
                yield break;
            }
            var first = dominoes[0];
            w.SetDestination(first.Transform.Position + Vec3.Left * 2f + Vec3.Back);
            w.interactable = false;
            while (!w.destinationReached) yield return null;
            w.interactable = true;
            w.SetDestination(first.Transform.Position + Vec3.Left * 0.5f);
            w.interactable = false;
            while (!w.destinationReached) yield return null;
            FaceTowards(w.Transform, first.Transform.Position);
            w.CharacterAnimator?.SetTrigger(WumbletAnimation.HitTheBallSmoothTrigger);
            foreach (var shape in dominoes)
            {
                if (!shape.Exists() || shape.GetComponent<Domino>() is not { } domino) continue;
                if (domino.dragCollider is not null) domino.dragCollider.Enabled = false;
                if (domino.rgdbody is not null) domino.rgdbody.IsKinematic = false;
                if (shape.shadowRenderer?.GetComponent<DynamicShadow>() is { } shadow) shadow.Enabled = true;
            }
            yield return new WaitForSeconds(0.3f);
            if (first.Exists() && first.GetComponent<Domino>()?.rgdbody is { } body)
            {
                body.AddTorque(Vec3.Back * (35f + Rng.Range(0f, 5f)), ForceMode.Impulse);
                body.AddForceAtPosition(Vec3.Right * (15f + Rng.Range(0f, 3f)), first.Transform.Position + Vec3.Up * 10f, ForceMode.Impulse);
            }
            yield return new WaitForSeconds(0.1f);
            w.interactable = true;
            w.SetDestination(w.Transform.Position + Vec3.Back * 2f + Vec3.Right * 2f);
            w.interactable = false;
            yield return null;
            if (dominoes.Count > 1 && dominoes[1].Exists()) w.LookAtTarget(dominoes[1].Transform);
            yield return new WaitForSeconds(1.5f);
            w.LookAround(0f);
            FadeOutToNextLevel();
        }
    }
}
