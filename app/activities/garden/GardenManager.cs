/*
 * Runs the garden visit as a state machine whose states are the days. Start connects the scene's
 * objects once and enters Day1; when a day's condition holds, its state calls EndOfDay, and the
 * Nightfall coroutine ends by running a callback that sets the next state. Beside this, Update
 * counts idle time and WarnIdleTime points at the next open task, while the states reset the
 * counter. Day5 instead starts the metamorphosis and records the visit.
 */
using Tallowick.Core;
using Wumblet.App.Shell;
using System.Collections;
using System.Numerics;
using Tallowick.DotsTransition;
using Tallowick.StateMachine;
using Velk.Core.Analytics;
using Velk.Core.Inventory;
using Velk.ShapesColors;
using Velk.Subitizing;
using Wumblet.Engine;
using Wumblet.App.Activities.Garden;
using Wumblet.App.Activities.Subitizing;
using Wumblet.App.Core;

namespace Velk.Garden
{
    /// <summary>
    /// The garden over its five days: each day's set-up and end condition, nightfall with the character going to
    /// sleep under the trunk, hints after idle time, and the fifth day's metamorphosis, which counts the visit.
    /// </summary>
    public sealed class GardenManager : StateMachine
    {
        /// <summary>One flower colour: its seed's look, its flower and how many stem joints it grows per day.</summary>
        public sealed class PlantType
        {
            public enum Kind { PlantRed = 0, PlantPink = 1, PlantYellow = 2 }

            public Kind type;
            public Material? seedMaterial;
            public Func<Transform, Flower>? flowerTemplate;
            /// <summary>
            /// Joints to grow per completed watering, indexed by FlowerPot.currentDay. Flower.Start
            /// adds one joint of its own, so { 2, 2 } gives a long enough stem 1, then 3, then 5
            /// joints.
            /// </summary>
            public int[] dayGrowProgression = { 2, 2 };
        }

        public Camera? camera;
        public NightSky? sky;
        public WumbletController? wumblet;
        public InventoryPlacement? inventoryPlacement;
        public WateringCan? wateringCan;
        public FlowerPot[] pots = Array.Empty<FlowerPot>();
        public StrawberryGrowArea[] strawberryGrowAreas = Array.Empty<StrawberryGrowArea>();
        public Func<SubitizingMetamorphosis>? metamorphosisTemplate;
        public ParticleSystem? idleParticle;
        public ParticleSystem? sleepingParticle;
        public ButterflyManager? butterflyManager;
        public TrunkLeaf? leaf;
        public Transform? trunkSleepingPosition;
        /// <summary>
        /// Seconds without a timer reset before a hint is given.
        /// </summary>
        public float idleTime = 4f;
        public float idleTimeCounter;
        public Vector3 initialWumbletPosition;
        private GardenAudio? _audio;
        public PlantType[] plantTypes = Array.Empty<PlantType>();
        public List<Snap> snaps = new();
        public Seed[] seeds = Array.Empty<Seed>();
        public SubitizingMetamorphosis? metamorphosis;
        private bool started;

        public GardenAudio? Audio => _audio;
        public int TimesPlayed => StoredSettings.GetInt(PlayerPrefKeys.GardenPlayTimes, 0);
        /// <summary>The number of the current day, 1 to 5 (0 before the first).</summary>
        public int DayNumber => currentState switch { Day1 => 1, Day2 => 2, Day3 => 3, Day4 => 4, Day5 => 5, _ => 0 };
        public bool NightfallRunning { get; private set; }

        protected override void Start()
        {
            // A second run would subscribe the pots to their snaps again and restart at Day1.
            if (started) return;
            started = true;
            Initialise();
            if (UIDotsController.HasInstance) UIDotsController.In(this.App()).ClearScreen(false, Velk.Core.UI.Navigation.UIOverlayTransitionType.NONE);
            ActivityServices.SendActivity(AnalyticsNames.activityStart, AnalyticsNames.activityGarden);
            // Has to follow Initialise: Day1's constructor already moves the character to
            // initialWumbletPosition, and its OnEnter resets the pots found there.
            SetState(new Day1(this));
        }

