/*
 * Builds complete food objects in code from an item type. Create asks Describe to draw the shapes
 * into two mesh kits, one per look, then turns the kits into child objects and adds the obstacle,
 * the shadow, the WumbletFood component and its pivots. Describe relies on Both for parts common
 * to the two looks and on Round for a body with a bite. CreateFromDescriptor goes through Create
 * too, reading the descriptor's template name as an item type and falling back to the requested
 * type when that name is missing or doesn't parse.
 */
using System.Numerics;
using Velk.Core.Inventory;
using Velk.Core.UI;
using Velk.ShapesColors;
using Wumblet.Engine;
using ItemType = Velk.Core.Inventory.InventoryDescriptor.ItemType;
using Velk;
using Velk.Core;
using Velk.Core.Behaviours;
using Wumblet.App.Character;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Rewards
{
    /// <summary>
    /// The food rewards as small procedural models: a whole look and a bitten look (with a bite taken out), front and
    /// back pivots 1.5 units apart along the food's forward axis, a carving navigation obstacle and a blob shadow.
    /// </summary>
    public static class FoodModels
    {
        private static readonly Color Leaf = Color.Hex("#4FB548");
        private static readonly Color Stalk = Color.Hex("#8A5A2B");

        /// <summary>Builds the food of that type (by its template name), or null for a type without a model.</summary>
        public static WumbletFood? Create(ItemType type, Vector3 position)
        {
            var root = new GameObject(type.ToString());
            root.Transform.Position = position;
            var whole = new MeshKit();
            var bitten = new MeshKit();
            // Describe rejects an unknown type before drawing anything, so only the empty root has
            // to be removed here.
            if (!Describe(type, whole, bitten))
            {
                EngineObject.Destroy(root);
                return null;
            }
            var lit = MeshKit.LitWhite;
            var wholeGo = whole.BuildObject("Whole", root.Transform, lit);
            var holeGo = bitten.BuildObject("Bitten", root.Transform, lit);
            // Just one look may show at a time. The food's eating routines later switch the whole
            // view off and this one on.
            holeGo.SetActive(false);
            var obstacle = root.AddComponent<NavMeshObstacle>();
            obstacle.Shape = NavMeshObstacleShape.Capsule;
            // A height of 0.6 centred at 0.3 makes the capsule span 0 to 0.6 above the root, so it
            // stands on the ground like the models, whose origin is at their base.
            obstacle.Radius = 0.3f;
            obstacle.Height = 0.6f;
            obstacle.Center = new Vector3(0f, 0.3f, 0f);
            // Carving cuts a hole in the navigation mesh, so paths lead round the food.
            // DisableObstacle closes it again when eating starts.
            obstacle.Carving = true;
            var shadow = new GameObject("Shadow");
            shadow.Transform.SetParent(root.Transform, false);
            shadow.AddComponent<MeshFilter>().SharedMesh = Primitives.Plane(0.8f, 0.8f);
            var sr = shadow.AddComponent<MeshRenderer>();
            sr.SharedMaterial = new Material(Shader.Find("Unlit/Transparent")!) { Name = "FoodShadow", MainTexture = WumbletModel.BlobTexture(32) };
            var ds = shadow.AddComponent<DynamicShadow>();
            ds.yPos = 0.03f;
            ds.minYDistance = 0f;
            ds.maxYDistance = 3f;
            // The alpha of 0.4 is also where the closing fade starts: FadeAndDestroyFull reads it
            // and brings it down to zero.
            ds.shadowColor = new Color(0.12f, 0.2f, 0.1f, 0.4f);
            // Needed for the fade as well as for drawing: without a renderer here
            // FadeAndDestroyFull takes the starting alpha as 0 and the shadow vanishes at once
            // instead of fading.
            ds.shadowRenderer = sr;
            bool isDuck = type == ItemType.SpecialDuck;
            if (isDuck) root.AddComponent<Wumblet.Engine.Audio.AudioSource>();
            // Added last: when created it finds the obstacle, the shadow and (the duck) its audio source.
            WumbletFood food = isDuck ? root.AddComponent<WumbletFoodDuck>() : root.AddComponent<WumbletFood>();
            // Assigned after the component's Awake has run, so OnCreated can't use the views, the
            // pivots or the material.
            food.wholeView = wholeGo;
            food.holeView = holeGo;
            food.holeViewRenderer = holeGo.GetComponent<Renderer>();
            // The looks are built with the shared LitWhite material. FadeAndDestroyFull puts a
            // copy of this one on the bitten look before lowering its alpha, so other food keeps
            // its colour.
            food.transparentMaterial = new Material(Shader.Find("Standard/Transparent")!) { Name = "FoodFade" };
            // The pivots sit at z = 1.5 and z = -1.5 from the root, which leaves 3 units between
            // them.
            food.frontPivot = Pivot(root.Transform, "FrontPivot", 1.5f);
            food.backPivot = Pivot(root.Transform, "BackPivot", -1.5f);
            if (food is WumbletFoodDuck duck)
            {
                duck.duckAppear = WumbletSounds.Quack();
                duck.duckPoke = WumbletSounds.Pop();
                duck.explode = WumbletSounds.Burst();
                var ps = new GameObject("Bubbles");
                // Attached to the root, so the bubbles burst 0.4 above wherever the duck has
                // landed.
                ps.Transform.SetParent(root.Transform, false);
                ps.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
                duck.explodeParticles = BubbleParticles.Create(ps);
            }
            return food;
        }

        /// <summary>
        /// Parents first and then sets the local position, so z is measured along the food's own
        /// forward axis and the pivot turns with the food.
        /// </summary>
        private static Transform Pivot(Transform parent, string name, float z)
        {
            var t = new GameObject(name).Transform;
            t.SetParent(parent, false);
            t.LocalPosition = new Vector3(0f, 0f, z);
            return t;
        }

        /// <summary>
        /// Draws the same body into both kits, then adds a flesh-coloured ellipsoid to the bitten
        /// one; nothing is cut away. For the apple, with centre (0, 0.3, 0) and radii (0.3, 0.28,
        /// 0.3), the bite is centred at (0.165, 0.328, 0.165) with radii (0.165, 0.154, 0.165).
        /// Scaled to the body's radii, its centre lies 0.78 out and its far side 1.33 out, so it
        /// bulges through the skin and can be seen.
        /// </summary>
        private static void Round(MeshKit whole, MeshKit bitten, Vector3 c, Vector3 r, Color color, Color flesh)
        {
            whole.Ellipsoid(c, r, color, null, 20, 12);
            bitten.Ellipsoid(c, r, color, null, 20, 12);
            // The bite: a pale hollow on the side facing the character's way in.
            bitten.Ellipsoid(c + new Vector3(r.X * 0.55f, r.Y * 0.1f, r.Z * 0.55f), r * 0.55f, flesh, null, 14, 8);
        }

        /// <summary>
        /// Runs part twice, once per kit, so a part has to draw only into the kit it is handed and
        /// give the same shapes on each run. Otherwise the food would visibly change in more than
        /// the bite when the looks are swapped.
        /// </summary>
        private static void Both(MeshKit whole, MeshKit bitten, Action<MeshKit> part) { part(whole); part(bitten); }

        /// <summary>
        /// Returns true once both kits are filled and false for a type it doesn't know. Shapes are
        /// given relative to the root with y = 0 as the ground: the apple's centre at 0.3 less its
        /// radius of 0.28 leaves its underside at 0.02. A new food needs a case here that fills
        /// both kits, since Create builds an object from each.
        /// </summary>
        private static bool Describe(ItemType type, MeshKit w, MeshKit b)
        {
            var cream = Color.Hex("#FFF3CF");
            switch (type)
            {
                case ItemType.FruitApple:
                    Round(w, b, new Vector3(0f, 0.3f, 0f), new Vector3(0.3f, 0.28f, 0.3f), Color.Hex("#F0504A"), cream);
                    Both(w, b, k => k.Tube(new Vector3(0f, 0.55f, 0f), new Vector3(0.02f, 0.68f, 0f), 0.025f, 0.02f, Stalk, 6)
                        .Ellipsoid(new Vector3(0.09f, 0.64f, 0f), new Vector3(0.09f, 0.02f, 0.05f), Leaf, Quat.Euler(0f, 0f, 20f), 10, 6));
                    return true;
                case ItemType.FruitPear:
                    Round(w, b, new Vector3(0f, 0.22f, 0f), new Vector3(0.27f, 0.22f, 0.27f), Color.Hex("#C8DC4A"), cream);
                    Both(w, b, k => k.Sphere(new Vector3(0f, 0.46f, 0f), 0.17f, Color.Hex("#C8DC4A"), 16, 10)
                        .Tube(new Vector3(0f, 0.6f, 0f), new Vector3(0.03f, 0.72f, 0f), 0.02f, 0.016f, Stalk, 6));
                    return true;
                case ItemType.FruitPlum:
                    Round(w, b, new Vector3(0f, 0.26f, 0f), new Vector3(0.25f, 0.25f, 0.23f), Color.Hex("#8E4BC2"), Color.Hex("#F6C76A"));
                    Both(w, b, k => k.Tube(new Vector3(0f, 0.48f, 0f), new Vector3(0f, 0.58f, 0f), 0.02f, 0.015f, Stalk, 6));
                    return true;
                case ItemType.FruitStrawberry:
                    Round(w, b, new Vector3(0f, 0.26f, 0f), new Vector3(0.24f, 0.27f, 0.24f), Color.Hex("#F2384A"), Color.Hex("#FFC2C8"));
                    Both(w, b, k =>
                    {
                        for (int i = 0; i < 5; i++)
                        {
                            // Five leaves, 72 degrees apart.
                            float a = i * MathF.Tau / 5f;
                            // The factor 57.3 turns radians into degrees for Quat.Euler. The minus
                            // sign is needed because a positive yaw swings +X towards -Z, while
                            // the angle a runs from +X towards +Z. Leaf 1 sits at about (0.031,
                            // 0.5, 0.095) and is yawed by -72, so its long side points outward.
                            k.Ellipsoid(new Vector3(MathF.Cos(a) * 0.1f, 0.5f, MathF.Sin(a) * 0.1f), new Vector3(0.08f, 0.02f, 0.04f), Leaf, Quat.Euler(0f, -a * 57.3f, 0f), 8, 4);
                        }
                        for (int i = 0; i < 10; i++)
                        {
                            // Steps of 2.4 radians, about 137.5 degrees, keep successive seeds
                            // from lining up while the height climbs from 0.12 to 0.39.
                            float a = i * 2.4f, y = 0.12f + 0.03f * i;
                            k.Sphere(new Vector3(MathF.Cos(a) * 0.22f, y, MathF.Sin(a) * 0.22f), 0.018f, Palette.SunnyYellow, 6, 4);
                        }
                    });
                    return true;
                case ItemType.FruitOrange:
                    Round(w, b, new Vector3(0f, 0.3f, 0f), new Vector3(0.3f, 0.29f, 0.3f), Palette.WarmOrange, Color.Hex("#FFC36B"));
                    Both(w, b, k => k.Ellipsoid(new Vector3(0.06f, 0.6f, 0f), new Vector3(0.08f, 0.02f, 0.05f), Leaf, null, 10, 6));
                    return true;
                case ItemType.FruitPumpkin:
                    Both(w, b, k =>
                    {
                        for (int i = 0; i < 6; i++)
                        {
                            float a = i * MathF.Tau / 6f;
                            // Six lobes stand 0.14 from the axis, which also puts neighbours 0.14
                            // apart. With a radius of 0.18 they overlap and close the middle, so
                            // no separate core is needed.
                            k.Ellipsoid(new Vector3(MathF.Cos(a) * 0.14f, 0.26f, MathF.Sin(a) * 0.14f), new Vector3(0.18f, 0.24f, 0.18f), Color.Hex("#FF8A2A"), null, 14, 10);
                        }
                        k.Tube(new Vector3(0f, 0.46f, 0f), new Vector3(0.03f, 0.6f, 0f), 0.04f, 0.03f, Color.Hex("#6B8E23"), 8);
                    });
                    // The body isn't a single ellipsoid, so the bite is placed by hand instead of
                    // by Round. It reaches about 0.42 from the axis, past the lobes' 0.32.
                    b.Ellipsoid(new Vector3(0.2f, 0.3f, 0.2f), new Vector3(0.14f, 0.14f, 0.14f), Color.Hex("#FFD08A"), null, 12, 8);
                    return true;
                case ItemType.JunkFoodPickle:
                    Both(w, b, k => k.Ellipsoid(new Vector3(0f, 0.16f, 0f), new Vector3(0.16f, 0.15f, 0.34f), Color.Hex("#6FA83A"), null, 18, 10));
                    // The body ends at z = 0.34 and this piece at 0.4, so the bite shows at the
                    // front tip.
                    b.Ellipsoid(new Vector3(0f, 0.18f, 0.3f), new Vector3(0.14f, 0.12f, 0.1f), Color.Hex("#D7E89A"), null, 12, 8);
                    return true;
                case ItemType.JunkFoodCheese:
                    Both(w, b, k => k.Tube(new Vector3(0f, 0f, 0f), new Vector3(0f, 0.3f, 0f), 0.32f, 0.32f, Palette.SunnyYellow, 3)
                        .Sphere(new Vector3(0.08f, 0.31f, 0.02f), 0.05f, Color.Hex("#E8B830"), 8, 6));
                    b.Sphere(new Vector3(0.2f, 0.15f, 0.1f), 0.14f, Color.Hex("#FFF0A0"), 12, 8);
                    return true;
                case ItemType.JunkFoodCupcake:
                    Both(w, b, k => k.Tube(new Vector3(0f, 0f, 0f), new Vector3(0f, 0.25f, 0f), 0.18f, 0.25f, Color.Hex("#7FC8F8"), 16)
                        .Ellipsoid(new Vector3(0f, 0.32f, 0f), new Vector3(0.27f, 0.15f, 0.27f), Color.Hex("#FFB3D1"), null, 16, 10)
                        .Sphere(new Vector3(0f, 0.5f, 0f), 0.06f, Color.Hex("#E53950"), 10, 6));
                    b.Sphere(new Vector3(0.18f, 0.32f, 0.1f), 0.12f, cream, 10, 6);
                    return true;
                case ItemType.JunkFoodChocolateCake:
                    // The icing disc lies at 0.355, just above the cake's top at 0.35, because two
                    // surfaces at the same height would flicker. Its radius of 0.28 against 0.3
                    // leaves a brown rim.
                    Both(w, b, k => k.Tube(new Vector3(0f, 0f, 0f), new Vector3(0f, 0.35f, 0f), 0.3f, 0.3f, Color.Hex("#7A4A2A"), 20)
                        .Disc(new Vector3(0f, 0.355f, 0f), Vec3.Up, 0.28f, Color.Hex("#FFF1E0"), 20)
                        .Sphere(new Vector3(0f, 0.42f, 0f), 0.07f, Color.Hex("#E53950"), 10, 6));
                    b.Sphere(new Vector3(0.25f, 0.2f, 0.1f), 0.14f, Color.Hex("#5A3420"), 10, 6);
                    return true;
                case ItemType.JunkFoodSausage:
                    // Spheres of the tube's own radius, 0.12, centred on its two ends round them
                    // off.
                    Both(w, b, k => k.Tube(new Vector3(0f, 0.13f, -0.25f), new Vector3(0f, 0.13f, 0.25f), 0.12f, 0.12f, Color.Hex("#C8553D"), 14)
                        .Sphere(new Vector3(0f, 0.13f, -0.25f), 0.12f, Color.Hex("#C8553D"), 12, 8)
                        .Sphere(new Vector3(0f, 0.13f, 0.25f), 0.12f, Color.Hex("#C8553D"), 12, 8));
                    b.Sphere(new Vector3(0f, 0.15f, 0.3f), 0.1f, Color.Hex("#F2A58E"), 10, 6);
                    return true;
                case ItemType.EasterEgg:
                    Round(w, b, new Vector3(0f, 0.3f, 0f), new Vector3(0.22f, 0.3f, 0.22f), Palette.SkyBlue, cream);
                    // The pink band is 0.226 wide against the egg's 0.22 at the same height, so it
                    // stands out from the shell by 0.006.
                    Both(w, b, k => k.Ellipsoid(new Vector3(0f, 0.3f, 0f), new Vector3(0.226f, 0.05f, 0.226f), Palette.BerryPink, null, 18, 4)
                        .Ellipsoid(new Vector3(0f, 0.42f, 0f), new Vector3(0.2f, 0.03f, 0.2f), Palette.SunnyYellow, null, 18, 4));
                    return true;
                case ItemType.SpecialDuck:
                    // No bite is added, so both looks of the duck are the same and swapping them
                    // changes nothing visible. The beak is at positive z, the side of the front
                    // pivot.
                    Both(w, b, k => k.Ellipsoid(new Vector3(0f, 0.22f, -0.05f), new Vector3(0.28f, 0.22f, 0.34f), Palette.SunnyYellow, null, 20, 12)
                        .Sphere(new Vector3(0f, 0.52f, 0.18f), 0.17f, Palette.SunnyYellow, 18, 12)
                        .Ellipsoid(new Vector3(0f, 0.49f, 0.36f), new Vector3(0.08f, 0.035f, 0.08f), Palette.WarmOrange, null, 10, 6)
                        .Sphere(new Vector3(-0.08f, 0.58f, 0.31f), 0.03f, Palette.Ink, 8, 6)
                        .Sphere(new Vector3(0.08f, 0.58f, 0.31f), 0.03f, Palette.Ink, 8, 6)
                        .Ellipsoid(new Vector3(0f, 0.3f, -0.38f), new Vector3(0.1f, 0.06f, 0.08f), Palette.SunnyYellow, Quat.Euler(-30f, 0f, 0f), 10, 6));
                    return true;
                default:
                    return false;
            }
        }

        /// <summary>The model for a descriptor's template of that type (null when the descriptor has no description).</summary>
        public static WumbletFood? CreateFromDescriptor(InventoryDescriptor descriptor, ItemType type, Vector3 position) =>
            descriptor.GetTemplate(type) is { } name && Enum.TryParse<ItemType>(name, out var t) ? Create(t, position) : Create(type, position);
    }
}
