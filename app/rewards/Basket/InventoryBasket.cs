/*
 * Builds the reward basket and runs it from its appearance to its vanishing. Start hides the model
 * and, when the inventory has items, runs ShowBasket, which fades it in and draws the character's
 * attention. A tap goes through OnPointerClick to ThrowFood, which turns the last inventory item
 * into a food model and offers it to the placement. The throw that empties the inventory starts
 * KillIt, which blocks further taps, fades the basket out and waits for the placed food to be gone
 * before calling the dots hook. Update works apart from these coroutines and animates the squash
 * they and the taps set off.
 */
using Tallowick.Core;
using System.Collections;
using System.Numerics;
using Velk.Core.Behaviours;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Rewards;
using Wumblet.App.Character;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Core.Inventory
{
    /// <summary>
    /// The reward basket of the character scenes: shown while rewards wait; each tap throws the most recent food onto
    /// a free place (refused, with the no-space sound, when there is none); it vanishes after the last one.
    /// </summary>
    public sealed class InventoryBasket : Behaviour, IPointerClickHandler
    {
        /// <summary>Hook for the dots transition (clear without bringing back / bring back); set by the scene.</summary>
        public Action<bool>? DotsClearScreen { get; set; }

        private AudioSource? audioSource;
        public InventoryPlacement? placement;
        public Transform? model;
        public Transform? foodPosition;
        public ParticleSystem? particles;
        public ParticleSystem? particlesFood;
        public ParticleSystem? particlesPrize;
        public Material? material;
        public AudioClip? audioBasketVanish;
        public AudioClip? audioNewFoodEarned;
        public AudioClip? audioNoSpaceFood;
        public AudioClip[] audioFood = Array.Empty<AudioClip>();
        public int audioFoodIndex;
        public bool interactable = true;
        /// <summary>
        /// Progress of the squash: set to 1 to start it, counted down to 0 by Update.
        /// </summary>
        private float squash;

        /// <summary>Builds a basket with its model, particles and sounds at a spot, over a placement.</summary>
        public static InventoryBasket Create(Vector3 position, InventoryPlacement? placement)
        {
            var root = new GameObject("Basket");
            root.Transform.Position = position;
            root.Transform.Rotation = Quat.Euler(0f, 20f, 0f);
            // Added ahead of the basket component, whose Awake looks for it on the same object.
            root.AddComponent<AudioSource>();
            var kit = new MeshKit();
            var wicker = Color.Hex("#D9A15B");
            var wickerDark = Color.Hex("#B87E3E");
            kit.Tube(new Vector3(0f, 0.05f, 0f), new Vector3(0f, 0.6f, 0f), 0.5f, 0.68f, wicker, 24);
            // Four raised bands that follow the widening wall: the first spans heights 0.12 to
            // 0.16 at radius about 0.55, the last 0.51 to 0.55 at about 0.67, each slightly
            // outside the wicker so it stays visible.
            for (int i = 0; i < 4; i++)
                kit.Tube(new Vector3(0f, 0.12f + 0.13f * i, 0f), new Vector3(0f, 0.16f + 0.13f * i, 0f), 0.52f + 0.04f * i + 0.025f, 0.53f + 0.04f * i + 0.03f, wickerDark, 24);
            kit.Tube(new Vector3(0f, 0.58f, 0f), new Vector3(0f, 0.66f, 0f), 0.71f, 0.71f, wickerDark, 24);
            // The handle: an arch of beads.
            for (int k = 0; k <= 16; k++)
            {
                // Seventeen beads over half a circle: k = 0 sits at x 0.62 and k = 16 at x -0.62,
                // both at rim height 0.62, and k = 8 is the top at 1.17.
                float a = MathF.PI * k / 16f;
                kit.Sphere(new Vector3(MathF.Cos(a) * 0.62f, 0.62f + MathF.Sin(a) * 0.55f, 0f), 0.055f, wickerDark, 8, 6);
            }
            // Fruit peeking out of the top.
            kit.Sphere(new Vector3(-0.22f, 0.66f, 0.05f), 0.2f, Color.Hex("#F0504A"), 14, 10);
            kit.Sphere(new Vector3(0.18f, 0.68f, -0.1f), 0.19f, Palette.WarmOrange, 14, 10);
            kit.Sphere(new Vector3(0.02f, 0.7f, 0.22f), 0.17f, Color.Hex("#8E4BC2"), 14, 10);
            kit.Ellipsoid(new Vector3(0.05f, 0.9f, 0.0f), new Vector3(0.1f, 0.02f, 0.06f), Color.Hex("#4FB548"), null, 10, 6);
            var mat = new Material(Shader.Find("Standard/Transparent")!) { Name = "Basket" };
            var modelGo = kit.BuildObject("BasketModel", root.Transform, mat);
            var basket = root.AddComponent<InventoryBasket>();
            basket.model = modelGo.Transform;
            // SetAlpha fades the basket through this material, so it has to be the one the model
            // was built with.
            basket.material = mat;
            basket.placement = placement;
            var fp = new GameObject("FoodPosition").Transform;
            fp.SetParent(root.Transform, false);
            fp.LocalPosition = new Vector3(0f, 0.9f, 0f);
            // Thrown food starts here, just above the rim; without it ThrowFood starts from the
            // basket's own position.
            basket.foodPosition = fp;
            basket.particles = BubbleParticles.Create(Child(root, "Puff"), Palette.White);
            basket.particlesFood = BubbleParticles.Create(Child(root, "FoodSparkle"), Palette.SunnyYellow);
            basket.particlesPrize = BubbleParticles.Create(Child(root, "Prize"), Palette.BerryPink);
            basket.audioBasketVanish = WumbletSounds.Pop();
            basket.audioNewFoodEarned = WumbletSounds.Chime();
            basket.audioNoSpaceFood = WumbletSounds.NoSpace();
            basket.audioFood = new[] { WumbletSounds.Pop(), AudioSynth.Sweep(500f, 1000f, 0.12f, 0.35f, Waveform.Sine, Envelope.Pluck) };
            // One sphere on the root takes the taps; it reaches from -0.3 to 1.3 in height, which
            // covers the rim and the handle.
            var col = root.AddComponent<SphereCollider>();
            col.Center = new Vector3(0f, 0.5f, 0f);
            col.Radius = 0.8f;
            return basket;
        }

        private static GameObject Child(GameObject root, string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
            return go;
        }

        protected override void Awake() => audioSource = GetComponent<AudioSource>();

        protected override void Start()
        {
            // The model stays hidden until ShowBasket turns it on, so a basket with nothing to
            // give is not seen.
            model?.GameObject.SetActive(false);
            particlesFood?.GameObject.SetActive(false);
            if (InventoryManager.In(this.App()).HasItems()) StartCoroutine(ShowBasket());
        }

        /// <summary>
        /// Pointer 0 is accepted in either case, further pointers only while multi-touch is
        /// enabled.
        /// </summary>
        public bool IsValidInput(PointerEventData eventData) => eventData.PointerId == 0 || Input.MultiTouchEnabled;

        public void OnPointerClick(PointerEventData eventData)
        {
            if (!IsValidInput(eventData) || !interactable) return;
            // Set before the throw, so the basket reacts to the tap even when the throw is
            // refused.
            squash = 1f;
            ThrowFood();
        }

        /// <summary>Throws the most recent food onto a free place; refused (the item kept) when no place is free.</summary>
        public bool ThrowFood()
        {
            var inventory = InventoryManager.In(this.App());
            if (placement is null || !placement.HasFreePlace() || !inventory.HasItems())
            {
                PlayBasketNoFoodSound();
                return false;
            }
            // The item is only read here, not taken. The HasItems test above keeps the index from
            // becoming -1.
            var type = inventory.GetItems()[inventory.GetItems().Count - 1];
            var start = foodPosition?.Position ?? Transform.Position;
            var food = FoodModels.CreateFromDescriptor(inventory.Descriptor, type, start);
            if (food is null)
            {
                Log.Error("InventoryBasket::ThrowFood - no food model for " + type);
                return false;
            }
            var e = food.Transform.EulerAngles;
            // A random turn of up to 30 degrees either way about the vertical, so foods of one
            // type do not all face alike.
            food.Transform.EulerAngles = e + Vec3.Up * Rng.Range(-30f, 30f);
            if (!placement.AddFood(food, true, false))
            {
                // The model already exists in the scene at this point, so a refused one must be
                // removed or it would stay at the basket.
                Destroy(food.GameObject);
                PlayBasketNoFoodSound();
                return false;
            }
            // Taken only after the placement has accepted the food, so the failed returns above
            // leave the item waiting. It must be the same last item the model was built from.
            inventory.FetchItem();
            if (particlesFood is not null)
            {
                particlesFood.GameObject.SetActive(true);
                particlesFood.Emit(12);
            }
            PlayBasketFoodSound();
            var wumblet = placement.wumbletController;
            if (wumblet is not null && wumblet.interactable) wumblet.LookAtTarget(food.Transform);
            // Tested after the item is taken, so the throw of the last one is what starts the
            // vanishing.
            if (!inventory.HasItems()) StartCoroutine(KillIt());
            return true;
        }

        public IEnumerator ShowBasket()
        {
            yield return new WaitForSeconds(1f);
            DotsClearScreen?.Invoke(false);
            yield return new WaitForSeconds(0.5f);
            model?.GameObject.SetActive(true);
            for (float t = 0f; t < 0.15f; t += Time.DeltaTime)
            {
                float u = t / 0.15f;
                // Fast at first, then slowing: u = 0.5 already gives 0.75. The first pass sets 0
                // in the same step that shows the model, so it does not flash up opaque.
                SetAlpha(-u * (u - 2f));
                yield return null;
            }
            // The loop ends before u reaches exactly 1, so full opacity is set here.
            SetAlpha(1f);
            var wumblet = placement?.wumbletController;
            if (wumblet is not null && model is not null) wumblet.LookAtTarget(model);
            if (InventoryManager.In(this.App()).NewItem && wumblet is not null && model is not null)
            {
                yield return new WaitForSeconds(0.4f);
                // Held off so that the character keeps looking at the basket after the walk; the
                // end of the coroutine turns it on again.
                wumblet.lookAroundAfterArriving = false;
                var to = model.Position - wumblet.Transform.Position;
                to.Y = 0f;
                // Walks 1.6 units towards the basket on the level: an offset of (3, 2, 0) becomes
                // (3, 0, 0) and the target lies 1.6 along x. The length test avoids normalizing a
                // zero vector, which would give NaN.
                if (to.LengthSquared() > 1e-6f) wumblet.SetDestination(wumblet.Transform.Position + Vector3.Normalize(to) * 1.6f);
                wumblet.LookAtTarget(model);
                yield return new WaitForSeconds(0.6f);
                wumblet.LookAtTarget(model);
                // The squash lasts 0.25 seconds, so it is over before the prize burst 0.4 seconds
                // later.
                squash = 1f;
                yield return new WaitForSeconds(0.4f);
                particlesPrize?.Emit(30);
                PlayNewFoodSound();
                yield return new WaitForSeconds(0.3f);
                wumblet.OnPointerDown();
                yield return new WaitForSeconds(1f);
            }
            else
            {
                if (particlesFood is not null)
                {
                    particlesFood.GameObject.SetActive(true);
                    particlesFood.Emit(12);
                }
                yield return new WaitForSeconds(1f);
            }
            if (wumblet is not null)
            {
                wumblet.lookAroundAfterArriving = true;
                wumblet.LookAround(1f);
            }
        }

        public IEnumerator KillIt()
        {
            // Cleared before the first wait, so taps during the closing second and the fade do
            // nothing.
            interactable = false;
            yield return new WaitForSeconds(1f);
            particles?.GameObject.SetActive(true);
            for (float t = 0f; t < 0.05f; t += Time.DeltaTime)
            {
                float u = t / 0.05f;
                // Slow at first, then faster: u = 0.5 still gives 0.75. No final zero is needed,
                // as the model is switched off right after the loop.
                SetAlpha(1f - u * u);
                yield return null;
            }
            PlayBasketVanishSound();
            model?.GameObject.SetActive(false);
            particles?.Emit(30);
            while (placement is not null && placement.HasFood()) yield return null;
            // Reached once the placement holds no food, or at once when there is no placement.
            DotsClearScreen?.Invoke(true);
        }

        private void SetAlpha(float a)
        {
            if (material is not null) material.Color = new Color(1f, 1f, 1f, a);
        }

        protected override void Update()
        {
            // The tap's squash and spring back.
            if (model is null) return;
            // Falls by 4 a second, so a full squash takes a quarter of a second whatever the frame
            // rate.
            squash = MathF.Max(0f, squash - Time.DeltaTime * 4f);
            // Zero at both ends of the countdown, so the scale starts and ends at rest without a
            // jump. Halfway, at 0.5, it is 0.15: the model is 1.15 wide and 0.85 high.
            float s = MathF.Sin(squash * MathF.PI) * 0.15f;
            model.LocalScale = new Vector3(1f + s, 1f - s, 1f + s);
        }

        private void Play(AudioClip? clip, float pitch)
        {
            if (audioSource is null || clip is null) return;
            // Set on every play because the source is shared, and the varied pitch of the no-space
            // sound would otherwise carry over to the next clip.
            audioSource.Pitch = pitch;
            audioSource.Clip = clip;
            audioSource.Play();
        }

        public void PlayBasketVanishSound() => Play(audioBasketVanish, 1f);
        public void PlayNewFoodSound() => Play(audioNewFoodEarned, 1f);

        public void PlayBasketFoodSound()
        {
            // An empty array would make the remainder below divide by zero.
            if (audioFood.Length == 0) return;
            // Goes round the clips in turn, 0, 1, 0 with two of them. The remainder on reading
            // keeps a publicly set index that is too large inside the array.
            Play(audioFood[audioFoodIndex % audioFood.Length], 1f);
            audioFoodIndex = (audioFoodIndex + 1) % audioFood.Length;
        }

        /// <summary>
        /// A pitch between 0.9 and 1.1 keeps repeated refusals from sounding identical.
        /// </summary>
        public void PlayBasketNoFoodSound() => Play(audioNoSpaceFood, 1f + Rng.Range(-0.1f, 0.1f));
    }
}
