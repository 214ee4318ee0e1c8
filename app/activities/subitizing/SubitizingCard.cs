/*
 * Moves a card and its button with hand-written coroutines and turns presses into an event.
 * Setting Value lights one layout and setting Item fills the pictures; the animation methods then
 * go through Animate or PopRoutine to StartMove and StartColour. Each kind of movement has a
 * counter, and a routine stops once its own number is no longer the newest, so starting a new
 * animation is enough to replace the old one. Awake must run before the button is moved, because
 * it stores the resting position and the material.
 */
using System.Collections;
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.Engine;

namespace Velk.Subitizing
{
    /// <summary>
    /// One card of a round: a board that rises out of the stage to show a quantity of food pictures and sinks back,
    /// with a round button at its foot whose look says whether it can be picked. A press raises <see cref="OnClick"/>
    /// while someone listens (the pick), else plays the rate-limited "not now" sound.
    /// </summary>
    public sealed class SubitizingCard : Behaviour, IInteractable
    {
        public sealed class CardPanels
        {
            public Transform[] panels = Array.Empty<Transform>();
        }

        public const string TextureMix = "_TextureMix";

        /// <summary>
        /// Local heights of the board: fully open at 0, out of play at -6.5, and waiting to be
        /// picked at -4.
        /// </summary>
        public float valueShowing, valueHide = -6.5f, valueHalfHide = -4f;
        public Transform? cardObject;
        public Transform? buttonObject;
        public List<CardPanels> numberPanels = new();
        public ParticleSystem? particles;
        private Material? _buttonMaterial;
        private Vector3 _initialButtonPosition;
        public SubitizingGameplay? manager;
        private int _value;
        private SubitizingDescriptor.ItemDescription? _item;
        private int cardMoveId, buttonMoveId, colourId;

        /// <summary>The button's ready-to-pick and resting colours, mixed by its "_TextureMix".</summary>
        public Color readyColor = Color.Hex("#FFC93C"), restingColor = Color.Hex("#B9A6E8");

        /// <summary>
        /// True only while PopRoutine runs; the other animations leave it alone, and it is up to
        /// the click handler to check it.
        /// </summary>
        public bool Busy { get; private set; }
        public event Action<SubitizingCard>? OnClick;
        public bool HasClickListeners => OnClick is not null;
        public Material? ButtonMaterial => _buttonMaterial;

        public int Value
        {
            get => _value;
            // Picks a layout anew on every set, even when the number is unchanged.
            set { _value = value; LightPanel(); }
        }

        public SubitizingDescriptor.ItemDescription? Item
        {
            get => _item;
            set { _item = value; SetPanelItems(); }
        }

        protected override void Awake()
        {
            if (buttonObject is not null)
            {
                var lp = buttonObject.LocalPosition;
                // The height is taken as 0 whatever the scene holds, so the button drops used
                // later are offsets from 0.
                _initialButtonPosition = new Vector3(lp.X, 0f, lp.Z);
                _buttonMaterial = buttonObject.GetComponentInChildren<Renderer>(true)?.Material;
            }
        }

        /// <summary>The quantity whose layout is showing (0 when none).</summary>
        public int ShownQuantity
        {
            get
            {
                for (int q = 0; q < numberPanels.Count; q++)
                    if (numberPanels[q].panels.Any(p => p.GameObject.ActiveSelf)) return q + 1;
                return 0;
            }
        }

        private void LightPanel()
        {
            foreach (var q in numberPanels)
                foreach (var p in q.panels) p.GameObject.SetActive(false);
            // A value outside the available layouts leaves them all off, which ShownQuantity
            // reports as 0; value 3 uses entry 2.
            if (_value < 1 || _value > numberPanels.Count) return;
            var layouts = numberPanels[_value - 1].panels;
            if (layouts.Length == 0) return;
            layouts[Rng.Range(0, layouts.Length)].GameObject.SetActive(true);
        }

        private void SetPanelItems()
        {
            if (_item?.sprite is not { } sprite) return;
            // Goes through the layouts that are off as well, so Value and Item may be set in
            // either order.
            foreach (var q in numberPanels)
                foreach (var p in q.panels)
                    foreach (var sr in p.GameObject.GetComponentsInChildren<SpriteRenderer>(true)) sr.Sprite = sprite;
        }

        // ----- Animations -----

        public void ShowAnimation() => Animate(valueShowing, 0.4f, true, -0.7f, 0.2f, true, 1f);
        /// <summary>
        /// Ends at the half-hidden height with mix 0, the ready colour, whereas
        /// HideAllTheWayAnimation ends lower and in the resting colour.
        /// </summary>
        public void HideAnimation() => Animate(valueHalfHide, 0.4f, false, -0.58f, 0.4f, false, 0f);
        public void HideAllTheWayAnimation() => Animate(valueHide, 0.4f, false, -0.7f, 0.4f, false, 1f);
        /// <summary>
        /// Only the colour changes; presses still raise OnClick for as long as a listener is
        /// attached.
        /// </summary>
        public void DisableButtons() => StartColour(1f);