        private void Initialise()
        {
            _audio = GetComponent<GardenAudio>();
            wateringCan?.Init(this);
            snaps = GameObject.FindAllInScenes<Snap>().ToList();
            foreach (var s in snaps) s.Init(this);
            // The order is random from here on, so look a type up with GetPlantType and not by
            // index.
            plantTypes.Shuffle();
            seeds = GameObject.FindAllInScenes<Seed>();
            // Deals the types out in turn: 3 types over 5 seeds give 0, 1, 2, 0, 1. Without plant
            // types the seeds aren't initialised.
            for (int i = 0; i < seeds.Length && plantTypes.Length > 0; i++) seeds[i].Init(this, plantTypes[i % plantTypes.Length]);
            pots = GameObject.FindAllInScenes<FlowerPot>();
            foreach (var p in pots) p.Init(this);
            strawberryGrowAreas = GameObject.FindAllInScenes<StrawberryGrowArea>();
            foreach (var a in strawberryGrowAreas) a.Init(this);
            if (wumblet is not null)
            {
                // Recorded before the first day, since ResetWumblet brings the character back to
                // this spot.
                initialWumbletPosition = wumblet.Transform.Position;
                if (camera is not null) wumblet.SetCamera(camera);
                if (inventoryPlacement is not null) inventoryPlacement.wumbletController = wumblet;
            }
            leaf?.Init(this);
            // TimesPlayed doesn't include the current visit yet, as FinishedPlaying raises it only
            // on the fifth day.
            butterflyManager?.Init(TimesPlayed, wumblet);
        }

        public void SetState(GardenState state) => ChangeState(state);

        public PlantType? GetPlantType(PlantType.Kind type) => plantTypes.FirstOrDefault(p => p.type == type);

        /// <summary>
        /// Picks a random free snap by reordering the shared list, so positions in snaps must not
        /// be relied on. Returns null when none is seedable.
        /// </summary>
        public Snap? GetSeedableSnap()
        {
            snaps.Shuffle();
            return snaps.FirstOrDefault(s => s.Exists() && s.seedable);
        }

        public void SetWumbletDestination(Vector3 position) => wumblet?.SetDestination(position);

        public void ResetWumblet()
        {
            if (wumblet is null) return;
            wumblet.Transform.Position = initialWumbletPosition;
            if (wumblet.Agent is { Enabled: true } agent)
            {
                // The agent is moved along with the transform and given the same spot as its goal,
                // so it doesn't walk on towards an older one.
                agent.Warp(initialWumbletPosition);
                agent.SetDestination(initialWumbletPosition);
            }
            wumblet.SetDestination(initialWumbletPosition);
            if (camera is not null) wumblet.LookAtTarget(camera.Transform.Position);
        }

        public void StartDay()
        {
            idleTimeCounter = 0f;
            // Alpha 0 hides the night; Nightfall fades the same colour up to 1.
            if (sky is not null) sky.Color = new Color(1f, 1f, 1f, 0f);
            wateringCan?.Enable();
            if (sleepingParticle is not null)
            {
                // Stop only ends the emission; Clear removes the particles still in the air.
                sleepingParticle.Stop();
                sleepingParticle.Clear();
            }
        }

        /// <summary>Every pot and every strawberry area has been watered today.</summary>
        public bool EverythingWatered() => pots.All(p => p.Watered) && strawberryGrowAreas.All(a => a.Watered);

        /// <summary>The end condition of the days after the first.</summary>
        public bool DayDone() =>
            !strawberryGrowAreas.Any(a => a.HasAvailableFood()) && EverythingWatered()
            && (inventoryPlacement?.FreePlaces() ?? 3) == 3 && (wumblet?.interactable ?? true);

        /// <summary>
        /// Starts a new coroutine on every call, so a state must call it once per day, as Day1 does
        /// with its active flag.
        /// </summary>
        public void EndOfDay(Action callback) => StartCoroutine(Nightfall(callback));

        private IEnumerator Nightfall(Action callback)
        {
            NightfallRunning = true;
            // Stays disabled until StartDay enables it again.
            wateringCan?.Disable();
            for (float t = 0f; t < 2f; t += Time.DeltaTime)
            {
                if (sky is not null) sky.Color = new Color(1f, 1f, 1f, t / 2f);
                // From the fade's second half, after 1 s, the character looks at a point 10 units
                // above the camera.
                if (t / 2f > 0.5f && camera is not null) wumblet?.LookAtTarget(camera.Transform.Position + camera.Transform.Up * 10f);
                yield return null;
            }
            // The loop ends before writing a full alpha, so the last value is set here.
            if (sky is not null) sky.Color = new Color(1f, 1f, 1f, 1f);
            yield return new WaitForSeconds(0.2f);
            if (trunkSleepingPosition is not null && wumblet is not null)
            {
                // The rest of the night, callback included, waits for the character to arrive.
                // Without a sleeping position it sleeps where it stands.
                wumblet.SetDestinationUnsafe(trunkSleepingPosition.Position, null);
                while (!wumblet.destinationReached) yield return null;
            }
            if (wumblet is not null)
            {
                var e = wumblet.Transform.EulerAngles;
                // Only the y angle is replaced; x and z keep their current values.
                wumblet.Sleep(new Vector3(e.X, -213.12f, e.Z));
                if (sleepingParticle is not null)
                {
                    sleepingParticle.Transform.Position = wumblet.Transform.Position + Vec3.Up * 0.5f;
                    sleepingParticle.Play();
                }
            }
            yield return new WaitForSeconds(2f);
            _audio?.PlayEndOfDay();
            // Cleared before the overlay's transition, so it doesn't cover the time until the
            // callback runs.
            NightfallRunning = false;
            var overlay = ActivityServices.Overlay;
            // Without an overlay the callback runs directly, so the next day still comes.
            if (overlay is not null) overlay.AnimatedTransition(callback, 3f, 3f);
            else callback();
        }

