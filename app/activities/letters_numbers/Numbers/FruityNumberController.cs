/*
 * Runs the fruit counting scene as a chain of coroutines and events. Start reads the number, lays
 * out hidden fruits and parks the character off screen; the end of the number's presentation
 * starts ShowFruits, and that starts EnableFruit for the first fruit. A tap goes through
 * OnFruitReleased to Feed, directly or after a change of row, and the character's finished events
 * bring on the next fruit or Finish. activityState decides which of those events count, and
 * fruitsClicked is both the number of fruits eaten and the index of the next one.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Audio;
using Tallowick.Core;
using Velk.Core.Behaviours;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.RUR123.FruityNumber
{
    /// <summary>
    /// "SCN_123_FruityNumbers": the number is presented, then n fruit outlines; one after another a fruit becomes
    /// whole, the child taps it, its count is said and shown under it, and the title character walks up and eats it,
    /// row by row (off to the right at the end of a row, back in from the left at the next). Then it runs off and
    /// Next is offered.
    /// </summary>
    public sealed class FruityNumberController : NumberActivityController
    {
        public const string SceneName = "SCN_123_FruityNumbers";

        /// <summary>
        /// Must hold at least one factory before Start; the scene builder fills it while the
        /// controller's object is still inactive.
        /// </summary>
        public List<Func<Vector3, GameObject>> fruitsPrefab = new();
        public Button? nextButton;
        /// <summary>
        /// Columns for each number, read at theNumber - 1. The ten entries match the base class,
        /// which admits only the numbers 1 to 10.
        /// </summary>
        public int[] fruitsLayout = { 1, 2, 3, 2, 3, 3, 4, 4, 5, 5 };
        public WumbletBehaviour? wumblet;
        public RectTransform? textNumberDisplayReference;
        public AudioSourceAsset? audioSourceAsset;
        /// <summary>
        /// This list, fruitsList and fruits run in parallel: entry k of each belongs to the fruit
        /// whose index is k.
        /// </summary>
        public readonly List<GameObject> fruitsNumberDisplay = new();
        public readonly List<GameObject> fruitsList = new();
        public int columns, rows;
        public int fruitsClicked;
        public bool numberPresented;
        public float screenWidth;
        public FruitController? currentFruit;
        public float incentiveCounter = 3.5f;
        public Vector3 wumbletOffScreenPosition, wumbletInitialPosition;
        public float delayToShowFruits = 0.5f;
        public bool fruitWiggling;
        public FruitActivityState activityState;
        public bool eating;
        public readonly List<FruitController> fruits = new();
        public int fruitsEaten;
        private Coroutine? wobbleCR;

        protected override void Awake()
        {
            var cam = Camera.Main;
            // Width of the view in world units: the orthographic size is half the view's height,
            // hence the doubling. A size of 5 on a 16:9 screen gives about 17.8, with the edges at
            // about -8.9 and 8.9.
            screenWidth = (float)Screen.Width / Math.Max(1, Screen.Height) * (cam?.OrthographicSize ?? 5f) * 2f;
        }

        protected override void Start()
        {
            // The base takes the payload and sets theNumber, entityCollection and the voice
            // sources, which the presentation and the layout below need. SetupWumblet comes last
            // because it reads the position of the first fruit.
            base.Start();
            this.App().Services.Find<Tallowick.Inputs.IInputRaycastService>()?.SetCamera(Camera.Main);
            StartCoroutine(Presentation());
            LayOutFruits();
            SetupWumblet();
        }

        protected override void OnDisable()
        {
            if (wumblet is null) return;
            wumblet.MoveActionFinished.RemoveListener(WumbletMoveActionFinished);
            wumblet.FoodActionFinished.RemoveListener(WumbletFoodActionFinished);
        }

        private void LayOutFruits()
        {
            // Drawn once for the whole layout, so all the fruits are of one kind.
            var make = fruitsPrefab[Rng.Range(0, fruitsPrefab.Count)];
            columns = fruitsLayout[theNumber - 1];
            // Division rounded up. The number 7 has 4 columns, so (7 + 3) / 4 gives 2 rows, of 4
            // and 3 fruits.
            rows = (theNumber + columns - 1) / columns;
            var s = ActivityMathUtils.GetSpacing(columns, rows, Camera.Main?.OrthographicSize ?? 5f, Screen.Width, Screen.Height);
            float top = 0.3f * s.Y * (rows - 1) - 0.25f * s.Y - 0.6f;
            float m = ActivityMathUtils.GetScaledAdjustMultiplier(new Vector2(2.2f, 1.4f), s);
            for (int row = 0; row < rows; row++)
                for (int col = 0; col < columns; col++)
                {
                    int k = col + columns * row;
                    if (k >= theNumber) break;
                    // Full rows are centred on x = 0: four columns stand at -1.5, -0.5, 0.5 and
                    // 1.5 times the spacing. A shorter last row keeps the same columns and so
                    // starts at the left.
                    var at = new Vector3(s.X * col - 0.5f * s.X * (columns - 1), top - s.Y * row, 0);
                    var go = make(at);
                    // Multiplied, not assigned, because the factory has already given the fruit a
                    // scale of its own.
                    go.Transform.LocalScale *= m;
                    var fruit = go.GetComponent<FruitController>()!;
                    fruit.index = k;
                    fruit.DisableInteraction();
                    fruit.Released.AddListener(OnFruitReleased);
                    fruit.SetTransparencyValue(1f);
                    fruit.SwitchOutline(true);
                    go.SetActive(false);
                    fruits.Add(fruit);
                    fruitsList.Add(go);
                    fruitsNumberDisplay.Add(Label(k, at));
                }
            // Outlines take touches too, since a tap on one makes the fruit in play wobble. Until
            // EnableFruit sets currentFruit, OnFruitReleased ignores them.
            foreach (var f in fruits) f.EnableInteraction();
        }

        private GameObject Label(int k, Vector3 world)
        {
            var parent = textNumberDisplayReference!;
            var t = UIFactory.CreateText(parent.Transform, "Count_" + (k + 1), (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 56, Color.White, new Vector2(120, 90));
            t.Bold = true;
            t.TextMaterial = entityCollection?.entities[selectedNumberIndex].material is { Length: > 0 } look ? look : NumberArt.NumberLooks[0];
            var cam = Camera.Main!;
            var sp = cam.WorldToScreenPoint(world - new Vector3(0, 0.64f, 0));
            float k2 = parent.Rect.Height / Math.Max(1, Screen.Height);
            // Turns screen pixels into canvas units measured from the middle. With a canvas 720
            // high on a screen 1440 high, a point 200 pixels right of the middle lands at 100.
            // This is done once, so the label doesn't follow later movement.
            t.RectTransform.AnchoredPosition = new Vector2((sp.X - Screen.Width / 2f) * k2, (sp.Y - Screen.Height / 2f) * k2);
            var button = t.GameObject.AddComponent<Button>();
            button.TargetGraphic = t;
            button.OnClick.AddListener(() => PlayNumberCountVO(k));
            t.GameObject.SetActive(false);
            return t.GameObject;
        }

        private void SetupWumblet()
        {
            if (wumblet is null || fruitsList.Count == 0) return;
            float y = fruitsList[0].Transform.Position.Y;
            // The screen's edge is at -0.5 of the width, so -0.6 is outside it and -0.45 just
            // inside. KeepStartInView may later move the second point to the right.
            wumbletOffScreenPosition = new Vector3(-0.6f * screenWidth, y, 0);
            wumbletInitialPosition = new Vector3(-0.45f * screenWidth, y, 0);
            wumblet.MoveActionFinished.AddListener(WumbletMoveActionFinished);
            wumblet.FoodActionFinished.AddListener(WumbletFoodActionFinished);
            wumblet.Transform.Position = wumbletOffScreenPosition;
        }

        /// <summary>Room left between the screen's left edge and the tail of the character where it stops.</summary>
        public const float StartMargin = 0.25f;

        /// <summary>
        /// The character's start stays wholly on screen whatever the screen's shape: it stops no further left than its
        /// own body, trailing behind it, allows (a long body would otherwise start half off the left edge).
        /// </summary>
        private void KeepStartInView()
        {
            if (wumblet is null) return;
            float x = wumblet.Transform.Position.X, tail = x;
            // Finds the leftmost drawn point of the character. Renderers with empty bounds are
            // skipped, as their position would count as part of the body.
            foreach (var r in wumblet.GameObject.GetComponentsInChildren<Renderer>())
                if (r.IsDrawing && r.Bounds.Extents != Vector3.Zero) tail = Math.Min(tail, r.Bounds.Min.X);
            float left = -0.5f * screenWidth + (x - tail) + StartMargin;
            // With a width of 17.8 and a tail 1.5 behind the position, left is -8.9 + 1.5 + 0.25 =
            // -7.15, so a start at -8.01 moves there. The cap at 0 keeps a very long body from
            // pushing the start past the middle.
            if (wumbletInitialPosition.X < left) wumbletInitialPosition.X = Math.Min(left, 0f);
        }

        private IEnumerator Presentation()
        {
            PlayNumberCountVO(selectedNumberIndex);
            DisableTextMeshButton();
            yield return new WaitForSeconds(0.75f);
            numberPresented = true;
            // PresentNumberFinished runs inside this routine and starts ShowFruits, so the sound
            // below comes about half a second after the character sets off.
            yield return PresentNumberRoutine();
            yield return new WaitForSeconds(1f);
            audioSourceAsset?.Play(FruitSounds.WumbletAppear);
        }

        public void OnSelectedNumberReleased(GameObject _) { if (numberPresented) PlayNumberCountVO(selectedNumberIndex); }

        public void SetActivityState(FruitActivityState state) => activityState = state;

        public override void PresentNumberFinished()
        {
            base.PresentNumberFinished();
            activityState = FruitActivityState.NumberPresented;
            if (textMeshNumber is not null) textMeshShrinkBehaviour?.SetInitialScale(textMeshNumber.Transform.LocalScale);
            StartCoroutine(ShowFruits());
        }

        private IEnumerator ShowFruits()
        {
            yield return new WaitForSeconds(delayToShowFruits);
            foreach (var f in fruitsList) f.SetActive(true);
            KeepStartInView();
            wumblet?.MoveToPosition(wumbletInitialPosition, false);
            yield return new WaitForSeconds(0.5f);
            StartCoroutine(EnableFruit(fruitsClicked, 1f));
        }

        private IEnumerator EnableFruit(int i, float wait)
        {
            // WumbletFoodActionFinished counts a fruit only in FreeInteraction, so the play must
            // have reached that state before the first tap.
            if (activityState is FruitActivityState.None or FruitActivityState.NumberPresented) activityState = FruitActivityState.FreeInteraction;
            yield return new WaitForSeconds(wait);
            currentFruit = fruits[i];
            currentFruit.SwitchOutline(false);
            audioSourceAsset?.Play(FruitSounds.FruitAppear);
            currentFruit.EnableInteraction();
            Wobble(incentiveCounter);
        }

        private void Wobble(float delay)
        {
            // Only one countdown may be pending; a new request replaces the old one.
            if (wobbleCR is not null) StopCoroutine(wobbleCR);
            wobbleCR = StartCoroutine(WobbleCountdown(delay));
        }

        private IEnumerator WobbleCountdown(float d)
        {
            yield return new WaitForSeconds(d);
            fruitWiggling = true;
            audioSourceAsset?.Play(FruitSounds.FruitWobble);
            var fruit = currentFruit;
            // The end of the wiggle starts the next countdown, so the hint repeats until
            // StopWobble ends it.
            fruit?.StartWiggle(() =>
            {
                fruitWiggling = false;
                Wobble(incentiveCounter);
            });
        }

        private void StopWobble()
        {
            if (wobbleCR is not null) StopCoroutine(wobbleCR);
            wobbleCR = null;
            currentFruit?.StopWiggle();
            fruitWiggling = false;
        }

        /// <summary>A fruit was tapped: the one in play is counted and eaten; an outline makes the one in play wobble.</summary>
        public void OnFruitReleased(GameObject clicked)
        {
            if (currentFruit is null) return;
            var fruit = clicked.GetComponent<FruitController>()!;
            if (fruit != currentFruit)
            {
                if (fruit.Outlined && !eating && !fruitWiggling) Wobble(0f);
                return;
            }
            audioSourceAsset?.Play(FruitSounds.FruitTap);
            fruit.DisableInteraction();
            // The counting listener is replaced by one that only repeats the sound and the spoken
            // count, so a fruit can't be counted twice.
            fruit.Released.RemoveListener(OnFruitReleased);
            int index = fruit.index;
            fruit.Released.AddListener(_ =>
            {
                audioSourceAsset?.Play(FruitSounds.FruitTap);
                PlayNumberCountVO(index);
            });
            StopWobble();
            fruitsNumberDisplay[index].SetActive(true);
            // Equals the fruit's index here, because fruits come into play in index order. Voice
            // indexes start at 0, so the first fruit says one.
            PlayNumberCountVO(fruitsClicked);
            // True for the first fruit of a later row. For the number 7, with 4 columns, that is
            // index 4; index 0 is kept out by the first test. The character leaves to the right
            // before it eats this fruit.
            if (index >= 2 && index % columns == 0 && rows >= 2)
            {
                activityState = FruitActivityState.GoingToAnotherRow;
                wumblet?.MoveToPosition(new Vector3(MathF.Ceiling(0.5f * screenWidth) - 0.5f, wumblet.Transform.Position.Y, 0), false);
            }
            else
            {
                eating = true;
                Feed(fruit);
            }
        }

        private void Feed(FruitController fruit)
        {
            var food = fruit.GetComponent<WumbletFood>();
            if (wumblet is null || food is null) { WumbletFoodActionFinished(); return; }
            wumblet.Eat(food, false, false);
        }

        public void WumbletMoveActionFinished()
        {
            // The event also follows the opening walk and the final run, and only a change of row
            // is to be handled.
            if (activityState != FruitActivityState.GoingToAnotherRow || wumblet is null || currentFruit is null) return;
            // Set back before the feeding, or the eaten fruit would not be counted.
            activityState = FruitActivityState.FreeInteraction;
            float y = currentFruit.Transform.Position.Y;
            wumblet.Transform.Position = new Vector3(MathF.Ceiling(-0.5f * screenWidth) - 1f, y, 0);
            // WumbletFoodActionFinished puts the character back at this height, so it has to
            // follow the row.
            wumbletInitialPosition.Y = y;
            audioSourceAsset?.Play(FruitSounds.WumbletAppear);
            StartCoroutine(ReEnter());
        }

        private IEnumerator ReEnter()
        {
            yield return WaitForEndOfFrame.Instance;
            yield return new WaitForSeconds(0.2f);
            if (currentFruit is not null) Feed(currentFruit);
        }

        public void WumbletFoodActionFinished()
        {
            eating = false;
            if (wumblet is not null)
            {
                var p = wumblet.Transform.Position;
                wumblet.Transform.Position = new Vector3(p.X, wumbletInitialPosition.Y, p.Z);
            }
            // The eaten fruit takes touches again, now only to repeat its count.
            currentFruit?.EnableInteraction();
            if (activityState != FruitActivityState.FreeInteraction) return;
            fruitsEaten++;
            fruitsClicked++;
            // For the number 3, the third fruit raises fruitsClicked to 3, no index is left and
            // Finish starts.
            if (fruitsClicked < theNumber) StartCoroutine(EnableFruit(fruitsClicked, 0.3f));
            else StartCoroutine(Finish());
        }

        private IEnumerator Finish()
        {
            nextButton?.Transform.Parent!.GameObject.SetActive(true);
            if (nextButton is not null) nextButton.Interactable = true;
            // From here both handlers ignore the character's events, so the final run starts
            // nothing more.
            activityState = FruitActivityState.FinishedActivity;
            yield return new WaitForSeconds(0.3f);
            if (wumblet is not null) wumblet.MoveToPosition(new Vector3(MathF.Ceiling(0.5f * screenWidth) + 1f, wumblet.Transform.Position.Y, 0), true);
            yield return new WaitForSeconds(4f);
            nextButton?.GameObject.GetComponentInChildren<PulseBehavior>()?.StartRocking();
            audioSourceAsset?.Play(LettersSounds.NextPrompt);
        }

        public override void NextButtonPressed() => HandOver(nextSceneToLoad, completedWhenMissing: true);

        /// <summary>
        /// Going back never marks the number complete, whereas Next does so when the following
        /// scene is missing.
        /// </summary>
        public void PreviousButtonPressed() => HandOver(NumberQuantityScene.SceneName, completedWhenMissing: false);
    }
}
