/*
 * Builds the letter train's objects in code: the builders for the block, the bubble and the
 * vehicles each make a tree of GameObjects with meshes, colliders, sounds and an animator, wire
 * these into the game component on the root and return that component. Vehicles keep a Body child
 * under the root, so their clips can rock the model without touching the root's position. Clips
 * find the children they move by name, so the names given in a builder and in its clips have to
 * match. Wheels, smoke, shadows and engine sound come from helpers that the vehicle builders
 * share. Bubble and Puff are also handed on as factories, which other components call when they
 * need a new object.
 */
using System.Numerics;
using Velk.Core.UI;
using Velk.LetterTrain;
using Wumblet.App.Character;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LetterTrain
{
    /// <summary>
    /// The letter train's models, built from lit rounded meshes: the letter block, the soap bubble, the smoke puff,
    /// wheels, the locomotive with its wagons and the wumblet's wagon, the truck and the bulldozer, each with its
    /// animator and clips. Vehicles are modelled facing +x.
    /// </summary>
    public static class LetterTrainModels
    {
        public static readonly Color Wood = Color.Hex("#C98B55");
        public static readonly Color Steel = Color.Hex("#4A5568");
        public static readonly Color Tyre = Color.Hex("#2D3142");
        public static readonly Color Glass = Color.Hex("#DFF3FF");

        // ---- the block ----

        public static Block Block(Mesh frameMesh)
        {
            // The frame mesh comes in from the caller, so many blocks can share one, while the
            // materials and the animator controller are made anew for each block.
            var art = LetterTrainArt.Current;
            var go = new GameObject("Block");
            // Switched off before any component is added and returned that way, so the block stays
            // inactive while its fields are filled in; whoever places it has to activate it.
            go.SetActive(false);
            var col = go.AddComponent<BoxCollider>();
            // A cube with edges of one block height, on the root and not on Visual, so the hop and
            // wiggle of the nudge leave the tap area where it is.
            col.Size = new Vector3(Velk.LetterTrain.Block.Height);
            var visual = new GameObject("Visual");
            visual.Transform.SetParent(go.Transform, false);
            var frameGo = new GameObject("Frame");
            frameGo.Transform.SetParent(visual.Transform, false);
            frameGo.AddComponent<MeshFilter>().SharedMesh = frameMesh;
            var frame = frameGo.AddComponent<MeshRenderer>();
            frame.SharedMaterial = new Material(Shader.Find("Standard")!) { Name = "BlockFrame", MainTexture = art.ColourAtlas };
            // The block's front is its -z side. With a block 1.38 deep, half is 0.69, so the panel
            // lies at -0.695 and the letter at -0.70, each just clear of the surface behind it.
            // The sorting orders 1 and 2 keep the letter drawn over the panel, both being
            // transparent or masked layers a hair apart.
            float half = Velk.LetterTrain.Block.Height / 2f;
            var panel = Quad("Panel", visual.Transform, new Vector3(0f, 0f, -half - 0.005f), 1.12f, new Material(Shader.Find("Unlit/Transparent")!) { Name = "BlockPanel", MainTexture = art.Face });
            panel.SortingOrder = 1;
            var face = Quad("Face", visual.Transform, new Vector3(0f, 0f, -half - 0.01f), 1.08f, new Material(Shader.Find("Unlit/MaskedTexture")!) { Name = "BlockLetter", MainTexture = art.ColourAtlas });
            face.SortingOrder = 2;
            var animator = go.AddComponent<Animator>();
            animator.Controller = BlockAnimation();
            var src = go.AddComponent<AudioSource>();
            src.PlayOnAwake = false;
            var block = go.AddComponent<Block>();
            // The Block component gets the letter's and the frame's renderers and both mask
            // atlases, so upper or lower case can be chosen later on the same object.
            block.faceRenderer = face;
            block.frameRenderer = frame;
            block.upperCaseMaskTexture = art.UpperAtlas;
            block.lowerCaseMaskTexture = art.LowerAtlas;
            block.animator = animator;
            block.aSource = src;
            block.pickUpClip = Sounds.PickUp;
            block.negativeFeedbackClip = Sounds.Refuse;
            block.dropBlockClips = Sounds.Knocks;
            return block;
        }

        /// <summary>
        /// Makes the rounded cube for Block's frame. RoundedBox takes a centre and half sizes, not
        /// full sizes, so half the block height gives a cube that fills the block's collider, whose
        /// Size is the full height.
        /// </summary>
        public static Mesh BlockFrameMesh()
        {
            float h = Velk.LetterTrain.Block.Height / 2f;
            return new MeshKit().RoundedBox(Vector3.Zero, new Vector3(h), 0.16f, Color.White).Build("BlockFrame");
        }

        /// <summary>
        /// Makes a flat square child with sides of the given size, for the block's panel and letter
        /// and for the wagon's slot mark. The sorting order is left to the caller, which sets it on
        /// the returned renderer.
        /// </summary>
        private static MeshRenderer Quad(string name, Transform parent, Vector3 at, float size, Material material)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
            go.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad(size, size);
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = material;
            return r;
        }

        /// <summary>"DragMeIncentive": the block hops and wiggles, then rests.</summary>
        private static AnimatorController BlockAnimation()
        {
            // The clips move only this child. If it were renamed the lookup would give null and
            // the clips would do nothing, without an error.
            static Transform? Visual(GameObject go) => go.Transform.Find("Visual");
            var rest = AnimationClip.FromCode("Rest", 0.1f, (go, t, w) =>
            {
                if (Visual(go) is not { } v) return;
                v.LocalPosition = Vector3.Zero;
                v.LocalRotation = Quaternion.Identity;
            }, true);
            var nudge = AnimationClip.FromCode("Nudge", 0.6f, (go, t, w) =>
            {
                if (Visual(go) is not { } v) return;
                // The hop takes the first half of the clip and the wiggle all of it. At t = 0.15,
                // u is 0.25: the hop is at its top of 0.35 and the wiggle is sin(1.5π) · 9 · 0.75
                // = -6.75 degrees. From u = 0.5 the hop is zero, while the wiggle runs through
                // three swings that shrink to nothing at u = 1.
                float u = Math.Clamp(t / 0.6f, 0f, 1f);
                float hop = MathF.Sin(MathF.PI * Math.Min(1f, u * 2f)) * 0.35f * (u < 0.5f ? 1f : 0f);
                float wiggle = MathF.Sin(u * MathF.Tau * 3f) * 9f * (1f - u);
                v.LocalPosition = new Vector3(0f, hop, 0f);
                v.LocalRotation = Quat.Euler(0f, 0f, wiggle);
            });
            var c = new AnimatorController("Block").Trigger("DragMeIncentive");
            var idle = c.AddState("Idle", rest);
            var n = c.AddState("Nudge", nudge);
            // Reachable from any state, itself included, so a trigger that comes during a nudge
            // starts it over. Nudge ends with no offset and no tilt, which is why the cut back to
            // Idle needs no fade.
            c.AddAnyStateTransition(n).If("DragMeIncentive").Fade(0f).ToSelf();
            n.AddTransition(idle).ExitAt(1f).Fade(0f);
            return c;
        }

        // ---- bubbles, puffs, shadows ----

        public static Bubble Bubble()
        {
            var go = new GameObject("Bubble");
            // Returned inactive, like the block; the train receives this method as its
            // bubblePrefab, so each call has to give a complete, separate bubble.
            go.SetActive(false);
            var film = new MeshKit().Sphere(Vector3.Zero, 0.5f, Color.Hex("#CDEBFF"), 18, 12)
                .Ellipsoid(new Vector3(-0.2f, 0.2f, -0.4f), new Vector3(0.12f, 0.08f, 0.04f), Palette.White, null, 8, 5)
                .BuildObject("Film", go.Transform, new Material(Shader.Find("Standard/Transparent")!) { Name = "Bubble", Color = new Color(1f, 1f, 1f, 0.5f) });
            // Above the smoke puffs' order of 20, so bubbles are drawn over the smoke that leaves
            // the same chimney.
            film.GetComponent<MeshRenderer>()!.SortingOrder = 30;
            var col = go.AddComponent<SphereCollider>();
            // The same radius as the film's sphere, so the tap area matches the bubble at its
            // resting scale. The clips scale the Film child and not the root, so the collider
            // keeps this size during wobble and burst.
            col.Radius = 0.5f;
            var src = go.AddComponent<AudioSource>();
            src.PlayOnAwake = false;
            src.Clip = Sounds.Pop;
            var animator = go.AddComponent<Animator>();
            animator.Controller = BubbleAnimation();
            var bubble = go.AddComponent<Bubble>();
            bubble.animator = animator;
            bubble.aSource = src;
            return bubble;
        }

        /// <summary>"Spawn", "Burst" and the wobble, whose speed is "WobbleSpeed".</summary>
        private static AnimatorController BubbleAnimation()
        {
            static Transform? Film(GameObject go) => go.Transform.Find("Film");
            // Width and height swing in opposite directions: at t = 0.25 the film is 1.07 wide and
            // 0.93 high, at t = 0.75 the reverse. One full sine wave fits the one-second clip, so
            // the loop joins without a jump.
            var wobble = AnimationClip.FromCode("Wobble", 1f, (go, t, w) =>
            {
                if (Film(go) is not { } f) return;
                float a = MathF.Tau * t;
                f.LocalScale = new Vector3(1f + 0.07f * MathF.Sin(a), 1f - 0.07f * MathF.Sin(a), 1f);
            }, true);
            // Puts the film back to full size. Burst leaves it almost invisible, so a bubble used
            // again has to pass through Spawn before it can be seen wobbling.
            var spawn = AnimationClip.FromCode("Spawn", 0.05f, (go, t, w) => { if (Film(go) is { } f) f.LocalScale = Vector3.One; });
            // Takes its length from Bubble's own burst duration, so the animation and the
            // component agree on when the burst is over.
            var burst = AnimationClip.FromCode("Burst", Velk.LetterTrain.Bubble._burstDuration, (go, t, w) =>
            {
                if (Film(go) is not { } f) return;
                float u = Math.Clamp(t / Velk.LetterTrain.Bubble._burstDuration, 0f, 1f);
                // The film swells until u = 0.8, where it is 1.48 times its size, then drops to
                // about a hundredth of that for the last fifth, so it seems to pop just before the
                // clip ends.
                f.LocalScale = Vector3.One * (1f + 0.6f * u) * (u > 0.8f ? 0.01f : 1f);
            });
            var c = new AnimatorController("Bubble").Trigger("Spawn").Trigger("Burst").Float("WobbleSpeed", 1f);
            var wob = c.AddState("Wobble", wobble);
            // Ties the playing rate of Wobble to the float parameter, which starts at 1; changing
            // the parameter makes the bubble wobble faster or slower without another clip.
            wob.SpeedParameter = "WobbleSpeed";
            var sp = c.AddState("Spawn", spawn);
            var bu = c.AddState("Burst", burst);
            c.AddAnyStateTransition(sp).If("Spawn").Fade(0f).ToSelf();
            // Burst has no transition onward, so a popped bubble keeps its tiny film until Spawn
            // is triggered. Spawn, in contrast, runs on into Wobble by itself.
            c.AddAnyStateTransition(bu).If("Burst").Fade(0f);
            sp.AddTransition(wob).ExitAt(1f).Fade(0f);
            return c;
        }

        /// <summary>
        /// Makes one inactive smoke puff, a unit square with the puff texture. Smoke hands this
        /// method to its emitter as the source of puffs. Each puff gets a material of its own, so a
        /// tint or fade set on one material does not spread to the others.
        /// </summary>
        public static SmokeParticle Puff()
        {
            var go = new GameObject("SmokePuff");
            go.SetActive(false);
            go.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad(1f, 1f);
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material(Shader.Find("Unlit/Transparent")!) { Name = "Smoke", MainTexture = LetterTrainArt.Current.Puff };
            r.SortingOrder = 20;
            var p = go.AddComponent<SmokeParticle>();
            p.renderer = r;
            return p;
        }

        /// <summary>
        /// Adds a chimney or exhaust emitter at a point local to the parent, with puffs going from
        /// the start colour to the end colour. Callers give an end colour with zero alpha so that
        /// the puffs fade out and do not vanish at once.
        /// </summary>
        public static SmokeEmitter Smoke(Transform parent, Vector3 at, Color start, Color end)
        {
            var go = new GameObject("Smoke");
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
            var e = go.AddComponent<SmokeEmitter>();
            // The puffs leave along the emitter's right axis and turn about its forward axis: up, in the screen's plane.
            go.Transform.Rotation = Quat.Euler(0f, 0f, 90f);
            // The method itself is assigned, not its result, so no puff is built here.
            e.smokeParticle = Puff;
            e.MinSpeed = 0.8f;
            e.MaxSpeed = 2.2f;
            e.Dampen = 0.8f;
            e.MinLifeTime = 1.2f;
            e.MaxLifeTime = 1.8f;
            e.StartColor = start;
            e.EndColor = end;
            // With lifetimes of 1.2 to 1.8 seconds, seven puffs a second means roughly 8 to 13
            // alive at a time for each emitter.
            e.particlesPerSecond = 7f;
            return e;
        }

        /// <summary>A soft ground shadow that follows <paramref name="caster"/>.</summary>
        public static void Shadow(Transform caster, Vector2 size, float offset = 0f, float fadeOffHeight = 1.5f)
        {
            var go = new GameObject("Shadow");
            go.Transform.SetParent(caster, false);
            go.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad(1f, 1f);
            // The mesh is a unit square, so this scale is the shadow's full width and depth in the
            // caster's units.
            go.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material(Shader.Find("Unlit/Transparent")!) { Name = "Shadow", MainTexture = LetterTrainArt.Current.Shadow };
            // Below the slot mark's -1 and the default 0, so the shadow is drawn behind the models
            // and marks.
            r.SortingOrder = -10;
            var s = go.AddComponent<Velk.LetterTrain.DynamicShadow>();
            s.color = new Color(0.1f, 0.22f, 0.08f, 0.4f);
            s.offset = offset;
            s.fadeOffHeight = fadeOffHeight;
        }

        // ---- wheels ----

        /// <summary>A wheel facing -z (or +z) with spokes so its turning shows; rotates about its forward axis.</summary>
        public static Wheel Wheel(Transform parent, Vehicle vehicle, Vector3 at, float radius, Color rim, bool driven, float side = -1f)
        {
            var go = new GameObject("Wheel");
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
            var kit = new MeshKit();
            // Side is -1 for a wheel whose face looks towards -z and 1 for +z. It flips the rim,
            // spokes and hub to the outer side, while the tyre is the same both ways.
            var normal = new Vector3(0f, 0f, side);
            kit.Tube(new Vector3(0f, 0f, -0.12f), new Vector3(0f, 0f, 0.12f), radius, radius, Tyre, 20);
            // Parts are layered outwards to stay visible: the tyre ends at 0.12, the rim lies at
            // 0.125, the spokes are centred at 0.14 and the hub at 0.15.
            kit.Disc(new Vector3(0f, 0f, 0.125f * side), normal, radius * 0.78f, rim, 20);
            // Three bars through the centre, at 0, 60 and 120 degrees, look like six evenly spaced
            // spokes. Their half length of 0.72 radius stays inside the rim's 0.78.
            for (int k = 0; k < 3; k++)
                kit.RoundedBox(new Vector3(0f, 0f, 0.14f * side), new Vector3(radius * 0.72f, radius * 0.09f, 0.02f), 0.015f, Palette.Lighter(rim, 0.45f), Quat.Euler(0f, 0f, k * 60f), 2);
            kit.Sphere(new Vector3(0f, 0f, 0.15f * side), radius * 0.22f, Palette.SunnyYellow, 10, 6);
            kit.BuildObject("WheelMesh", go.Transform, MeshKit.LitWhite);
            var w = go.AddComponent<Wheel>();
            w.parentVehicle = vehicle;
            // The same radius that shaped the tyre; if the two differed, a turn worked out from
            // this value would not fit the wheel that is seen.
            w.radius = radius;
            w.isWheelDrive = driven;
            // Rolling towards +x, the way the vehicles are modelled, is a negative turn about the
            // z axis, hence the minus sign.
            w.rotationSpeedMultiplier = -1f;
            return w;
        }

        /// <summary>
        /// Gives a vehicle its motor sound with two audio sources: one on the vehicle for the
        /// running loop and one on a child for single sounds, so a start, stop or held sound need
        /// not interrupt the loop. Only the loop and held clips differ between vehicles; the start
        /// and stop clips are common.
        /// </summary>
        private static EngineSound Engine(GameObject vehicleGo, Vehicle vehicle, AudioClip loop, AudioClip held)
        {
            var loopSrc = vehicleGo.AddComponent<AudioSource>();
            loopSrc.PlayOnAwake = false;
            var sfxGo = new GameObject("Sfx");
            sfxGo.Transform.SetParent(vehicleGo.Transform, false);
            var sfx = sfxGo.AddComponent<AudioSource>();
            sfx.PlayOnAwake = false;
            var e = vehicleGo.AddComponent<EngineSound>();
            e.vehicle = vehicle;
            e.engineLoopSource = loopSrc;
            e.engineSfxSource = sfx;
            e.engineLoopClip = loop;
            e.vehicleHeldClip = held;
            e.engineStartClip = Sounds.EngineStart;
            e.engineStopClip = Sounds.EngineStop;
            return e;
        }

        // ---- the train ----

        public const int WagonCount = 3;
        /// <summary>
        /// Distances from the locomotive's origin to its front and rear ends. LocoRear is also
        /// where the first wagon begins, so changing it shifts the wagons and the stops along with
        /// it.
        /// </summary>
        public const float LocoFront = 2.1f, LocoRear = 1.9f;

        /// <summary>The stop of the locomotive for 1, 2 and 3 wagons: the whole train centred on the screen.</summary>
        public static float[] ArrivePositions() =>
            Enumerable.Range(1, WagonCount).Select(n => (LocoRear + TrainWagon.Length * n - LocoFront) / 2f).ToArray();

        /// <summary>
        /// Builds the locomotive, its wagons and the wumblet's wagon under one root, which starts
        /// 40 units left of the origin at the given depth. The Train component is added early
        /// because the wheels, the chimney tap and the engine sound need a reference to it, and its
        /// own references are filled in at the end, when the parts exist.
        /// </summary>
        public static Train Train(Transform parent, float z)
        {
            var go = new GameObject("Train");
            go.Transform.SetParent(parent, false);
            go.Transform.Position = new Vector3(-40f, 0f, z);
            // The Move clip writes this child's local position. Everything that should rock hangs
            // here, while the root keeps its position for driving, and the hold collider and
            // shadow on the root stay level.
            var body = new GameObject("Body");
            body.Transform.SetParent(go.Transform, false);
            var train = go.AddComponent<Train>();
            train.FrontExtent = LocoFront;
            train.RearExtent = LocoRear;
            train.TopSpeed = 6f;
            train.Acceleration = 2.5f;
            train.BreakingForce = 2.6f;
            // The model faces +x, a quarter turn about y from the z forward axis, and this offset
            // accounts for it.
            train.anglesOffset = new Vector3(0f, -90f, 0f);

            var red = Palette.BerryPink;
            // Positions are local, with y = 0 at the ground and +x ahead. Box sizes are half
            // sizes: the base beam of 2.05 runs from x = -2.05 to 2.05.
            var kit = new MeshKit()
                .RoundedBox(new Vector3(0f, 0.78f, 0f), new Vector3(2.05f, 0.22f, 0.78f), 0.12f, Palette.DeepBlue)
                .Tube(new Vector3(-0.7f, 1.6f, 0f), new Vector3(1.85f, 1.6f, 0f), 0.62f, 0.62f, Palette.SkyBlue, 22)
                .Tube(new Vector3(1.8f, 1.6f, 0f), new Vector3(1.95f, 1.6f, 0f), 0.66f, 0.66f, Palette.DeepBlue, 22)
                .Disc(new Vector3(1.96f, 1.6f, 0f), Vec3.Right, 0.5f, Steel, 20)
                .Sphere(new Vector3(2.0f, 1.62f, 0f), 0.16f, Palette.SunnyYellow, 10, 6)
                .Tube(new Vector3(0.05f, 1.6f, 0f), new Vector3(0.17f, 1.6f, 0f), 0.65f, 0.65f, Palette.SunnyYellow, 22)
                .Sphere(new Vector3(0.35f, 2.2f, 0f), 0.3f, Palette.SunnyYellow, 14, 8)
                .RoundedBox(new Vector3(-1.25f, 1.9f, 0f), new Vector3(0.72f, 0.9f, 0.78f), 0.16f, red)
                .RoundedBox(new Vector3(-1.25f, 2.86f, 0f), new Vector3(0.92f, 0.1f, 0.92f), 0.08f, Palette.DeepBlue)
                .RoundedBox(new Vector3(-1.2f, 2.12f, -0.78f), new Vector3(0.36f, 0.32f, 0.03f), 0.08f, Glass)
                .RoundedBox(new Vector3(-1.2f, 2.12f, 0.78f), new Vector3(0.36f, 0.32f, 0.03f), 0.08f, Glass)
                .Tube(new Vector3(1.25f, 2.1f, 0f), new Vector3(1.25f, 2.55f, 0f), 0.24f, 0.24f, Tyre, 14)
                .Cone(new Vector3(2.05f, 0.55f, 0f), new Vector3(2.55f, 0.35f, 0f), 0.5f, Palette.SunnyYellow, 12);
            kit.BuildObject("LocoMesh", body.Transform, MeshKit.LitWhite);

            // The puffer on the chimney, and where the bubbles leave it.
            var pout = new MeshKit().Tube(Vector3.Zero, new Vector3(0f, 0.34f, 0f), 0.3f, 0.42f, Palette.SunnyYellow, 16)
                .Disc(new Vector3(0f, 0.34f, 0f), Vec3.Up, 0.3f, Tyre, 16)
                .BuildObject("Pout", body.Transform, MeshKit.LitWhite);
            // The puffer is modelled from its own base, so scaling its transform stretches it from
            // there. Its base at 2.5 sinks 0.05 into the chimney, which ends at 2.55, and so
            // leaves no gap.
            pout.Transform.LocalPosition = new Vector3(1.25f, 2.5f, 0f);
            var burstPoint = new GameObject("BubbleBurstPoint");
            burstPoint.Transform.SetParent(pout.Transform, false);
            // Half a unit above the puffer's base, 0.16 clear of its rim at 0.34. As a child of
            // the puffer it follows when the puffer moves or is scaled.
            burstPoint.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            var tap = new GameObject("ChimneyTap");
            tap.Transform.SetParent(pout.Transform, false);
            tap.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
            // Wider than the puffer, whose rim is 0.42, so a finger need not hit it exactly.
            tap.AddComponent<SphereCollider>().Radius = 0.7f;
            var tapper = tap.AddComponent<TrainOnTouchPoutEmit>();
            tapper.train = train;

            // Covers the locomotive from the ground to 2.1 and from x = -2.1 to 2.1, leaving the
            // wagons behind it out. The tap sphere of the chimney reaches from about 1.9 to 3.3,
            // so most of it stands clear above this box.
            var hold = go.AddComponent<BoxCollider>();
            hold.Center = new Vector3(0f, 1.05f, 0f);
            hold.Size = new Vector3(4.2f, 2.1f, 1.6f);

            // Each pair is the axle's x and the wheel radius. The radius is also used as the
            // height, so large and small wheels alike touch the ground at y = 0.
            foreach (var (x, r) in new[] { (-1.25f, 0.5f), (0.05f, 0.5f), (1.3f, 0.34f) })
            {
                Wheel(body.Transform, train, new Vector3(x, r, -0.82f), r, red, true);
                Wheel(body.Transform, train, new Vector3(x, r, 0.82f), r, red, true, 1f);
            }
            var arm = new MeshKit().RoundedBox(Vector3.Zero, new Vector3(0.78f, 0.05f, 0.03f), 0.03f, Steel, null, 2).BuildObject("WheelArm", body.Transform, MeshKit.LitWhite);
            // Midway between the two large axles at -1.25 and 0.05. With a half length of 0.78 the
            // rod spans -1.38 to 0.18 and so reaches past both, on the -z side only.
            arm.Transform.LocalPosition = new Vector3(-0.6f, 0.42f, -0.98f);
            Shadow(go.Transform, new Vector2(5.2f, 2.2f));

            var wagons = new TrainWagon[WagonCount];
            var wagonColours = new[] { Palette.LeafGreen, Palette.WarmOrange, Palette.Purple };
            // All the wagons are built whatever a round needs. The remainder makes the colours
            // repeat if WagonCount grows beyond the list.
            for (int i = 0; i < WagonCount; i++) wagons[i] = Wagon(body.Transform, train, i, wagonColours[i % wagonColours.Length]);
            var wumbletWagon = WumbletWagon(body.Transform, train);

            var confetti = TrainConfetti(pout.Transform);
            var animator = go.AddComponent<Animator>();
            animator.Controller = TrainAnimation();
            var engine = Engine(go, train, Sounds.TrainLoop, Sounds.TrainHeld);
            train.trainAnimator = animator;
            // Element 0 is the stop for one wagon. A train stopped at x reaches from x - LocoRear
            // - n · Length to x + LocoFront, and setting the middle of that to zero gives the
            // formula. Each further wagon moves the stop half a wagon length to the right.
            train.arrivePositions = ArrivePositions();
            train.wheelArmTransform = arm.Transform;
            train.poutTransform = pout.Transform;
            // The builder method is passed on, so bubbles are made when the train asks for one.
            train.bubblePrefab = Bubble;
            train.bubbleBurstPoint = burstPoint.Transform;
            train.engineSound = engine;
            train.chimneyPuffClip = Sounds.ChimneyPuff;
            train.bubblePuffClip = Sounds.BubblePuff;
            train.tootClips = Sounds.Toots;
            train.confettis = confetti;
            train.confettiSfxSequence = Sounds.ConfettiPops;
            train.onTapPoutController = tapper;
            train.Wagons = wagons;
            train.wumbletWagonGO = wumbletWagon;
            // Just above the puffer's rim at 2.84, and under Body so that the smoke's source rocks
            // with the chimney.
            train.smokes = new[] { Smoke(body.Transform, new Vector3(1.25f, 2.9f, 0f), Color.White.WithAlpha(0.9f), Color.White.WithAlpha(0f)) };
            return train;
        }

        /// <summary>
        /// Builds one letter wagon with a slot for each case. Index 0 is next to the locomotive:
        /// its centre lies half a wagon length behind LocoRear, that of index 1 one and a half
        /// lengths, and so on towards -x.
        /// </summary>
        private static TrainWagon Wagon(Transform parent, Train train, int index, Color colour)
        {
            var go = new GameObject("Wagon_" + index);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = new Vector3(-LocoRear - TrainWagon.Length * (index + 0.5f), 0f, 0f);
            Flatbed(go.Transform, train, colour);
            var lower = new GameObject("SnapPointLowerCase");
            lower.Transform.SetParent(go.Transform, false);
            // The deck's top is at 0.8 + 0.18 = 0.98, and half a block more puts the centre where
            // a block stands on the deck. The slots are 1.64 apart, which leaves a gap of 0.26
            // between blocks 1.38 wide. A change to the deck in Flatbed has to be made here too.
            lower.Transform.LocalPosition = new Vector3(-0.82f, 0.98f + Velk.LetterTrain.Block.Height / 2f, 0f);
            var upper = new GameObject("SnapPointUpperCase");
            upper.Transform.SetParent(go.Transform, false);
            upper.Transform.LocalPosition = new Vector3(0.82f, 0.98f + Velk.LetterTrain.Block.Height / 2f, 0f);
            // A soft mark where the missing block goes (covered by the block once it is placed).
            var mark = Quad("SlotMark", upper.Transform, new Vector3(0f, 0f, -0.2f), 1.3f,
                new Material(Shader.Find("Unlit/Transparent")!) { Name = "SlotMark", MainTexture = LetterTrainArt.Current.SlotMark });
            // Drawn behind things of the default order. The mark lies 0.2 in front of the slot's
            // centre and is 1.3 wide, so a block there, with its front 0.69 ahead, hides it fully.
            mark.SortingOrder = -1;
            var wagon = go.AddComponent<TrainWagon>();
            wagon.SnapPointLowerCase = lower.AddComponent<SnapPoint>();
            wagon.SnapPointUpperCase = upper.AddComponent<SnapPoint>();
            return wagon;
        }

        /// <summary>
        /// Adds the undercarriage that the letter wagons and the wumblet's wagon have in common: a
        /// deck with its top at 0.98, a frame, a coupling bar that sticks out ahead of the deck to
        /// x = 2.04, and four wheels that are not driven.
        /// </summary>
        private static void Flatbed(Transform wagon, Train train, Color colour)
        {
            new MeshKit()
                .RoundedBox(new Vector3(0f, 0.8f, 0f), new Vector3(1.68f, 0.18f, 0.78f), 0.1f, colour)
                .RoundedBox(new Vector3(0f, 0.56f, 0f), new Vector3(1.4f, 0.1f, 0.6f), 0.05f, Steel)
                .RoundedBox(new Vector3(1.82f, 0.62f, 0f), new Vector3(0.22f, 0.06f, 0.06f), 0.03f, Steel, null, 2)
                .BuildObject("Flatbed", wagon, MeshKit.LitWhite);
            foreach (float x in new[] { -1.05f, 1.05f })
            {
                Wheel(wagon, train, new Vector3(x, 0.38f, -0.8f), 0.38f, Palette.Darker(colour, 0.2f), false);
                Wheel(wagon, train, new Vector3(x, 0.38f, 0.8f), 0.38f, Palette.Darker(colour, 0.2f), false, 1f);
            }
        }

        /// <summary>
        /// Builds the wagon that carries the wumblet. It takes the same place as letter wagon 0, so
        /// showing both together would put one inside the other; it is returned inactive for that
        /// reason, and the train holds it apart from its Wagons array.
        /// </summary>
        private static GameObject WumbletWagon(Transform parent, Train train)
        {
            var go = new GameObject("WumbletWagon");
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = new Vector3(-LocoRear - TrainWagon.Length * 0.5f, 0f, 0f);
            Flatbed(go.Transform, train, Palette.SunnyYellow);
            // A soft cushion the wumblet lies on, with a little flag at the back.
            new MeshKit().RoundedBox(new Vector3(-0.3f, 1.08f, 0f), new Vector3(1.35f, 0.12f, 0.62f), 0.1f, Palette.BerryPink)
                .Tube(new Vector3(-1.45f, 1.0f, 0.3f), new Vector3(-1.45f, 2.5f, 0.3f), 0.04f, 0.04f, Steel, 8)
                .RoundedBox(new Vector3(-1.1f, 2.25f, 0.3f), new Vector3(0.33f, 0.22f, 0.02f), 0.05f, Palette.SunnyYellow, null, 2)
                .BuildObject("Seat", go.Transform, MeshKit.LitWhite);
            TrainWumblet.Build(go.Transform, new Vector3(0.15f, 1.0f, 0f));
            go.SetActive(false);
            return go;
        }

        /// <summary>
        /// Sets up the confetti that comes out of the puffer. It starts from the same height as the
        /// bubbles' burst point and overrides the speed, lifetime and shape that Confetti leaves
        /// open.
        /// </summary>
        private static ParticleSystem TrainConfetti(Transform pout)
        {
            var go = new GameObject("TrainConfetti");
            go.Transform.SetParent(pout, false);
            go.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            go.Transform.LocalRotation = Quat.Euler(-65f, -90f, 0f);
            var ps = Confetti(go, 300);
            var main = ps.Main;
            main.StartSpeed = new MinMaxCurve(6f, 10f);
            main.StartLifetime = new MinMaxCurve(1.8f, 2.6f);
            main.GravityModifier = 0.5f;
            // With emission off the system releases nothing by itself, so bits appear only when
            // code emits them.
            ps.Emission.Enabled = false;
            var shape = ps.Shape;
            shape.ShapeType = ParticleSystemShapeType.Cone;
            shape.Angle = 25f;
            shape.Radius = 0.2f;
            return ps;
        }

        /// <summary>A confetti particle system of bright rounded bits, coloured at random.</summary>
        public static ParticleSystem Confetti(GameObject go, int max)
        {
            var renderer = go.AddComponent<ParticleSystemRenderer>();
            renderer.SharedMaterial = new Material(Shader.Find("Particles/Alpha Blended")!) { Name = "Confetti", MainTexture = LetterTrainArt.Current.ConfettiBit };
            // Speed, lifetime, gravity and shape are not set here, so a caller adds them to the
            // returned system.
            var ps = go.AddComponent<ParticleSystem>();
            var main = ps.Main;
            main.Loop = false;
            main.PlayOnAwake = false;
            main.StartSize = new MinMaxCurve(0.18f, 0.3f);
            main.StartRotation = new MinMaxCurve(0f, 360f);
            var colours = LetterTrainArt.ConfettiColours;
            var keys = new List<GradientColorKey>();
            // Each colour gets two keys, at the start and near the end of its share, which makes a
            // band of flat colour. With five colours, the second would hold from 0.2 to 0.396 and
            // then blend into the third by 0.4. A random point on the gradient therefore gives a
            // pure colour 98 times in 100 and seldom a mixture.
            for (int i = 0; i < colours.Length; i++)
            {
                keys.Add(new GradientColorKey(colours[i], i / (float)colours.Length));
                keys.Add(new GradientColorKey(colours[i], (i + 0.98f) / colours.Length));
            }
            var g = new Gradient();
            g.SetKeys(keys.ToArray(), new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
            main.StartColor = new MinMaxGradient { Mode = GradientMode.RandomColor, GradientMax = g };
            // Bits already in the air stay on their own path in the world and are not dragged
            // along when the emitter moves.
            main.SimulationSpace = ParticleSystemSimulationSpace.World;
            main.MaxParticles = max;
            return ps;
        }

        /// <summary>"Move" (a gentle rocking of the body), "Park" (at rest), and "IsHeld".</summary>
        private static AnimatorController TrainAnimation()
        {
            static Transform? Body(GameObject go) => go.Transform.Find("Body");
            var park = AnimationClip.FromCode("Park", 0.5f, (go, t, w) => { if (Body(go) is { } b) b.LocalPosition = Vector3.Zero; }, true);
            var move = AnimationClip.FromCode("Move", 0.4f, (go, t, w) =>
            {
                // The absolute value turns one sine wave into two upward bobs per 0.4 seconds,
                // with peaks of 0.025 at 0.1 and 0.3. The body never sinks below its rest height,
                // so the wheels do not dip into the ground, and the loop starts and ends at zero.
                if (Body(go) is { } b) b.LocalPosition = new Vector3(0f, 0.025f * MathF.Abs(MathF.Sin(MathF.Tau * t / 0.4f)), 0f);
            }, true);
            var c = new AnimatorController("Train").Trigger("Move").Trigger("Park").Bool("IsHeld");
            var p = c.AddState("Park", park);
            var m = c.AddState("Move", move);
            // The short fades blend the bobbing in and out, so the body does not snap when the
            // train starts or stops in the middle of a bob.
            c.AddAnyStateTransition(m).If("Move").Fade(0.1f);
            c.AddAnyStateTransition(p).If("Park").Fade(0.2f);
            return c;
        }

        // ---- the truck ----

        public const int TruckColumns = 3, TruckLayers = 2;
        /// <summary>
        /// Distances from the truck's origin to its ends. TruckRear is also used for the point
        /// where blocks drop, and the bed's origin is placed at the same distance, so these have to
        /// change together.
        /// </summary>
        public const float TruckFront = 2.9f, TruckRear = 2.9f;

        /// <summary>
        /// Builds the truck, which starts 40 units right of the origin. The load rests on holders
        /// under Bed, and Bed is its own child of Body so that the Drop clip can tilt it with the
        /// blocks while cab and wheels stay still.
        /// </summary>
        public static Truck Truck(Transform parent, float z)
        {
            var go = new GameObject("Truck");
            go.Transform.SetParent(parent, false);
            go.Transform.Position = new Vector3(40f, 0f, z);
            var truck = go.AddComponent<Truck>();
            truck.FrontExtent = TruckFront;
            truck.RearExtent = TruckRear;
            truck.TopSpeed = 6f;
            truck.Acceleration = 3f;
            truck.BreakingForce = 4f;
            truck.anglesOffset = new Vector3(0f, -90f, 0f);
            var body = new GameObject("Body");
            body.Transform.SetParent(go.Transform, false);
            // The truck always drives left (turned half round), so its +z side faces the camera.
            new MeshKit()
                .RoundedBox(new Vector3(0f, 0.72f, 0f), new Vector3(2.9f, 0.2f, 0.8f), 0.1f, Steel)
                .RoundedBox(new Vector3(2.15f, 1.62f, 0f), new Vector3(0.72f, 0.78f, 0.82f), 0.2f, Palette.SunnyYellow)
                .RoundedBox(new Vector3(2.3f, 1.9f, 0.82f), new Vector3(0.36f, 0.3f, 0.03f), 0.08f, Glass)
                .RoundedBox(new Vector3(2.87f, 1.9f, 0f), new Vector3(0.03f, 0.3f, 0.6f), 0.02f, Glass)
                .RoundedBox(new Vector3(2.95f, 0.9f, 0f), new Vector3(0.06f, 0.14f, 0.8f), 0.05f, Tyre)
                .Sphere(new Vector3(2.92f, 1.2f, 0.55f), 0.1f, Palette.White, 8, 6)
                .Tube(new Vector3(1.35f, 1.0f, 0.7f), new Vector3(1.35f, 2.6f, 0.7f), 0.09f, 0.09f, Steel, 10)
                .BuildObject("TruckMesh", body.Transform, MeshKit.LitWhite);
            var bed = new GameObject("Bed");
            bed.Transform.SetParent(body.Transform, false);
            // The bed's origin is its rear end and its mesh runs ahead from there to about 4.2,
            // ending just behind the cab. Rotating the bed therefore turns it about the rear end,
            // where the blocks leave.
            bed.Transform.LocalPosition = new Vector3(-2.9f, 0.92f, 0f);
            new MeshKit()
                .RoundedBox(new Vector3(2.1f, 0.08f, 0f), new Vector3(2.1f, 0.08f, 0.82f), 0.06f, Palette.WarmOrange)
                .RoundedBox(new Vector3(4.15f, 0.55f, 0f), new Vector3(0.06f, 0.55f, 0.82f), 0.05f, Palette.WarmOrange)
                .RoundedBox(new Vector3(2.1f, 0.28f, 0.84f), new Vector3(2.1f, 0.2f, 0.03f), 0.03f, Palette.DeepOrange)
                .BuildObject("BedMesh", bed.Transform, MeshKit.LitWhite);
            // Holders are numbered column by column from the rear, lower layer first: column 1,
            // layer 1 is 1 · 2 + 1 = 3. With two layers the even numbers are at the bottom and the
            // odd ones on top. The tipper is given the same layer count, so the numbering and that
            // value have to stay in step.
            var holders = new Transform[TruckColumns * TruckLayers];
            for (int column = 0; column < TruckColumns; column++)
                for (int layer = 0; layer < TruckLayers; layer++)
                {
                    var h = new GameObject("BlockHolder_" + (column * TruckLayers + layer)).Transform;
                    h.SetParent(bed.Transform, false);
                    // Columns are 1.39 apart, a hair more than a block's 1.38, so neighbours do
                    // not touch. The 0.16 is the top of the bed's floor, and half a block above it
                    // is the centre of the lower layer.
                    h.LocalPosition = new Vector3(0.72f + 1.39f * column, 0.16f + Velk.LetterTrain.Block.Height * (layer + 0.5f), 0f);
                    // Undoes the truck's half turn, so the letters, which are on a block's -z
                    // side, still face the camera.
                    h.LocalRotation = Quat.Euler(0f, 180f, 0f);
                    holders[column * TruckLayers + layer] = h;
                }
            // Only the axle at x = 2.0, under the cab, passes the x > 1 test and is driven. The
            // wheels' height equals their radius, so they stand on the ground.
            foreach (var x in new[] { -1.9f, -0.6f, 2.0f })
            {
                Wheel(body.Transform, truck, new Vector3(x, 0.45f, 0.84f), 0.45f, Palette.SkyBlue, x > 1f, 1f);
                Wheel(body.Transform, truck, new Vector3(x, 0.45f, -0.84f), 0.45f, Palette.SkyBlue, x > 1f);
            }
            // Thinner than a block (1.38 deep), so the blocks on the bed stand in front of it and take their own taps;
            // a tap anywhere else on the truck still meets it.
            var hold = go.AddComponent<BoxCollider>();
            hold.Center = new Vector3(0f, 1.2f, 0f);
            hold.Size = new Vector3(5.8f, 2.4f, 1.2f);
            Shadow(go.Transform, new Vector2(6.8f, 2.2f));
            // Sits on the same object as the animator, because the clips made below name its
            // OnPreDrop and OnTip methods in their events.
            var tipper = go.AddComponent<TruckTipper>();
            tipper.truck = truck;
            tipper.layers = TruckLayers;
            var animator = go.AddComponent<Animator>();
            // The number of holders decides how many PreDrop states are made; with 3 columns and 2
            // layers the names run from PreDrop_-6 to PreDrop_6.
            animator.Controller = TruckAnimation(holders.Length);
            truck.truckAnimator = animator;
            truck.blockParents = holders;
            // The blocks leave at the bed's rear end, which faces the way the truck came from (world +x).
            truck.dropOffset = new Vector3(TruckRear, 0f, 0f);
            truck.dropBlockClips = Sounds.Knocks;
            truck.dupmClips = new[] { Sounds.Tipping };
            truck.engineSound = Engine(go, truck, Sounds.TruckLoop, Sounds.TruckHeld);
            // A tenth above the exhaust pipe, which ends at 2.6.
            truck.smokes = new[] { Smoke(body.Transform, new Vector3(1.35f, 2.7f, 0.7f), Color.Hex("#AEB6C4").WithAlpha(0.9f), Color.Hex("#D5DAE3").WithAlpha(0f)) };
            return truck;
        }

        /// <summary>"PreDrop_" + empty holders (reports them), "Drop" (tips the bed and reports the holder that slid off), "IsHeld".</summary>
        private static AnimatorController TruckAnimation(int holders)
        {
            static Transform? Bed(GameObject go) => go.Transform.Find("Body")?.Find("Bed");
            // Holds the bed level between drops, so that no tilt is left over from a clip that was
            // cut short.
            var rest = AnimationClip.FromCode("Rest", 0.5f, (go, t, w) => { if (Bed(go) is { } b) b.LocalRotation = Quaternion.Identity; }, true);
            var drop = AnimationClip.FromCode("Drop", 0.7f, (go, t, w) =>
            {
                if (Bed(go) is not { } b) return;
                float u = Math.Clamp(t / 0.7f, 0f, 1f);
                // The tilt follows half a sine wave: zero at the start, 22 degrees at 0.35 seconds
                // and zero again at 0.7, so the bed comes back level without a separate clip.
                b.LocalRotation = Quat.Euler(0f, 0f, -22f * MathF.Sin(MathF.PI * u));
            });
            // Timed to the middle of the clip, when the tilt is greatest, so the block is reported
            // just as the bed stands steepest.
            drop.AddEvent(new AnimationEvent(0.35f, nameof(TruckTipper.OnTip)));
            var c = new AnimatorController("Truck").Trigger("Drop").Bool("IsHeld");
            var idle = c.AddState("Idle", rest);
            var d = c.AddState("Drop", drop);
            // May interrupt itself, so a new Drop trigger during a tip starts the tilt and its
            // event again.
            c.AddAnyStateTransition(d).If("Drop").Fade(0f).ToSelf();
            d.AddTransition(idle).ExitAt(1f).Fade(0f);
            // One trigger, state and clip for each possible count, since the number is part of the
            // trigger's name. Negative names exist as well, so a count below zero still finds a
            // state, and the event then reports 0: PreDrop_-2 sends 0 and PreDrop_4 sends 4.
            for (int n = -holders; n <= holders; n++)
            {
                // The invariant culture keeps the minus sign and digits the same on every device.
                // Code that fires these triggers has to write the number in the same way, or the
                // names will not match.
                var name = "PreDrop_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                c.Trigger(name);
                var clip = AnimationClip.FromCode(name, 0.05f, (go, t, w) => { if (Bed(go) is { } b) b.LocalRotation = Quaternion.Identity; });
                clip.AddEvent(new AnimationEvent(0.01f, nameof(TruckTipper.OnPreDrop)).With(Math.Max(0, n)));
                var s = c.AddState(name, clip);
                // Returning to itself lets the same count be sent twice in a row and be reported
                // both times.
                c.AddAnyStateTransition(s).If(name).Fade(0f).ToSelf();
                s.AddTransition(idle).ExitAt(1f).Fade(0f);
            }
            return c;
        }

        // ---- the bulldozer ----

        public static Bulldozer Bulldozer(Transform parent, float z)
        {
            // The bulldozer starts on the left like the train and is modelled facing +x, with its
            // blade ahead. Its tracks are plain mesh, so it has no Wheel components.
            var go = new GameObject("Bulldozer");
            go.Transform.SetParent(parent, false);
            go.Transform.Position = new Vector3(-40f, 0f, z);
            var dozer = go.AddComponent<Bulldozer>();
            dozer.FrontExtent = 2.5f;
            dozer.RearExtent = 1.7f;
            dozer.TopSpeed = 4.5f;
            dozer.Acceleration = 2f;
            var body = new GameObject("Body");
            body.Transform.SetParent(go.Transform, false);
            var kit = new MeshKit()
                .RoundedBox(new Vector3(0f, 0.42f, 0f), new Vector3(1.55f, 0.4f, 0.92f), 0.35f, Tyre)
                .RoundedBox(new Vector3(0.05f, 1.1f, 0f), new Vector3(1.35f, 0.42f, 0.78f), 0.18f, Palette.WarmOrange)
                .RoundedBox(new Vector3(-0.55f, 2.05f, 0f), new Vector3(0.62f, 0.55f, 0.7f), 0.16f, Palette.WarmOrange)
                .RoundedBox(new Vector3(-0.5f, 2.12f, 0.7f), new Vector3(0.4f, 0.3f, 0.03f), 0.08f, Glass)
                .RoundedBox(new Vector3(-0.5f, 2.12f, -0.7f), new Vector3(0.4f, 0.3f, 0.03f), 0.08f, Glass)
                .RoundedBox(new Vector3(-0.55f, 2.64f, 0f), new Vector3(0.72f, 0.08f, 0.8f), 0.06f, Palette.DeepOrange)
                .Sphere(new Vector3(-0.55f, 2.8f, 0f), 0.13f, Palette.SunnyYellow, 10, 6)
                .Tube(new Vector3(0.7f, 1.4f, 0.3f), new Vector3(0.7f, 2.3f, 0.3f), 0.08f, 0.08f, Steel, 10)
                .RoundedBox(new Vector3(1.6f, 0.75f, 0.6f), new Vector3(0.5f, 0.07f, 0.07f), 0.03f, Steel, null, 2)
                .RoundedBox(new Vector3(1.6f, 0.75f, -0.6f), new Vector3(0.5f, 0.07f, 0.07f), 0.03f, Steel, null, 2)
                .RoundedBox(new Vector3(2.2f, 0.72f, 0f), new Vector3(0.16f, 0.7f, 1.05f), 0.1f, Palette.SunnyYellow);
            // Four rollers on each side at x = -1.1, -0.37, 0.36 and 1.09. Their centres lie just
            // outside the track's half width of 0.92, so about half of each ball shows.
            foreach (float side in new[] { -1f, 1f })
                for (int k = 0; k < 4; k++)
                    kit.Sphere(new Vector3(-1.1f + 0.73f * k, 0.42f, side * 0.93f), 0.22f, Steel, 10, 6);
            kit.BuildObject("DozerMesh", body.Transform, MeshKit.LitWhite);
            var blade = new GameObject("Blade");
            blade.Transform.SetParent(go.Transform, false);
            // Marks the front of the blade, just ahead of the plate's face at 2.2 + 0.16 = 2.36.
            // It hangs on the root and not on Body, so the engine's shaking does not move the
            // point.
            blade.Transform.LocalPosition = new Vector3(2.38f, 0.7f, 0f);
            var hold = go.AddComponent<BoxCollider>();
            // Runs from x = -1.8 to 2.4 and from the ground to 2.6, so a touch on the tracks, the
            // cab or the blade counts as holding the bulldozer.
            hold.Center = new Vector3(0.3f, 1.3f, 0f);
            hold.Size = new Vector3(4.2f, 2.6f, 1.9f);
            Shadow(go.Transform, new Vector2(5.4f, 2.4f));
            var animator = go.AddComponent<Animator>();
            var c = new AnimatorController("Bulldozer").Bool("IsHeld");
            c.AddState("Idle", AnimationClip.FromCode("Idle", 0.3f, (g, t, w) =>
            {
                // A shake of 0.012 up and down, one full wave per 0.3 seconds, so the loop joins
                // smoothly. It is applied to Body, which leaves the root's position to the
                // driving.
                if (g.Transform.Find("Body") is { } b) b.LocalPosition = new Vector3(0f, 0.012f * MathF.Sin(MathF.Tau * t / 0.3f), 0f);
            }, true));
            animator.Controller = c;
            dozer.animator = animator;
            dozer.bladeTransform = blade.Transform;
            dozer.sirenClip = Sounds.Beeper;
            // Added after the Bulldozer component, since the engine sound keeps a reference to its
            // vehicle; the siren is a separate clip on the bulldozer itself.
            dozer.engineSound = Engine(go, dozer, Sounds.DozerLoop, Sounds.DozerHeld);
            dozer.smokes = new[] { Smoke(body.Transform, new Vector3(0.7f, 2.4f, 0.3f), Color.Hex("#A7AEBB").WithAlpha(0.9f), Color.Hex("#D5DAE3").WithAlpha(0f)) };
            return dozer;
        }

        /// <summary>The sounds, made once per app.</summary>
        public static LetterTrainSoundSet Sounds => LetterTrainSoundSet.Current;
    }
}
