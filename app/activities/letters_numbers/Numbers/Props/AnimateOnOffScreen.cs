/*
 * Slides a prop from one point around the screen to another when its animation calls
 * StartAnimation with an index into AnimationInformation. Awake finds the camera and works out the
 * padded extents, Start notes the home, StartAnimation settles which home applies and starts the
 * Move coroutine, and Move asks Point for both ends. transformPosition is the home that they
 * share. A press of Next raises nextButtonActive, which the running move or, failing that, the
 * next StartAnimation takes down.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.RUR123
{
    /// <summary>
    /// Moves a prop between points at the screen's edges (or its home) whenever its own animation asks for a move by
    /// index; in the number scenes Next ends a move where it is and the end-of-move callbacks never run.
    /// </summary>
    public sealed class AnimateOnOffScreen : Behaviour
    {
        /// <summary>One move: its length, its progress curve over normalised time, and where it goes from and to.</summary>
        public sealed class AnimationInfo
        {
            /// <summary>Points around the reference: the screen's corners and edge middles (padded), or the prop's home.</summary>
            public enum ScreenPosition
            {
                /// <summary>
                /// The names with two parts take both coordinates from the reference and the screen
                /// edges; top, left, right and bottom take one from an edge and the other from the
                /// home.
                /// </summary>
                topLeft = 0, topCenter = 1, topRight = 2, middleLeft = 3, middleCenter = 4, middleRight = 5,
                bottomLeft = 6, bottomCenter = 7, bottomRight = 8, top = 9, left = 10, right = 11, bottom = 12, transformPosition = 13,
            }

            public string AnimationName = "";
            public float AnimationLength = 1f;
            public AnimationCurve curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
            public ScreenPosition fromPosition;
            public ScreenPosition toPosition;
            /// <summary>
            /// Lets the end-of-move callbacks run outside the 123 scenes; Move itself does not
            /// change the home.
            /// </summary>
            public bool SetPositionAtEndOfAnimation;
        }

        public AnimationInfo[] AnimationInformation = Array.Empty<AnimationInfo>();
        public Animator? animator;
        public Vector3 transformPosition;
        public Vector3 animateFromPosition, animateToPosition;
        public float cameraHorizontalExtents, cameraVerticalextents;
        public float cameraExtentPadding = 2f;
        public Camera? camera;
        public Transform? cameraTransform;
        public bool checkedForPosition, is123Scene, nextButtonActive, positionHasMoved;
        public readonly List<Action> animationOnOffScreenCallBack = new();
        private Coroutine? move;
        private Button? nextButton;
        private Transform? reference;

        protected override void Awake()
        {
            nextButton = GameObject.Find("Button_Next")?.GetComponent<Button>();
            nextButton?.OnClick.AddListener(NextButtonPressed);
            var presentation = GameObject.Find("Camera (LetterPresentationManager)")?.GetComponent<Camera>();
            camera = presentation ?? Camera.Main;
            cameraTransform = camera?.Transform;
            // With the presentation camera the edges are measured around the prop itself,
            // otherwise around the main camera.
            reference = presentation is not null ? Transform : cameraTransform;
            float size = camera?.OrthographicSize ?? 5f;
            cameraVerticalextents = size + cameraExtentPadding;
            // Scales the height by the screen's aspect: size 5 and padding 2 at 1920 by 1080 give
            // 7 up and about 12.4 across. Point adds the padding once more. The Max keeps a height
            // of 0 from dividing.
            cameraHorizontalExtents = (size + cameraExtentPadding) * Screen.Width / Math.Max(1, Screen.Height);
            animator = GetComponent<Animator>();
            is123Scene = Runtime.Scenes.ActiveScene.Name.Contains("123", StringComparison.Ordinal);
        }

        protected override void Start() => transformPosition = Transform.Position;

        protected override void OnDestroy() => nextButton?.OnClick.RemoveListener(NextButtonPressed);

        public void SetStartPosition(Vector3 position) => transformPosition = position;

        public void NextButtonPressed()
        {
            // Presses count only while a NumberQuantityController object is in the scene.
            if (GameObject.Find("NumberQuantityController") is null) return;
            nextButtonActive = true;
            animator?.SetTrigger("ToIdle");
            positionHasMoved = true;
        }

        /// <summary>The point of a screen position (padded screen edges around the reference, or the home).</summary>
        public Vector3 Point(AnimationInfo.ScreenPosition p)
        {
            var r = reference?.Position ?? Vector3.Zero;
            float m = cameraExtentPadding;
            float l = r.X - cameraHorizontalExtents - m, rt = r.X + cameraHorizontalExtents + m;
            float t = r.Y + cameraVerticalextents + m, b = r.Y - cameraVerticalextents - m;
            var h = transformPosition;
            var xy = p switch
            {
                AnimationInfo.ScreenPosition.topLeft => new Vector2(l, t),
                AnimationInfo.ScreenPosition.topCenter => new Vector2(r.X, t),
                AnimationInfo.ScreenPosition.topRight => new Vector2(rt, t),
                AnimationInfo.ScreenPosition.middleLeft => new Vector2(l, r.Y),
                AnimationInfo.ScreenPosition.middleCenter => new Vector2(r.X, r.Y),
                AnimationInfo.ScreenPosition.middleRight => new Vector2(rt, r.Y),
                AnimationInfo.ScreenPosition.bottomLeft => new Vector2(l, b),
                AnimationInfo.ScreenPosition.bottomCenter => new Vector2(r.X, b),
                AnimationInfo.ScreenPosition.bottomRight => new Vector2(rt, b),
                AnimationInfo.ScreenPosition.top => new Vector2(h.X, t),
                AnimationInfo.ScreenPosition.left => new Vector2(l, h.Y),
                AnimationInfo.ScreenPosition.right => new Vector2(rt, h.Y),
                AnimationInfo.ScreenPosition.bottom => new Vector2(h.X, b),
                _ => new Vector2(h.X, h.Y),
            };
            // The depth stays that of the home.
            return new Vector3(xy, h.Z);
        }

        /// <summary>Called by the prop's animation: the move of that index starts (from its home).</summary>
        public void StartAnimation(int index)
        {
            bool isMove = false;
            // Reached with the flag still up when no move was running to take it down. The bird
            // goes back to its home; another prop makes the place where it stands its home.
            if (nextButtonActive)
            {
                nextButtonActive = false;
                positionHasMoved = false;
                if (GameObject.Name.Contains("bird", StringComparison.OrdinalIgnoreCase)) Transform.Position = transformPosition;
                else transformPosition = Transform.Position;
                checkedForPosition = true;
            }
            if (!checkedForPosition)
            {
                transformPosition = Transform.Position;
                checkedForPosition = true;
            }
            // Still set when Next broke off a running move, since only the branch above clears it;
            // the prop then goes on from where it stopped, and isMove lets an older move be
            // stopped below.
            if (positionHasMoved)
            {
                transformPosition = Transform.Position;
                isMove = true;
            }
            // An index outside the array starts nothing, though the home may already have changed
            // above.
            if (index < 0 || index >= AnimationInformation.Length) return;
            if (is123Scene && isMove && move is not null) StopCoroutine(move);
            move = StartCoroutine(Move(AnimationInformation[index]));
        }

        private IEnumerator Move(AnimationInfo info)
        {
            Transform.Position = transformPosition;
            animateFromPosition = Point(info.fromPosition);
            animateToPosition = Point(info.toPosition);
            // A length of 0 becomes a thousandth of a second, so the division below stays finite.
            float elapsed = 0f, length = MathF.Max(1e-3f, info.AnimationLength);
            while (elapsed / length < 1f)
            {
                yield return WaitForEndOfFrame.Instance;
                // Checked before the step, so the prop stays where it is and both the final
                // placing and the callbacks are skipped.
                if (nextButtonActive) { nextButtonActive = false; yield break; }
                elapsed += Time.DeltaTime;
                Transform.Position = animateFromPosition + (animateToPosition - animateFromPosition) * Math.Clamp(info.curve.Evaluate(elapsed / length), 0f, 1f);
            }
            // The last step can fall past the end and the curve need not end at 1, so the target
            // is set exactly.
            Transform.Position = animateToPosition;
            // Runs over a copy, so a callback may change the list.
            if (info.SetPositionAtEndOfAnimation && animationOnOffScreenCallBack.Count > 0 && !is123Scene)
                foreach (var callback in animationOnOffScreenCallBack.ToArray()) callback();
        }
    }
}