        public void ResetTimer() => idleTimeCounter = 0f;

        protected override void Update()
        {
            base.Update();
            idleTimeCounter += Time.DeltaTime;
            // Day5 resets the counter in its OnUpdate, so it can't build up to idleTime there and
            // no hint appears.
            if (idleTimeCounter >= idleTime) WarnIdleTime();
        }

        /// <summary>Points at the next thing to do: a seed, a dry strawberry plant, a ripe strawberry, a dry flower.</summary>
        public void WarnIdleTime()
        {
            // Restarting the count first spaces hints idleTime apart, even when nothing is found
            // to point at.
            idleTimeCounter = 0f;
            // Seeds come first because a pot without a flower can't complete its watering. Each
            // match returns, so a call gives at most one hint, and the shuffle varies which
            // candidate gets it.
            var seed = ((IList<Seed>)seeds.Shuffle()).FirstOrDefault(s => s.Exists() && !s.Planted && !s.locked);
            if (seed is not null) { seed.Wiggle(); WarnIdle(seed.Transform, 0.2f); return; }
            var dry = ((IList<StrawberryGrowArea>)strawberryGrowAreas.Shuffle()).FirstOrDefault(a => !a.Watered);
            if (dry is not null) { dry.Wiggle(); WarnIdle(dry.Transform, 1f); return; }
            // No area is dry at this point, so what matters is the food; without a shuffle the
            // first match in the array wins.
            var ripe = strawberryGrowAreas.FirstOrDefault(a => a.Watered && a.HasAvailableFood());
            if (ripe is not null) { ripe.WiggleFood(); WarnIdle(ripe.Transform, 1f); return; }
            // Reached only when no free seed, dry area or ripe strawberry is left.
            var pot = ((IList<FlowerPot>)pots.Shuffle()).FirstOrDefault(p => !p.Watered);
            if (pot is not null) { pot.Wiggle(); WarnIdle(pot.Transform, 1.5f); }
        }

        /// <summary>
        /// Raised at the end of WarnIdle with the transform pointed at.
        /// </summary>
        public event Action<Transform>? Hinted;

        /// <summary>
        /// The height lifts the particles above the target's position: 0.2 units for a seed, 1.5
        /// for a pot.
        /// </summary>
        public void WarnIdle(Transform target, float height)
        {
            wumblet?.LookAtTarget(target.Position);
            _audio?.PlayIdleWarning();
            if (idleParticle is not null)
            {
                idleParticle.Transform.Position = target.Position + Vec3.Up * height;
                idleParticle.Emit(8);
            }
            Hinted?.Invoke(target);
        }

        /// <summary>Day 5: the camera turns to the cocoon placed far to the left.</summary>
        public void StartMetamorphosis()
        {
            if (camera is not null) camera.FieldOfView = 60f;
            sky?.GameObject.SetActive(false);
            // Without a template the method ends here with the camera's field of view and the sky
            // already changed, and Day5 still records the visit.
            metamorphosis = metamorphosisTemplate?.Invoke();
            if (metamorphosis is null) return;
            metamorphosis.Transform.Position = -Vec3.Right * 40f;
            if (camera is not null)
            {
                // Places the camera 10 units behind the cocoon along its forward axis and 2 up, so
                // the cocoon's own position has to be set first.
                camera.Transform.Position = metamorphosis.Transform.Position - metamorphosis.Transform.Forward * 10f + Vec3.Up * 2f;
                camera.Transform.LookAt(metamorphosis.Transform.Position);
            }
            // Camera and sound are handed over first, so both are assigned by the time Init runs.
            metamorphosis.Camera = camera;
            metamorphosis.AudioGarden = _audio;
            metamorphosis.Init();
        }

        public void FinishedPlaying()
        {
            ActivityServices.SendActivity(AnalyticsNames.activityComplete, AnalyticsNames.activityGarden);
            // Each call adds one to the stored count, so it should run once per visit; a visit
            // left before the fifth day adds nothing.
            StoredSettings.SetInt(PlayerPrefKeys.GardenPlayTimes, TimesPlayed + 1);
        }
    }
}
