/*
 * Lets a finger hold and throw a dot. A press makes the body kinematic and starts two coroutines:
 * one samples the finger's speed from inputPos, the other puts the dot under inputPos each frame,
 * while drag events merely update inputPos. Release hands the last sampled speed to the body, and
 * CancelInput lets go without a throw. Both coroutines run only while the id they were started
 * with equals the matching counter field, so raising a counter ends the loop.
 */
using Tallowick.Core;
using System.Collections;
using System.Numerics;
using System.Text;
using Tallowick.Audio;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Tallowick.DotsTransition
{
    /// <summary>
    /// Grabbing, dragging and flicking a dot: while held the dot is kinematic and follows the finger; on release it flies
    /// on with the finger's measured speed (continuous collision until its next hit).
    /// </summary>
    public sealed class DragDot : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, ICollisionHandler2D
    {
        public const string dotTapStringPrefix = "velk_ui_dots_0";
        public const string dotTapStringSufix = "_stub";
        public const string HoldLoop = "dot_tap_hold_loop";
        public const float MeasureInterval = 0.05f;

        /// <summary>The share of the finger's velocity given to a dot while it is dragged.</summary>
        public const float ChaosIndex = 0.5f;

        /// <summary>The camera the dots are seen through (set when the base dots are made).</summary>
        public static Camera? DotsCamera
        {
            // Held in the current app context rather than a static field, so the value belongs to
            // that context; it is null until a camera has been set there.
            get => Tallowick.Core.AppRuntimeContext.Current.GetInstance<DotsCameraSlot>()?.Camera;
            set => Tallowick.Core.AppRuntimeContext.Current.SetInstance(new DotsCameraSlot { Camera = value });
        }

        /// <summary>
        /// Gives the dots camera a type of its own to be looked up by in the context, and lets a
        /// null camera be stored.
        /// </summary>
        private sealed class DotsCameraSlot { public Camera? Camera; }

        /// <summary>
        /// Silences the tap and the hold loop at press time only; release stops the loop
        /// regardless.
        /// </summary>
        public bool playSfx = true;
        public Rigidbody2D? rgdb2D;
        public bool flicked;
        /// <summary>
        /// Finger speed in screen pixels per second; multiply by UnitsPerPixel before giving it to
        /// a body.
        /// </summary>
        public Vector2 inputVelocity;
        public int measureInputVelocityID;
        public Vector2 inputPos;
        public AudioSourceAsset? dotsAudioSource;
        private readonly StringBuilder dotTapString = new(24);
        public bool dragging;
        public int dragRoutineID;

        protected override void Start()
        {
            // OnPointerDown repeats this lookup, so a press that comes before Start still finds
            // the body.
            rgdb2D ??= GetComponent<Rigidbody2D>();
            if (this.App().GetInstance<UIDotsController>() is { } dots) dotsAudioSource = dots.DotsEffectView?.dotsAudioSource;
        }

        private static bool Interactive => UIDotsController.InteractionEnabled;

        /// <summary>
        /// The interaction switch is checked only in these event handlers; the Vector2 overloads
        /// work regardless of it, which OnDisable relies on.
        /// </summary>
        public void OnPointerDown(PointerEventData eventData) { if (Interactive) OnPointerDown(eventData.Position); }
        public void OnDrag(PointerEventData eventData) { if (Interactive) OnDrag(eventData.Position); }
        public void OnPointerUp(PointerEventData eventData)
        {
            if (!Interactive) { dragRoutineID++; return; }
            OnPointerUp(eventData.Position);
        }

        public void OnPointerDown(Vector2 screenPos)
        {
            rgdb2D ??= GetComponent<Rigidbody2D>();
            inputPos = screenPos;
            StartMeasuringInputVelocity();
            if (rgdb2D is not null)
            {
                rgdb2D.BodyType = RigidbodyType2D.Kinematic;
                rgdb2D.Velocity = Vector2.Zero;
            }
            if (dotsAudioSource is { } sounds)
            {
                // The Math.Max keeps the range from being empty when the bank has no assets. A
                // draw of 3 gives the name "velk_ui_dots_03_stub".
                int n = Rng.Range(0, Math.Max(1, sounds.Assets.Count));
                dotTapString.Clear().Append(dotTapStringPrefix).Append(n).Append(dotTapStringSufix);
                if (playSfx)
                {
                    sounds.Play(dotTapString.ToString());
                    sounds.Play(HoldLoop);
                }
            }
            // The new id also retires a drag loop left from an earlier press, so two loops never
            // move the dot at once.
            StartCoroutine(DragRoutine(++dragRoutineID));
            if (this.App().GetInstance<UIDotsController>() is { } dots && !dots.DraggedDots.Contains(this))
                dots.DraggedDots.Add(this);
        }

        public void OnDrag(Vector2 screenPos) => inputPos = screenPos;

        public void OnPointerUp(Vector2 screenPos)
        {
            inputPos = screenPos;
            if (rgdb2D is not null)
            {
                rgdb2D.BodyType = RigidbodyType2D.Dynamic;
                rgdb2D.CollisionDetectionMode = CollisionDetectionMode2D.Continuous;
                // Must run before StopMeasuringInputVelocity, which zeroes inputVelocity. A
                // release before the first 0.05 s sample therefore gives no throw, and the dot
                // simply falls.
                rgdb2D.Velocity = inputVelocity * UnitsPerPixel;
            }
            flicked = true;
            StopMeasuringInputVelocity();
            dotsAudioSource?.Stop(HoldLoop, 0.3f);
            dragging = false;
            dragRoutineID++;
            if (this.App().GetInstance<UIDotsController>() is { } dots) dots.DraggedDots.Remove(this);
        }

        /// <summary>
        /// Leaves flicked and the controller's DraggedDots list untouched, unlike OnPointerUp.
        /// </summary>
        public void CancelInput()
        {
            if (rgdb2D is not null)
            {
                rgdb2D.BodyType = RigidbodyType2D.Dynamic;
                rgdb2D.Velocity = Vector2.Zero;
            }
            StopMeasuringInputVelocity();
            dotsAudioSource?.Stop(HoldLoop, 0.3f);
            dragging = false;
            dragRoutineID++;
        }

        public void StopMeasuringInputVelocity()
        {
            measureInputVelocityID++;
            inputVelocity = Vector2.Zero;
        }

        public void OnCollisionEnter2D(Collision2D collision)
        {
            if (flicked && rgdb2D is not null) rgdb2D.CollisionDetectionMode = CollisionDetectionMode2D.Discrete;
        }

        protected override void OnDisable()
        {
            // A disabled dot gets no further pointer events, so the hold is ended here with the
            // last known finger position.
            if (dragging) OnPointerUp(inputPos);
        }

        /// <summary>World units per screen pixel of the dots camera.</summary>
        private static float UnitsPerPixel => DotsCamera is { } cam ? cam.OrthographicSize / Math.Max(1, Screen.Height) : 0.01f;

        private void StartMeasuringInputVelocity() => StartCoroutine(MeasureRoutine(++measureInputVelocityID));

        private IEnumerator MeasureRoutine(int id)
        {
            inputVelocity = Vector2.Zero;
            var last = inputPos;
            while (id == measureInputVelocityID)
            {
                yield return new WaitForSeconds(MeasureInterval);
                // The id may change during the wait; without this second check a late sample would
                // overwrite the zero set by StopMeasuringInputVelocity.
                if (id != measureInputVelocityID) yield break;
                // Moving 30 pixels in one interval gives 30 * 20 = 600 pixels per second.
                inputVelocity = (inputPos - last) * (1f / MeasureInterval);
                last = inputPos;
            }
        }

        private IEnumerator DragRoutine(int id)
        {
            dragging = true;
            while (id == dragRoutineID)
            {
                if (rgdb2D is not null) rgdb2D.Velocity = ChaosIndex * inputVelocity * UnitsPerPixel;
                if (DotsCamera is { } cam)
                {
                    // The third component is the depth from camera to dot: with the camera at z
                    // -10 and the dot at z 0 it is 10.
                    var world = cam.ScreenToWorldPoint(new Vector3(inputPos, -cam.Transform.Position.Z + Transform.Position.Z));
                    Transform.Position = new Vector3(world.X, world.Y, Transform.Position.Z);
                    // Body and transform are moved together so that physics sees the dot where it
                    // is drawn.
                    if (rgdb2D is not null) rgdb2D.Position = new Vector2(world.X, world.Y);
                }
                yield return null;
            }
        }
    }
}
