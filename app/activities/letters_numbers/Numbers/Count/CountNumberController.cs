/*
 * Runs the counting scene as a chain of callbacks and coroutines. Start measures the view and
 * lowers the platforms, and only then places the fruit, dispenser and character, because all three
 * take their height from the platforms. PresentNumberFinished sends the character in and asks for
 * the first coin. A tap on the fruit or the character goes through CheckStackFinished, which acts
 * only when coinStackedCounter equals theNumber; from there the character's finished events lead
 * through eating and walking off to the Next button. OnDestroy takes back the input listeners and
 * the app-wide touch setting that Start changed.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Inputs;
using Velk.Core.Behaviours;
using Velk.RUR123.FruityNumber;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.RUR123.CountNumber
{
    /// <summary>
    /// "SCN_123_CountNumber": the number is spoken and presented, the title character runs in to the dispenser on
    /// the start platform and a fruit waits on the end platform across a gap. The platforms stand exactly n coins
    /// high; n coins come out of the dispenser one at a time and are dragged (or tapped) onto the stack in the gap.
    /// When the last one lands the character crosses the stack, eats the fruit and walks off; Next leads on to
    /// decorating. The coin play is in the other part of this class.
    /// </summary>
    public sealed partial class CountNumberController : NumberActivityController
    {
        public const string SceneName = "SCN_123_CountNumber";
        public const string DecorateScene = "SCN_DecorateActivity";
        public const string CountPromptPrefix = "count_pebble_", ExcitedPrefix = "num_excited_";

        /// <summary>
        /// The "prefabs" here are factory functions: each is called with a world position and
        /// builds its object there.
        /// </summary>
        public List<Func<Vector3, GameObject>> fruitsPrefab = new();
        public Func<Vector3, DispenserController>? dispenserPrefab;
        public LolipopSign? lolipopSign;
        public UIText? signNumberTextMesh;
        public GameObject? hole;
        public AudioSourceAsset? audioSourceAsset;
        public GameObject? buttonNex;
        public Button? previousButton;
        /// <summary>
        /// Index n - 1 holds the pillar for the number n, here and in platformEndGeo, so the order
        /// of both lists matters.
        /// </summary>
        public List<Transform> platformStartGeo = new();
        public List<Transform> platformEndGeo = new();
        public WumbletRaycast? wumbletRayCastTarget;
        public WumbletBehaviour? wumblet;
        public global::WumbletBody? wumbletBody;
        public FruitController? currentFruit;
        public Vector3 dispenserPosition;
        public float screenWidth, screenHeight;
        /// <summary>
        /// Has to match the 0.15 that CountNumberScene.DesignPlatformY adds; SetupPlatforms
        /// subtracts it again, and a change to one alone would leave the platforms off the height
        /// of the stack.
        /// </summary>
        public float shadowSpacement = 0.15f;
        /// <summary>
        /// Only its X is read; the dispenser's height comes from the lowered platform.
        /// </summary>
        public GameObject? dispenserHoleReference;
        public GameObject? platformStart, platformEnd;
        public Transform? platformStartTransform, platformEndTransform;
        public Transform? platformStartShadow, platformEndShadow;
        public Transform? wumbletOutOfScreenReferenceObject;
        private Coroutine? nextReminder;
        private IInputRaycastService? raycasts;
        private IInputGestureService? gestures;
        /// <summary>
        /// Starts as true so that OnDestroy would leave multi-touch on even if Start had not yet
        /// stored the real setting.
        /// </summary>
        private bool multiTouchBefore = true;

        /// <summary>True once the character has eaten the fruit and walked off (Next is offered).</summary>
        public bool Finished { get; private set; }

        /// <summary>
        /// CountNumberScene.Build keeps the object inactive until the fields are filled, so the
        /// references are in place when this runs.
        /// </summary>
        protected override void Start()
        {
            base.Start();
            AddVoicePrompts();
            var camera = Camera.Main;
            raycasts = this.App().Services.Find<IInputRaycastService>();
            gestures = this.App().Services.Find<IInputGestureService>();
            raycasts?.SetCamera(camera);
            raycasts?.RaycastDragBegan.AddListener(OnDragBegan);
            gestures?.Pressed.AddListener(PointerPressed);
            gestures?.Released.AddListener(PointerReleased);
            tapTimeThreshold = this.App().Services.Find<IInputGestureSettings>()?.TapTimeThreshold ?? 0.25f;
            // OrthographicSize is half the view's height, hence the doubling; the fallback of 6
            // equals CountNumberScene.Ortho. A 16:9 screen gives 12 by about 21.3 units. Both
            // sizes must be known before the fruit and the character are placed.
            screenHeight = 2f * (camera?.OrthographicSize ?? 6f);
            screenWidth = screenHeight * Screen.Width / Math.Max(1, Screen.Height);
            coinMaterials.Shuffle();
            if (signNumberTextMesh is not null)
            {
                signNumberTextMesh.Text = coinStackedCounter.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (entityCollection?.entities is { } entities && selectedNumberIndex < entities.Length && entities[selectedNumberIndex].material is { Length: > 0 } look)
                    signNumberTextMesh.TextMaterial = look;
            }
            // Must come before the three setups below, which copy the platforms' Y and would
            // otherwise place their objects at the height before lowering.
            SetupPlatforms();
            SetupFruit();
            SetupDispenser();
            SetupWumblet();
            stack ??= GameObject.FindInScenes<CoinStack>();
            StartCoroutine(NumberRoutine());
            // Nothing is stacked yet, so this hides the sign's text until a count other than 0 is
            // set.
            UpdateSignNumber(0);
            // The setting is global to the app, so the old value is kept for OnDestroy before it
            // is switched off.
            multiTouchBefore = Runtime.Input.MultiTouchEnabled;
            Runtime.Input.MultiTouchEnabled = false;
            // Must stay after SetupPlatforms, which takes the difference between the old maximum
            // and theNumber; set earlier, the difference would be 0 and the platforms would keep
            // the full height.
            maximumSpawnCoins = theNumber;
            lolipopSign?.Released.AddListener(LolipopSignPointerReleased);
            if (buttonNex is not null) buttonNex.SetActive(false);
        }

        protected override void OnDestroy()
        {
            raycasts?.RaycastDragBegan.RemoveListener(OnDragBegan);
            gestures?.Pressed.RemoveListener(PointerPressed);
            gestures?.Released.RemoveListener(PointerReleased);
            if (nextReminder is not null) StopCoroutine(nextReminder);
            // The rest of the app plays with every finger again.
            Runtime.Input.MultiTouchEnabled = multiTouchBefore;
        }

        /// <summary>The spoken prompts of the sound bank ("count_pebble_N", "num_excited_N") from the number voices.</summary>
        private void AddVoicePrompts()
        {
            if (audioSourceAsset is null || localisation is null) return;
            string n = theNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var (id, key) in new[] { (CountPromptPrefix + n, NumbersMenuScenes.CountPromptKey(n)), (ExcitedPrefix + n, NumbersMenuScenes.ExcitedKey(n)) })
            {
                // An id already in the bank is left alone, so its clip wins and no duplicate is
                // added. A voice that cannot be found is skipped, and the scene goes on without
                // that entry.
                if (audioSourceAsset.Assets.Any(a => a.AudioDescription == id)) continue;
                if (!VoiceLookup.TryGet(localisation, key, activitySettingsEvent.activityBundleData, out var clip) || clip?.Clip is not { } audio) continue;
                audioSourceAsset.Assets.Add(new AudioSourceAsset.AudioAsset { AudioDescription = id, AudioAssetType = AudioSourceAsset.AudioAssetType.OneShot, AudioClip01 = audio, Volume = 1f });
            }
        }

        /// <summary>The platforms stand n coins high: both are lowered by the coins that are not played, and only the pillar of n shows.</summary>
        private void SetupPlatforms()
        {
            platformStartTransform = platformStart?.Transform;
            platformEndTransform = platformEnd?.Transform;
            if (platformStartTransform is null || platformEndTransform is null) return;
            // Never raised: a number past the last platform piece keeps the full height.
            int k = Math.Max(0, maximumSpawnCoins - theNumber);
            // With maximumSpawnCoins at 10 and theNumber at 3, k is 7. The built height of ground
            // + 10 coins + 0.15 loses 7 coins and 0.15, which leaves the top exactly 3 coins above
            // the ground.
            float y = platformStartTransform.Position.Y - coinHeightOffSet * k - shadowSpacement;
            foreach (var t in new[] { platformStartTransform, platformEndTransform })
                t.Position = new Vector3(t.Position.X, y, t.Position.Z);
            if (wumbletOutOfScreenReferenceObject is not null)
            {
                var p = wumbletOutOfScreenReferenceObject.Position;
                wumbletOutOfScreenReferenceObject.Position = new Vector3(p.X, platformEndTransform.Position.Y, platformEndTransform.Position.Z);
            }
            if (theNumber > 10 || platformStartGeo.Count < 10 || platformEndGeo.Count < 10) return;
            platformStartGeo[theNumber - 1].GameObject.SetActive(true);
            platformEndGeo[theNumber - 1].GameObject.SetActive(true);
            // The pieces sit at local zero under their platform, so this is the lowered height
            // plus 0.15. The shadow's picture hangs lower than its object by that gap and the
            // slab's height, so it still shows under the slab.
            float shadowY = platformStartGeo[theNumber - 1].Position.Y + shadowSpacement;
            foreach (var s in new[] { platformStartShadow, platformEndShadow })
                if (s is not null) s.Position = new Vector3(s.Position.X, shadowY, s.Position.Z);
            if (hole is not null && platformStartShadow is not null)
            {
                var h = hole.Transform.Position;
                // The shadow's object is 0.15 above the platform's height, so taking off 0.16 puts
                // the hole 0.01 below it.
                hole.Transform.Position = new Vector3(h.X, platformStartShadow.Position.Y - 0.16f, h.Z);
            }
            // For 3, the piece at index 2 was shown above and indices 3 to 9 are hidden here; 0
            // and 1 are already hidden by the scene builder.
            for (int i = theNumber; i < 10; i++)
            {
                platformStartGeo[i].GameObject.SetActive(false);
                platformEndGeo[i].GameObject.SetActive(false);
            }
        }

        private void SetupFruit()
        {
            if (fruitsPrefab.Count == 0 || platformEndTransform is null) return;
            var make = fruitsPrefab[Rng.Range(0, fruitsPrefab.Count)];
            var e = platformEndTransform.Position;
            // Equals 0.34 of the width to the right of the centre, about 7.25 on a 16:9 view, so
            // the fruit moves with the screen's shape while its height follows the platform.
            var go = make(new Vector3(0.84f * screenWidth - 0.5f * screenWidth, e.Y, e.Z));
            currentFruit = go.GetComponent<FruitController>();
            if (currentFruit is null) return;
            currentFruit.SwitchOutline(false);
            currentFruit.HideBlobShadow();
            currentFruit.SetTransparencyValue(1f);
            currentFruit.EnableInteraction();
            currentFruit.Released.AddListener(FruitClickReleased);
        }

        private void SetupDispenser()
        {
            if (platformStartTransform is null) return;
            var s = platformStartTransform.Position;
            dispenserPosition = new Vector3(dispenserHoleReference?.Transform.Position.X ?? s.X, s.Y, s.Z);
            dispenser = dispenserPrefab?.Invoke(dispenserPosition);
            if (dispenser is not null) dispenser.Transform.Position = dispenserPosition;
        }

        private void SetupWumblet()
        {
            wumblet ??= GameObject.FindInScenes<WumbletBehaviour>();
            if (wumblet is null || platformStartTransform is null) return;
            wumblet.GameObject.SetActive(false);
            var s = platformStartTransform.Position;
            // Waits two units past the left edge, inactive, until WalkIn shows it.
            wumblet.Transform.Position = new Vector3(-0.5f * screenWidth - 2f, s.Y, s.Z);
            wumbletBody = wumblet.GetComponent<global::WumbletBody>();
            wumblet.FoodActionFinished.AddListener(WumbletFoodActionFinished);
            var box = wumblet.GameObject.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, 0.5f, -0.1f);
            wumbletRayCastTarget = wumblet.GameObject.AddComponent<WumbletRaycast>();
            wumbletRayCastTarget.Released.AddListener(WumbletPressed);
        }

        private IEnumerator NumberRoutine()
        {
            PlayNumberCountVO(selectedNumberIndex);
            DisableTextMeshButton();
            yield return new WaitForSeconds(0.1f);
            yield return PresentNumberRoutine();
        }

        /// <summary>For a scene binding: the number routine again.</summary>
        public void SetupSelectedNumber() => StartCoroutine(NumberRoutine());

        public void OnSelectedNumberReleased(GameObject _) => PlayNumberCountVO(theNumber - 1);

        public override void PresentNumberFinished()
        {
            base.PresentNumberFinished();
            // Hands over the scale the number has now, after its presentation, as the size the
            // shrink behaviour starts from.
            if (textMeshNumber is not null) textMeshShrinkBehaviour?.SetInitialScale(textMeshNumber.Transform.LocalScale);
            stack?.GameObject.SetActive(true);
            StartCoroutine(AfterPresentation());
        }

        private IEnumerator AfterPresentation()
        {
            yield return new WaitForSeconds(0.3f);
            float target = dispenserPosition.X + 3.5f;
            float startX = wumblet?.Transform.Position.X ?? target;
            StartCoroutine(WalkIn(target));
            // The wait is estimated from the distance, 0.4 seconds per unit, and does not listen
            // for the arrival. From -12.7 to -3.7 it is about 3.6 seconds; without a character the
            // distance is 0 and the coin comes at once.
            yield return new WaitForSeconds(MathF.Max(0f, (target - startX) * 0.4f));
            SpawnNewCoin(0f);
        }

        private IEnumerator WalkIn(float target)
        {
            if (wumblet is null) yield break;
            wumblet.GameObject.SetActive(true);
            var p = wumblet.Transform.Position;
            wumblet.MoveToPosition(new Vector3(target, p.Y, p.Z), true);
            yield return new WaitForSeconds(0.5f);
            audioSourceAsset?.Play(FruitSounds.WumbletAppear);
            // The distance is read again after half a second of walking, so the spoken prompt is
            // timed by what is left of the way.
            yield return new WaitForSeconds(MathF.Max(0f, (target - wumblet.Transform.Position.X) * 0.2f));
            audioSourceAsset?.Play(CountPromptPrefix + theNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        /// <summary>The sign shows <paramref name="number"/>; its text is hidden for 0.</summary>
        public void UpdateSignNumber(int number)
        {
            if (signNumberTextMesh is null) return;
            signNumberTextMesh.GameObject.SetActive(number != 0);
            signNumberTextMesh.Text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        public void LolipopSignPointerReleased(GameObject _)
        {
            if (coinStackedCounter <= 0) return;
            // The voice index counts from zero: with 3 coins stacked, index 2 is played.
            PlayNumberCountVO(coinStackedCounter - 1);
            lolipopSign?.PlayTouchAnimation();
        }

        private void FruitClickReleased(GameObject _)
        {
            audioSourceAsset?.Play(FruitSounds.FruitTap);
            CheckStackFinished();
        }

        private void WumbletPressed(GameObject _) => CheckStackFinished();

        /// <summary>The stack is complete: the character crosses it and eats the fruit.</summary>
        public void CheckStackFinished()
        {
            // Taps before the stack is complete end here, so the fruit and the character can be
            // tapped at any time.
            if (coinStackedCounter != theNumber) return;
            currentFruit?.StopWiggle();
            // The count stays equal to theNumber afterwards, so without removing both listeners
            // another tap would start the crossing and the meal again.
            currentFruit?.Released.RemoveListener(FruitClickReleased);
            wumbletRayCastTarget?.Released.RemoveListener(WumbletPressed);
            if (wumblet is not null)
            {
                var p = wumblet.Transform.Position;
                // 3.75 lies on the end platform, whose slab reaches from 0.8 to 10.8. The Y can be
                // kept because both platforms stand equally high.
                wumblet.MoveToPosition(new Vector3(3.75f, p.Y, 0), false);
                // Without a fruit to eat, the next step is called directly, so the scene can still
                // reach the Next button.
                if (currentFruit?.GetComponent<WumbletFood>() is { } food) wumblet.Eat(food, true, true);
                else WumbletFoodActionFinished();
            }
            StopIncentive();
        }

        public void WumbletFoodActionFinished()
        {
            if (wumblet is null) return;
            wumblet.FoodActionFinished.RemoveListener(WumbletFoodActionFinished);
            // Added only now, so that the end of the walk-in does not count as the walk off the
            // screen.
            wumblet.MoveActionFinished.AddListener(WumbletMoveFinished);
            StartCoroutine(WalkOff());
        }

        private IEnumerator WalkOff()
        {
            yield return new WaitForSeconds(1f);
            if (wumblet is null) yield break;
            var p = wumblet.Transform.Position;
            // One unit past the right edge, so the end of this move means the character has left
            // the view.
            wumblet.MoveToPosition(new Vector3(0.5f * screenWidth + 1f, p.Y, 0), false);
        }

        public void WumbletMoveFinished()
        {
            wumblet?.MoveActionFinished.RemoveListener(WumbletMoveFinished);
            Finished = true;
            if (buttonNex is not null) buttonNex.SetActive(true);
            // Kept in the field so that OnDestroy can stop the reminder if the scene is left
            // within its four seconds.
            nextReminder = StartCoroutine(NextReminder());
        }

        private IEnumerator NextReminder()
        {
            yield return new WaitForSeconds(4f);
            audioSourceAsset?.Play(LettersSounds.NextPrompt);
            buttonNex?.GetComponentInChildren<PulseBehavior>()?.StartRocking();
        }

        /// <summary>On to decorating the number with the payload on "Decorate"; while decorating is not in this build, back to the numbers with the number marked done.</summary>
        public override void NextButtonPressed()
        {
            if (!Runtime.Scenes.Contains(nextSceneToLoad))
                Log.Warning("CountNumberController - the scene " + nextSceneToLoad + " is not in this build; back to the numbers menu");
            // HandOver is called whether or not the scene exists; the check above only adds the
            // log line, and the flag is what covers a missing scene.
            HandOver(nextSceneToLoad, completedWhenMissing: true);
        }

        /// <summary>
        /// Going back does not count as finishing, so the number is not marked done even when the
        /// target scene is missing.
        /// </summary>
        public void PreviousButtonPressed() => HandOver(NumberQuantityScene.FruityScene, completedWhenMissing: false);
    }
}
