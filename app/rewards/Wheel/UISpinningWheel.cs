/*
 * Runs the reward wheel with two coroutines: Wabble moves it while it waits, and SpinRoutine
 * carries a spin from the press to the scene change. The fields must be filled and Init called
 * before the object is activated, since OnEnable starts the sway. Pointer down and drag both lead
 * to Spin, which the interactable flag gates. SpinRoutine draws the prize first, finds its slot
 * through itemPosition and turns the disc to that slot with Rotate, so the animation only reveals
 * a result already decided. Leaving goes through the overlay's transition, or happens at once
 * without an overlay.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.DotsTransition;
using Velk.Core.Inventory;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using ItemType = Velk.Core.Inventory.InventoryDescriptor.ItemType;
using Wumblet.App.Rewards;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Core.UI.Rewards
{
    /// <summary>
    /// The reward wheel: six slots that sway while waiting; a press spins it seven whole turns plus the prize's slot
    /// over 7 s, the prize's slot lights up, the basket fades in with a burst of confetti, and the screen fills with
    /// dots on the way back to the main menu. The prize is added to the basket before the wheel turns.
    /// </summary>
    public sealed class UISpinningWheel : Behaviour, IPointerDownHandler, IDragHandler
    {
        public const string MainMenuScene = "SCN_MainMenu";
        public const float SpinSeconds = 7f;
        /// <summary>
        /// Seven turns of 360 degrees. It must stay a multiple of 360, or the disc would stop away
        /// from the prize's slot.
        /// </summary>
        public const float WholeTurns = 2520f;
        public const string ClipTurning = "wheel_turning";
        public const string ClipSettle = "wheel_settle";
        public const string ClipVanish = "wheel_vanish";

        /// <summary>The slot of each item type: the five fruits have their own; every other food shares slot 1.</summary>
        public static readonly IReadOnlyDictionary<ItemType, int> itemPosition = new Dictionary<ItemType, int>
        {
            [ItemType.FruitApple] = 0,
            [ItemType.FruitPear] = 2,
            [ItemType.FruitPlum] = 4,
            [ItemType.FruitStrawberry] = 3,
            [ItemType.FruitOrange] = 5,
            [ItemType.JunkFoodPickle] = 1,
            [ItemType.JunkFoodCheese] = 1,
            [ItemType.JunkFoodCupcake] = 1,
            [ItemType.JunkFoodChocolateCake] = 1,
            [ItemType.FruitPumpkin] = 1,
            [ItemType.JunkFoodSausage] = 1,
            [ItemType.SpecialDuck] = 1,
            [ItemType.EasterEgg] = 1,
        };

        public GameObject? panel;
        public RectTransform? transformToRotate;
        public RectTransform? wabbler;
        public WheelConfetti? particles;
        public CanvasGroup? basket;
        public Image[] highlights = Array.Empty<Image>();
        public AudioSourceAsset? audioSource;
        public bool interactable = true;
        /// <summary>
        /// Gates the short jolts of transformToRotate in Wabble; the slow sway of wabbler does not
        /// depend on it.
        /// </summary>
        public bool wabblingArrow = true;
        /// <summary>
        /// Non-null while the sway runs, which is how StartWabbling avoids starting a second one.
        /// </summary>
        public Coroutine? wabblingRoutine;
        public Button? exitBackground;

        /// <summary>The prize of the last spin (none before the first).</summary>
        public ItemType? LastPrize { get; private set; }

        /// <summary>
        /// Turns false just before Leave is run or handed to the overlay, so it does not cover the
        /// transition.
        /// </summary>
        public bool IsSpinning { get; private set; }

        /// <summary>The slot of <paramref name="type"/> (slot 0, with a logged error, for a type without one).</summary>
        public static int SlotOf(ItemType type)
        {
            if (itemPosition.TryGetValue(type, out int slot)) return slot;
            Log.Error("UISpinningWheel - no slot for " + type);
            return 0;
        }

        public void Init()
        {
            // An audio source already assigned, as the template does, is kept; the component
            // lookup is only a fallback.
            audioSource ??= GetComponent<AudioSourceAsset>();
            ResetWheel();
        }

        protected override void OnEnable() => StartWabbling();

        protected override void OnDisable() => StopWabbling();

        public void OnPointerDown(PointerEventData eventData) => Spin();

        /// <summary>
        /// A drag counts as a press too. The many drag events of one gesture start a single spin,
        /// because SpinRoutine clears interactable before its first wait.
        /// </summary>
        public void OnDrag(PointerEventData eventData) => Spin();

        public void Spin()
        {
            if (!interactable) return;
            StartCoroutine(SpinRoutine());
        }

        /// <summary>
        /// Puts the wheel in its resting state: highlights and basket hidden, disc and wabbler at
        /// zero rotation, exit button usable. A spin relies on the zero rotation to land on the
        /// right slot.
        /// </summary>
        public void ResetWheel()
        {
            foreach (var h in highlights) h.GameObject.SetActive(false);
            if (basket is not null) basket.GameObject.SetActive(false);
            if (transformToRotate is not null) transformToRotate.Transform.LocalRotation = Quaternion.Identity;
            if (wabbler is not null) wabbler.Transform.LocalRotation = Quaternion.Identity;
            if (exitBackground.Exists()) exitBackground!.Interactable = true;
        }

        public void StartWabbling()
        {
            if (wabblingRoutine is not null) return;
            wabblingRoutine = StartCoroutine(Wabble());
        }

        public void StopWabbling()
        {
            if (wabblingRoutine is null) return;
            StopCoroutine(wabblingRoutine);
            wabblingRoutine = null;
        }

        private IEnumerator Wabble()
        {
            // Endless until StopWabbling. One round takes 11.8 s when both parts are set: a 1 s
            // wait, then twice 5 s of sway and 0.4 s of jolts.
            while (true)
            {
                yield return new WaitForSeconds(1f);
                for (int i = 0; i < 2; i++)
                {
                    if (wabbler is not null)
                    {
                        // Each turn is paired with its opposite, and Rotate ends on the exact
                        // angle, so the pose does not drift from round to round.
                        yield return Rotate(wabbler.Transform, 2.5f, 5f, false);
                        yield return Rotate(wabbler.Transform, 2.5f, -5f, false);
                    }
                    if (wabblingArrow && transformToRotate is not null)
                    {
                        for (int k = 0; k < 2; k++)
                        {
                            yield return Rotate(transformToRotate.Transform, 0.1f, -2.5f, false);
                            yield return Rotate(transformToRotate.Transform, 0.1f, 2.5f, false);
                        }
                    }
                }
            }
        }

        public void PlayClip(string clip, bool overrideSound)
        {
            if (audioSource is null) return;
            // A clip without overrideSound gives way to any sound still playing on this source,
            // and is dropped rather than queued.
            bool playing = audioSource.AudioSourceInstances.Any(i => i.AudioSource.Exists() && i.AudioSource.IsPlaying);
            if (playing && !overrideSound) return;
            audioSource.Play(clip);
        }

        /// <summary>Turns <paramref name="obj"/> about z by <paramref name="angle"/> degrees over <paramref name="totalTime"/> seconds of game time.</summary>
        public IEnumerator Rotate(Transform obj, float totalTime, float angle, bool cubic)
        {
            // The turn is relative to the angle found here, so the caller must bring obj to a
            // known pose if the final angle matters. A totalTime of zero skips the loop and sets
            // the end angle at once.
            float z0 = obj.LocalEulerAngles.Z;
            var e = obj.LocalEulerAngles;
            float elapsed = 0f;
            while (elapsed < totalTime)
            {
                // CubicOut starts fast and slows towards the end, which suits the prize spin;
                // QuadInOut eases at both ends for the sway.
                float z = cubic ? EasingEquations.CubicOut(elapsed, z0, angle, totalTime) : EasingEquations.QuadInOut(elapsed, z0, angle, totalTime);
                obj.LocalEulerAngles = new Vector3(e.X, e.Y, z);
                yield return null;
                elapsed += Time.DeltaTime;
            }
            // The turn ends exactly where it was meant to, whatever the frames' lengths.
            obj.LocalEulerAngles = new Vector3(e.X, e.Y, z0 + angle);
        }

        private IEnumerator SpinRoutine()
        {
            IsSpinning = true;
            SilenceReaderPages();
            // The sway may be stopped halfway through a turn, so it has to end before ResetWheel
            // straightens the disc; otherwise the spin would start from a crooked angle.
            StopWabbling();
            ResetWheel();
            if (exitBackground.Exists()) exitBackground!.Interactable = false;
            wabblingArrow = false;
            interactable = false;

            var prize = InventoryManager.In(this.App()).AddRandomItem();
            LastPrize = prize;
            Log.Info("I GOT: " + prize);
            // The slot follows from the prize, so several item types can stop at the same picture:
            // a pickle and a cheese both give slot 1.
            int slot = SlotOf(prize);

            PlayClip(ClipTurning, false);
            // The negative angle turns the disc clockwise, bringing a slot that lies
            // counter-clockwise from the top up to the pointer. Slot 2 sits at 120 degrees; the
            // turn is -(120 + 2520) = -2640, which is seven whole turns and 120 degrees back, so
            // slot 2 ends at the top.
            if (transformToRotate is not null) yield return Rotate(transformToRotate.Transform, SpinSeconds, -(slot * 60f + WholeTurns), true);

            // A highlights array shorter than the slot number just leaves the prize without a
            // glow.
            var highlight = slot < highlights.Length ? highlights[slot] : null;
            highlight?.GameObject.SetActive(true);
            PlayClip(ClipSettle, false);
            basket?.GameObject.SetActive(true);
            float t = 0f;
            while (t <= 0.5f)
            {
                float k = EasingEquations.QuadOut(t, 0f, 1f, 0.5f);
                if (basket is not null) basket.Alpha = k;
                if (highlight is not null) highlight.Color = new Color(1f, 1f, 1f, k);
                yield return null;
                t += Time.DeltaTime;
            }
            // The loop's last step can fall short of full opacity: with 0.2 s frames it last runs
            // at t = 0.4, where the alpha is 0.96.
            if (basket is not null) basket.Alpha = 1f;

            particles?.GameObject.SetActive(true);
            particles?.Play();
            yield return new WaitForSeconds(2f);
            // Overrides, so this clip plays even if the settling sound has not finished.
            PlayClip(ClipVanish, true);
            yield return new WaitForSeconds(0.7f);
            UIDotsController.In(this.App()).FillScreen();
            yield return new WaitForSeconds(0.4f);

            interactable = true;
            wabblingArrow = true;
            var overlay = this.App().Services.Find<IUIOverlay>();
            void Leave()
            {
                // The scene change comes first and may destroy the wheel, its confetti or its
                // panel, hence the Exists checks on what follows.
                SceneTransitions.LoadNow(MainMenuScene);
                if (particles.Exists()) particles!.GameObject.SetActive(false);
                if (panel.Exists()) panel!.SetActive(false);
                if (this.Exists()) ResetWheel();
            }
            IsSpinning = false;
            if (overlay is null) Leave();
            else overlay.AnimatedTransition(Leave, 2.5f, 2.5f);
        }

        /// <summary>The reader's pages stop talking while the wheel spins (a page registers its silencer in the app context).</summary>
        private void SilenceReaderPages()
        {
            // Runs over a copy of the list, so a silencer may add or remove entries while it is
            // called.
            foreach (var silence in this.App().GetOrAdd(() => new PageSilencers()).Actions.ToList()) silence();
        }

        /// <summary>What the reader's active pages hand the wheel to silence them.</summary>
        public sealed class PageSilencers
        {
            public readonly List<Action> Actions = new();
        }
    }
}
