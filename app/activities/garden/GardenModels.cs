/*
 * Builds the garden's objects from code: the factories draw shapes into a MeshKit, turn it into a
 * mesh object, add colliders and behaviours, and fill in the fields those behaviours use.
 * GardenScene calls them while it assembles the garden root. Flowers, strawberry plants and fruit
 * come later, through delegates stored on the plant types, the grow area and the plant. No state
 * is kept between calls, and two methods return a tinted material and a painted sky texture
 * instead of an object.
 */
using Wumblet.App.Activities.Metamorphosis;
using System.Numerics;
using Velk.Core.Behaviours;
using Velk.Core.UI;
using Velk.Subitizing;
using Wumblet.Engine;
using InventoryItemType = Velk.Core.Inventory.InventoryDescriptor.ItemType;
using Wumblet.App.Rewards;
using Velk;
using Velk.Garden;
using Wumblet.App.Activities.Subitizing;
using Wumblet.App.Character;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Garden
{
    /// <summary>The garden's things as procedural models: pots, flowers of three colours, seeds, strawberry plants, the can, the trunk, the ladybug.</summary>
    public static class GardenModels
    {
        public static readonly Color Terracotta = Color.Hex("#E07A4F");
        public static readonly Color TerracottaDark = Color.Hex("#B85A36");
        /// <summary>
        /// GardenScene paints the bed under the pots with this colour too, so a change shows in the
        /// pots, the strawberry patches and the bed together.
        /// </summary>
        public static readonly Color Soil = Color.Hex("#7A5236");
        public static readonly Color SoilDark = Color.Hex("#5E3E28");
        public static readonly Color Stem = Color.Hex("#4FA93C");
        public static readonly Color LeafColor = Color.Hex("#5DBB46");

        /// <summary>
        /// Number of links in a stem. With JointLength it fixes the height: joint 5 starts at 5 *
        /// 0.26 = 1.3 and the flower head sits 0.31 above that, at about 1.61. The demo in
        /// GardenScene passes the same constant to Grow, so both follow a change made here.
        /// </summary>
        public const int FlowerJoints = 6;
        public const float JointLength = 0.26f;

        /// <summary>
        /// Kinds other than red and pink fall through to yellow, so a newly added kind would look
        /// like a yellow flower until it gets its own case. SeedMaterial derives the seed colour
        /// from this result, which keeps seed and flower matched.
        /// </summary>
        public static Color PetalColor(GardenManager.PlantType.Kind t) => t switch
        {
            GardenManager.PlantType.Kind.PlantRed => Color.Hex("#F0504A"),
            GardenManager.PlantType.Kind.PlantPink => Color.Hex("#F25C9A"),
            _ => Color.Hex("#FFD23F"),
        };

        /// <summary>
        /// The offset is baked into the mesh vertices, while the snap point below is placed by
        /// world position. The two line up as long as the parent stands unrotated and unscaled at
        /// the world origin, as the garden root does.
        /// </summary>
        public static GameObject Pot(Transform parent, Vector3 at, out Snap snap)
        {
            var kit = new MeshKit();
            kit.Tube(at, at + new Vector3(0f, 0.7f, 0f), 0.42f, 0.56f, Terracotta, 24);
            kit.Tube(at + new Vector3(0f, 0.62f, 0f), at + new Vector3(0f, 0.82f, 0f), 0.62f, 0.64f, TerracottaDark, 24);
            kit.Disc(at + new Vector3(0f, 0.76f, 0f), Vec3.Up, 0.54f, Soil, 24);
            for (int i = 0; i < 5; i++)
            {
                // Steps of 1.3 radians give 0, 1.3, 2.6, 3.9 and 5.2, all short of a full turn of
                // about 6.28, so the five crumbs spread round the soil without landing on one
                // another.
                float a = i * 1.3f;
                kit.Ellipsoid(at + new Vector3(MathF.Cos(a) * 0.3f, 0.77f, MathF.Sin(a) * 0.3f), new Vector3(0.09f, 0.03f, 0.08f), SoilDark, null, 8, 4);
            }
            var go = kit.BuildObject("FlowerPot", parent, MeshKit.LitWhite);
            var snapGo = new GameObject("PotSnap");
            snapGo.Transform.SetParent(go.Transform, false);
            // 0.78 lies just above the soil disc at 0.76 and below the rim's top edge at 0.82, so
            // whatever is placed at the snap stands on the soil inside the pot.
            snapGo.Transform.Position = at + new Vector3(0f, 0.78f, 0f);
            var col = snapGo.AddComponent<SphereCollider>();
            col.Radius = 0.7f;
            snap = snapGo.AddComponent<Snap>();
            var hover = new GameObject("CanHover").Transform;
            hover.SetParent(snapGo.Transform, false);
            // Local to the snap, so the hover point is up, to the right and towards the camera,
            // which looks along positive Z. The can therefore doesn't cover the middle of the pot.
            hover.LocalPosition = new Vector3(0.9f, 1.5f, -0.5f);
            snap.snapPosition = hover;
            var pot = go.AddComponent<FlowerPot>();
            pot.snapPoint = snap;
            return go;
        }

        public static Flower Flower(Transform parent, GardenManager.PlantType.Kind type)
        {
            var root = new GameObject("Flower_" + type);
            // The root stays inactive until jointSequence is filled in, so start-up code that
            // waits for activation finds the complete joint array. Switching it on earlier would
            // expose a flower without joints.
            root.SetActive(false);
            root.Transform.SetParent(parent, false);
            var lit = MeshKit.LitWhite;
            var joints = new Transform[FlowerJoints];
            Transform prev = root.Transform;
            for (int i = 0; i < FlowerJoints; i++)
            {
                var j = new GameObject("Joint" + i).Transform;
                j.SetParent(prev, false);
                // Each joint is a child of the one before it, so bending or scaling one carries
                // the rest of the stem and the head along. The first sits at the root and the
                // others one JointLength up in their parent's space.
                j.LocalPosition = i == 0 ? Vector3.Zero : new Vector3(0f, JointLength, 0f);
                var kit = new MeshKit();
                // The extra 0.02 of length overlaps the next piece and hides the seam when the
                // stem bends. The radii join up: piece 0 narrows from 0.05 to 0.046 and piece 1
                // starts at 0.046.
                kit.Tube(Vector3.Zero, new Vector3(0f, JointLength + 0.02f, 0f), 0.05f - i * 0.004f, 0.046f - i * 0.004f, Stem, 8);
                if (i == 1 || i == 3)
                {
                    // Joint 1 gets a leaf on the right and joint 3 one on the left. The sign also
                    // flips the 25 degree tilt, which makes the two leaves mirror images.
                    float side = i == 1 ? 1f : -1f;
                    kit.Ellipsoid(new Vector3(side * 0.2f, 0.12f, 0f), new Vector3(0.2f, 0.04f, 0.1f), LeafColor, Quat.Euler(0f, 0f, side * 25f), 10, 5);
                }
                if (i == FlowerJoints - 1)
                {
                    var petal = PetalColor(type);
                    var head = new Vector3(0f, JointLength + 0.05f, 0f);
                    for (int k = 0; k < 6; k++)
                    {
                        // Six petals stand 60 degrees apart on a circle of radius 0.2, so
                        // neighbouring centres are 0.2 apart as well. With a petal radius of 0.14
                        // they overlap and leave no gaps in the ring.
                        float a = k * MathF.Tau / 6f;
                        kit.Ellipsoid(head + new Vector3(MathF.Cos(a) * 0.2f, MathF.Sin(a) * 0.2f, 0.02f), new Vector3(0.14f, 0.14f, 0.05f), petal, null, 10, 6);
                    }
                    // The heart is shifted to negative Z, the camera's side, so that it stands out
                    // in front of the petals. Yellow flowers get an orange heart because a yellow
                    // one would vanish against them.
                    kit.Sphere(head + new Vector3(0f, 0f, -0.03f), 0.12f, type == GardenManager.PlantType.Kind.PlantYellow ? Palette.WarmOrange : Palette.SunnyYellow, 10, 6);
                }
                kit.BuildObject("Stem", j, lit);
                joints[i] = j;
                prev = j;
            }
            var f = root.AddComponent<Flower>();
            f.jointSequence = joints;
            root.SetActive(true);
            return f;
        }

        public static Seed Seed(Transform parent, Vector3 at)
        {
            var go = new GameObject("Seed");
            go.Transform.SetParent(parent, false);
            go.Transform.Position = at;
            var kit = new MeshKit();
            kit.Ellipsoid(Vector3.Zero, new Vector3(0.2f, 0.13f, 0.28f), Palette.White, null, 14, 8);
            kit.Ellipsoid(new Vector3(0.05f, 0.07f, 0.08f), new Vector3(0.06f, 0.04f, 0.08f), Palette.Lighter(Palette.White, 0.5f), null, 8, 4);
            var look = kit.BuildObject("SeedLook", go.Transform, MeshKit.LitWhite);
            var col = go.AddComponent<SphereCollider>();
            // About twice the seed's longest half-axis of 0.28, so a touch that lands beside the
            // small seed still counts.
            col.Radius = 0.55f;
            var seed = go.AddComponent<Seed>();
            // The renderer sits on the child object that carries the mesh, so it is handed over
            // here; a lookup on the seed's own object would not find it.
            seed.seedRenderer = look.GetComponent<Renderer>();
            return seed;
        }

        public static Material SeedMaterial(GardenManager.PlantType.Kind type)
        {
            // The tint is written straight into the material that LitWhite returns. This relies on
            // the property giving out a new material at each read; with a shared one, the call
            // would recolour the other white models too.
            var m = MeshKit.LitWhite;
            m.Color = Palette.Darker(PetalColor(type), 0.25f);
            return m;
        }

        public static GameObject StrawberryArea(Transform parent, Vector3 at, out Snap snap, out StrawberryGrowArea area)
        {
            var kit = new MeshKit();
            kit.Ellipsoid(at, new Vector3(0.95f, 0.22f, 0.8f), Soil, null, 20, 8);
            for (int i = 0; i < 8; i++)
            {
                // Eight stones, 45 degrees apart, follow an ellipse with the same half-axes as the
                // soil mound, 0.95 and 0.8. If the mound changes size, these two factors have to
                // change with it.
                float a = i * MathF.Tau / 8f;
                kit.Ellipsoid(at + new Vector3(MathF.Cos(a) * 0.95f, 0.02f, MathF.Sin(a) * 0.8f), new Vector3(0.16f, 0.1f, 0.14f), Color.Hex("#B8B4C8"), null, 8, 5);
            }
            var go = kit.BuildObject("StrawberryArea", parent, MeshKit.LitWhite);
            var snapGo = new GameObject("StrawberrySnap");
            snapGo.Transform.SetParent(go.Transform, false);
            snapGo.Transform.Position = at + new Vector3(0f, 0.25f, 0f);
            // A flat touch area on the soil, below the fruit that hangs above it.
            var col = snapGo.AddComponent<BoxCollider>();
            col.Size = new Vector3(1.9f, 0.2f, 1.7f);
            // The snap is 0.25 above the ground, so the box is centred at 0.13 and spans heights
            // 0.03 to 0.23. The fruit stalk ends about 1.2 above the ground, well clear of it.
            col.Center = new Vector3(0f, -0.12f, 0f);
            snap = snapGo.AddComponent<Snap>();
            snap.seedable = false;
            snap.additionalRadius = 6000f;
            var hover = new GameObject("CanHover").Transform;
            hover.SetParent(snapGo.Transform, false);
            // The can hovers on the side facing the middle of the garden: a patch at X -4.7 gets
            // it at -3.7, one at 4.5 gets it at 3.5. A patch at exactly 0 counts as a right-hand
            // one.
            hover.LocalPosition = new Vector3(at.X < 0 ? 1.0f : -1.0f, 1.5f, -0.5f);
            snap.snapPosition = hover;
            var plantRoot = new GameObject("PlantRoot");
            plantRoot.Transform.SetParent(go.Transform, false);
            plantRoot.Transform.Position = at + new Vector3(0f, 0.15f, 0f);
            area = plantRoot.AddComponent<StrawberryGrowArea>();
            area.snapPoint = snap;
            // Stores the method itself as the factory; no plant is built here. The grow area
            // receives the plant's parent as an argument at the time it calls it.
            area.strawberryPlantTemplate = StrawberryPlant;
            return go;
        }

        /// <summary>A rosette of leaves on short stalks that grows through its clip, with a fruit stalk arching over.</summary>
        public static StrawberryPlant StrawberryPlant(Transform parent)
        {
            // Leaves, fruit stalk and blossom are separate children because the grow clip scales
            // them at different times. As in Flower, the root stays inactive until the plant's
            // fields have been set.
            var root = new GameObject("StrawberryPlant");
            root.SetActive(false);
            root.Transform.SetParent(parent, false);
            var lit = MeshKit.LitWhite;
            var leaves = new GameObject("Leaves").Transform;
            leaves.SetParent(root.Transform, false);
            var kit = new MeshKit();
            for (int i = 0; i < 7; i++)
            {
                float a = i * MathF.Tau / 7f;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                kit.Tube(Vector3.Zero, dir * 0.25f + new Vector3(0f, 0.35f, 0f), 0.025f, 0.02f, Stem, 6);
                for (int k = -1; k <= 1; k++)
                {
                    // The side vector is dir turned a quarter turn in the ground plane, so k = -1,
                    // 0, 1 lays three leaflets across the end of the stalk. The outer two sit 0.05
                    // further in and are lighter, which gives a clover shape.
                    var side = new Vector3(-dir.Z, 0f, dir.X) * 0.14f * k;
                    kit.Ellipsoid(dir * (0.38f - 0.05f * MathF.Abs(k)) + side + new Vector3(0f, 0.4f, 0f), new Vector3(0.13f, 0.035f, 0.13f), k == 0 ? LeafColor : Palette.Lighter(LeafColor, 0.15f), null, 10, 5);
                }
            }
            kit.BuildObject("Rosette", leaves, lit);
            var stalk = new GameObject("FruitStalk").Transform;
            stalk.SetParent(root.Transform, false);
            var sk = new MeshKit();
            sk.Tube(Vector3.Zero, new Vector3(0.15f, 0.9f, -0.2f), 0.025f, 0.02f, Stem, 6);
            sk.Tube(new Vector3(0.15f, 0.9f, -0.2f), new Vector3(0.35f, 1.05f, -0.35f), 0.02f, 0.018f, Stem, 6);
            sk.BuildObject("Stalk", stalk, lit);
            var container = new GameObject("FruitContainer").Transform;
            container.SetParent(stalk, false);
            // The container sits at the tip of the second stalk tube, whose end has the same
            // coordinates. Being a child of the stalk it shares its scale, so fruit hung there
            // before the clip ends would appear shrunken.
            container.LocalPosition = new Vector3(0.35f, 1.05f, -0.35f);
            var flowers = new MeshKit();
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.Tau / 5f;
                flowers.Ellipsoid(new Vector3(-0.2f + MathF.Cos(a) * 0.06f, 0.75f, 0.25f + MathF.Sin(a) * 0.06f), new Vector3(0.05f, 0.02f, 0.05f), Palette.White, null, 6, 4);
            }
            flowers.Sphere(new Vector3(-0.2f, 0.77f, 0.25f), 0.035f, Palette.SunnyYellow, 6, 4);
            flowers.Tube(Vector3.Zero, new Vector3(-0.2f, 0.75f, 0.25f), 0.018f, 0.015f, Stem, 6);
            var blossom = flowers.BuildObject("Blossom", root.Transform, lit).Transform;

            var anim = root.AddComponent<Animation>();
            anim.PlayAutomatically = false;
            // The full type name is needed because, inside this class, the bare name
            // StrawberryPlant means the factory method. The clip closes over this plant's own
            // transforms, so every plant needs its own clip.
            anim.AddClip(AnimationClip.FromCode(Velk.Garden.StrawberryPlant.GrowClip, 3f, (go, t, w) =>
            {
                // The 3 here must match the clip length above. At t = 1.5, f is 0.5 and ease is
                // 0.75, so the leaves stand at about 0.86 of full size, the stalk at about 0.23,
                // and the blossom is just about to open.
                float f = Math.Clamp(t / 3f, 0f, 1f);
                float ease = 1f - (1f - f) * (1f - f);
                leaves.LocalScale = new Vector3(0.45f + 0.55f * ease);
                stalk.LocalScale = new Vector3(MathF.Max(0.001f, Math.Clamp((f - 0.35f) / 0.65f, 0f, 1f)));
                // The blossom opens from f = 0.5 to 0.8, holds, then closes over the last
                // twentieth: (1 - f) * 20 gives 1 at 0.95, 0.5 at 0.975 and 0 at the end. The
                // floor of 0.001, here and on the stalk, keeps the scale from reaching zero, which
                // would make the transform impossible to invert.
                blossom.LocalScale = new Vector3(MathF.Max(0.001f, Math.Clamp((f - 0.5f) / 0.3f, 0f, 1f) * (f < 0.95f ? 1f : (1f - f) * 20f)));
            }), Velk.Garden.StrawberryPlant.GrowClip);
            var plant = root.AddComponent<StrawberryPlant>();
            plant.animation = anim;
            plant.fruitContainer = container;
            plant.strawberryTemplate = () =>
            {
                var food = FoodModels.Create(InventoryItemType.FruitStrawberry, Vector3.Zero);
                // A missing food model is passed on as null, so the caller has to be ready for a
                // plant that yields no fruit.
                if (food is null) return null;
                var col = food.GameObject.AddComponent<SphereCollider>();
                col.Radius = 0.7f;
                col.Center = new Vector3(0f, 0.3f, 0f);
                food.GameObject.AddComponent<StrawberryFruit>();
                return food;
            };
            root.SetActive(true);
            return plant;
        }

        public static WateringCan Can(Transform parent, Vector3 at)
        {
            var go = new GameObject("WateringCan");
            go.Transform.SetParent(parent, false);
            go.Transform.Position = at;
            // The visible mesh hangs on a child of its own, so it can be tilted or moved without
            // shifting the collider or the water on the root.
            var look = new GameObject("CanLook").Transform;
            look.SetParent(go.Transform, false);
            var kit = new MeshKit();
            var blue = Color.Hex("#3FA7E8");
            kit.Tube(Vector3.Zero, new Vector3(0f, 0.8f, 0f), 0.42f, 0.38f, blue, 20);
            kit.Disc(new Vector3(0f, 0.8f, 0f), Vec3.Up, 0.38f, Palette.Darker(blue, 0.2f), 20);
            kit.Tube(new Vector3(0f, 0.35f, 0.32f), new Vector3(0f, 0.95f, 1.05f), 0.09f, 0.06f, blue, 10);
            kit.Tube(new Vector3(0f, 0.95f, 1.05f), new Vector3(0f, 1.0f, 1.15f), 0.12f, 0.14f, Palette.SunnyYellow, 10);
            kit.Tube(new Vector3(0f, 0.7f, -0.38f), new Vector3(0f, 1.15f, -0.1f), 0.05f, 0.05f, Palette.SunnyYellow, 8);
            kit.Tube(new Vector3(0f, 1.15f, -0.1f), new Vector3(0f, 0.95f, 0.25f), 0.05f, 0.05f, Palette.SunnyYellow, 8);
            kit.Ellipsoid(new Vector3(0.3f, 0.45f, -0.2f), new Vector3(0.08f, 0.12f, 0.08f), Palette.White, null, 8, 5);
            kit.BuildObject("Can", look, MeshKit.LitWhite);
            var col = go.AddComponent<BoxCollider>();
            // Reaches from -0.6 to 1.2 along Z and from -0.1 to 1.3 in height, which takes in the
            // handle behind and the spout in front, so the can may be grabbed anywhere on its
            // body.
            col.Size = new Vector3(1.1f, 1.4f, 1.8f);
            col.Center = new Vector3(0f, 0.6f, 0.3f);
            var waterGo = new GameObject("Water");
            waterGo.Transform.SetParent(go.Transform, false);
            // Just beyond the yellow spout, whose mouth ends at Z 1.15. If the spout's shape
            // changes, this point has to move with it or the water will start in mid-air.
            waterGo.Transform.LocalPosition = new Vector3(0f, 1.0f, 1.18f);
            waterGo.Transform.LocalEulerAngles = new Vector3(40f, 0f, 0f);
            var renderer = waterGo.AddComponent<ParticleSystemRenderer>();
            renderer.SharedMaterial = new Material(Shader.Find("Particles/Alpha Blended")!) { Name = "Water", MainTexture = Props.Dot };
            var water = waterGo.AddComponent<ParticleSystem>();
            var main = water.Main;
            main.Loop = true;
            main.PlayOnAwake = false;
            main.Duration = 1f;
            main.StartLifetime = new MinMaxCurve(0.5f, 0.8f);
            main.StartSpeed = new MinMaxCurve(1.5f, 2.5f);
            main.StartSize = new MinMaxCurve(0.08f, 0.16f);
            main.StartColor = Color.Hex("#8FD3FF");
            main.GravityModifier = 0.6f;
            // Drops stay in world space once emitted, so they fall where they left the spout
            // instead of following the can. At 60 a second and at most 0.8 seconds of life, about
            // 48 exist at once, far below the cap of 300.
            main.SimulationSpace = ParticleSystemSimulationSpace.World;
            main.MaxParticles = 300;
            water.Emission.RateOverTime = 60f;
            var shape = water.Shape;
            shape.ShapeType = ParticleSystemShapeType.Cone;
            shape.Angle = 12f;
            shape.Radius = 0.08f;
            go.AddComponent<Wumblet.Engine.Audio.AudioSource>();
            var can = go.AddComponent<WateringCan>();
            can.bubblesParticle = water;
            can.canCollider = col;
            can.audioPickup = SubitizingSounds.CanPickup();
            can.audioLoop = SubitizingSounds.CanLoop();
            can.audioFinish = SubitizingSounds.CanFinish();
            return can;
        }

        /// <summary>A fallen hollow trunk the character sleeps against, with a leaf to play with.</summary>
        public static TrunkLeaf Trunk(Transform parent, Vector3 at)
        {
            // The trunk is plain scenery with its position baked into the mesh. The leaf is an
            // object of its own, since it has a collider and a behaviour, and it is the part the
            // caller gets back.
            var kit = new MeshKit();
            var bark = Color.Hex("#9A6A3C");
            kit.Tube(at + new Vector3(-1.6f, 0.7f, 0.4f), at + new Vector3(1.6f, 0.7f, -0.4f), 0.75f, 0.68f, bark, 20);
            kit.Disc(at + new Vector3(1.62f, 0.7f, -0.41f), new Vector3(1f, 0f, -0.25f), 0.66f, Color.Hex("#E8C48A"), 20);
            // The dark hollow lies 0.01 in front of the pale ring of wood. At the same depth the
            // two discs would flicker through each other.
            kit.Disc(at + new Vector3(1.63f, 0.7f, -0.41f), new Vector3(1f, 0f, -0.25f), 0.45f, Color.Hex("#5A3A1E"), 20);
            kit.Ellipsoid(at + new Vector3(-0.4f, 1.35f, 0.1f), new Vector3(0.8f, 0.25f, 0.5f), Color.Hex("#7CC95A"), null, 14, 6);
            kit.Ellipsoid(at + new Vector3(0.7f, 1.3f, -0.2f), new Vector3(0.4f, 0.15f, 0.3f), Color.Hex("#93D770"), null, 12, 6);
            kit.Sphere(at + new Vector3(-1.0f, 1.45f, 0.25f), 0.16f, Color.Hex("#F0504A"), 10, 6);
            kit.Sphere(at + new Vector3(-1.0f, 1.5f, 0.25f), 0.05f, Palette.White, 6, 4);
            kit.BuildObject("Trunk", parent, MeshKit.LitWhite);
            var leafGo = new GameObject("TrunkLeaf");
            leafGo.Transform.SetParent(parent, false);
            leafGo.Transform.Position = at + new Vector3(0.3f, 1.5f, -0.6f);
            var lk = new MeshKit();
            lk.Ellipsoid(Vector3.Zero, new Vector3(0.35f, 0.04f, 0.2f), Color.Hex("#F2A33A"), null, 12, 6);
            lk.Tube(new Vector3(-0.35f, 0f, 0f), new Vector3(-0.5f, 0.02f, 0f), 0.02f, 0.015f, Color.Hex("#8A5A2B"), 5);
            lk.BuildObject("Leaf", leafGo.Transform, MeshKit.LitWhite);
            var col = leafGo.AddComponent<SphereCollider>();
            col.Radius = 0.45f;
            return leafGo.AddComponent<TrunkLeaf>();
        }

        public static LadyBug LadyBug(Transform parent, Vector3 at)
        {
            var go = new GameObject("LadyBug");
            // Inactive until the agent, the clip and the sound are set, so activation finds the
            // bug fully configured. The caller sets the listener after this method has returned,
            // when the bug is already active.
            go.SetActive(false);
            go.Transform.SetParent(parent, false);
            go.Transform.Position = at;
            var kit = new MeshKit();
            kit.Ellipsoid(new Vector3(0f, 0.1f, 0f), new Vector3(0.16f, 0.11f, 0.2f), Color.Hex("#E8302E"), null, 14, 8);
            kit.Sphere(new Vector3(0f, 0.08f, 0.19f), 0.08f, Palette.Ink, 10, 6);
            foreach (var s in new[] { new Vector3(0.07f, 0.18f, 0.05f), new Vector3(-0.07f, 0.18f, 0.05f), new Vector3(0.08f, 0.16f, -0.08f), new Vector3(-0.08f, 0.16f, -0.08f), new Vector3(0f, 0.2f, -0.02f) })
                kit.Sphere(s, 0.035f, Palette.Ink, 6, 4);
            kit.Sphere(new Vector3(0.035f, 0.11f, 0.26f), 0.02f, Palette.White, 5, 3);
            kit.Sphere(new Vector3(-0.035f, 0.11f, 0.26f), 0.02f, Palette.White, 5, 3);
            var body = kit.BuildObject("Body", go.Transform, MeshKit.LitWhite).Transform;
            var col = go.AddComponent<SphereCollider>();
            col.Radius = 0.4f;
            var agent = go.AddComponent<NavMeshAgent>();
            agent.Radius = 0.15f;
            agent.Speed = 0.45f;
            agent.AngularSpeed = 240f;
            agent.Acceleration = 4f;
            agent.StoppingDistance = 0.05f;
            var anim = go.AddComponent<Animation>();
            anim.PlayAutomatically = false;
            // The clip bobs the body child, leaving the root to the navigation agent that moves
            // it. The absolute sine starts and ends at 0 and peaks at 0.015 after 0.2 seconds, so
            // the loop has no visible jump.
            anim.AddClip(AnimationClip.FromCode(Velk.Garden.LadyBug.WalkState, 0.4f, (g, t, w) => body.LocalPosition = new Vector3(0f, 0.015f * MathF.Abs(MathF.Sin(t / 0.4f * MathF.PI)), 0f), loop: true), Velk.Garden.LadyBug.WalkState);
            anim.Play(Velk.Garden.LadyBug.WalkState);
            go.AddComponent<Wumblet.Engine.Audio.AudioSource>();
            var bug = go.AddComponent<LadyBug>();
            bug.clip = SubitizingSounds.Crawl();
            go.SetActive(true);
            return bug;
        }

        /// <summary>A starry night sky texture (dark blue at the top, violet at the horizon).</summary>
        public static Texture2D NightTexture()
        {
            const int w = 256, h = 128;
            var px = new Color32[w * h];
            // A fixed seed puts the stars in the same places whenever the texture is made.
            var rnd = new System.Random(5);
            var top = Color.Hex("#141B45");
            var horizon = Color.Hex("#5A4C8C");
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    px[y * w + x] = Color.Lerp(horizon, top, y / (float)(h - 1));
            for (int i = 0; i < 140; i++)
            {
                // Rows count up from the horizon, so starting at h / 3 = 42 keeps stars out of the
                // lowest third. Two may fall on the same pixel, which makes 140 an upper limit.
                int x = rnd.Next(w), y = rnd.Next(h / 3, h);
                byte b = (byte)(180 + rnd.Next(75));
                // Brightness runs from 180 to 254, with blue raised by 20 for a cool tint. The cap
                // matters from 236 upwards, where the sum would overflow the byte: 240 + 20 would
                // wrap round to 4.
                px[y * w + x] = new Color32(b, b, (byte)Math.Min(255, b + 20));
            }
            // A round moon.
            for (int y = -9; y <= 9; y++)
                for (int x = -9; x <= 9; x++)
                    if (x * x + y * y <= 81) px[(100 + y) * w + 200 + x] = Color.Hex("#FFF4C8");
            var tex = new Texture2D(w, h) { Name = "NightSky" };
            tex.SetPixels32(px);
            tex.Apply();
            return tex;
        }
    }
}