        public void HideAllTheWay()
        {
            // Raising the counters first retires running animations, which would otherwise
            // overwrite these positions on their next frame.
            cardMoveId++; buttonMoveId++; colourId++;
            if (cardObject is not null) cardObject.LocalPosition = Vec3.Up * valueHide;
            if (buttonObject is not null) buttonObject.LocalPosition = _initialButtonPosition - Vec3.Up * 0.7f;
            SetMix(1f);
        }

        public void PopCardAnimation() => StartCoroutine(PopRoutine());

        private IEnumerator PopRoutine()
        {
            Busy = true;
            var audio = manager?.Manager?.Audio;
            audio?.PlayCardPop();
            // Not waited for, so the button drops while the board rises; only the board's moves
            // set the pace, and the whole pop takes about a second.
            StartMove(buttonObject, _initialButtonPosition - Vec3.Up * 0.7f, 0.2f, true, ref buttonMoveId);
            yield return StartMove(cardObject, Vec3.Up * valueShowing, 0.4f, true, ref cardMoveId);
            yield return new WaitForSeconds(0.1f);
            audio?.PlayCardPopout();
            yield return new WaitForSeconds(0.1f);
            audio?.PlayNumber(_value - 1);
            StartMove(buttonObject, _initialButtonPosition - Vec3.Up * 0.58f, 0.4f, false, ref buttonMoveId);
            yield return StartMove(cardObject, Vec3.Up * valueHalfHide, 0.4f, false, ref cardMoveId);
            Busy = false;
        }

        private void Animate(float cardHeight, float cardTime, bool cardOut, float buttonDrop, float buttonTime, bool buttonOut, float mix)
        {
            StartMove(cardObject, Vec3.Up * cardHeight, cardTime, cardOut, ref cardMoveId);
            StartMove(buttonObject, _initialButtonPosition + Vec3.Up * buttonDrop, buttonTime, buttonOut, ref buttonMoveId);
            StartColour(mix);
        }

        private Coroutine? StartMove(Transform? t, Vector3 target, float time, bool easeOut, ref int id)
        {
            if (t is null) return null;
            // An iterator can't take a ref parameter, so the routine gets a copy of the new
            // number, and isCard tells it which counter to compare with.
            int my = ++id;
            bool isCard = t == cardObject;
            return StartCoroutine(MoveRoutine(t, target, time, easeOut, my, isCard));
        }

        private IEnumerator MoveRoutine(Transform t, Vector3 target, float time, bool easeOut, int id, bool isCard)
        {
            var start = t.LocalPosition;
            float elapsed = 0f;
            while (elapsed <= time)
            {
                if ((isCard ? cardMoveId : buttonMoveId) != id) yield break;
                t.LocalPosition = easeOut ? GameUtils.Tween.CubicOut(elapsed, start, target - start, time) : GameUtils.Tween.CubicIn(elapsed, start, target - start, time);
                elapsed += Time.DeltaTime;
                yield return null;
            }
            // The loop's last step usually falls short of the full time, so the exact target is
            // set here unless a newer move has begun.
            if ((isCard ? cardMoveId : buttonMoveId) == id) t.LocalPosition = target;
        }

        private void StartColour(float target)
        {
            int id = ++colourId;
            StartCoroutine(ColourRoutine(target, id));
        }

        private IEnumerator ColourRoutine(float target, int id)
        {
            // Fading from the current mix lets an interrupted fade continue without a jump.
            float start = _buttonMaterial?.GetFloat(TextureMix) ?? 0f;
            float elapsed = 0f;
            while (elapsed <= 0.4f)
            {
                if (id != colourId) yield break;
                SetMix(GameUtils.Tween.CubicIn(elapsed, start, target - start, 0.4f));
                elapsed += Time.DeltaTime;
                yield return null;
            }
            if (id == colourId) SetMix(target);
        }

        private void SetMix(float mix)
        {
            if (_buttonMaterial is null) return;
            _buttonMaterial.SetFloat(TextureMix, mix);
            _buttonMaterial.Color = Color.Lerp(readyColor, restingColor, Math.Clamp(mix, 0f, 1f));
        }

        // ----- Touch -----

        public void OnPointerDown(MyTouch touch)
        {
            if (OnClick is not null) OnClick(this);
            else manager?.Manager?.Audio?.PlayCardNegative();
        }

        public void OnPointerDrag(MyTouch touch) { }
        public void OnPointerUp(MyTouch touch) { }
        public void OnPointerUpAsButton(MyTouch touch) { }
    }
}
