/*
 * Builds the number scenes' props in code: Add places the set for one kind of scene, and the
 * builders make objects, textures and animation clips and hand them to behaviours that run them.
 * Spawners and random pickers get a factory, which they call later to make an ant, splat, animal
 * or star. Builders keep an object inactive until its fields are filled, because the behaviours
 * read them on waking or starting. Triggers and events are joined to the behaviours by name, so a
 * name must be changed on both sides. The texture methods paint with y growing upward.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Velk.RUR123;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// The small self-running props of the number scenes, drawn here and placed by scene: ants or ink splats where an
    /// empty spot is touched, a bird flying over, a zoo animal and a star that bounce when tapped, and a tiled
    /// pattern that fades in behind the count scene and bobs.
    /// </summary>
    public static class NumberProps
    {
        public enum Kind { Quantity, Fruity, Count }

        /// <summary>
        /// Animal chooses its drawing by these names, and an unknown one gets the lion.
        /// </summary>
        public static readonly string[] ZooKinds = { "Elephant", "Giraffe", "Lion" };
        public static readonly Color[] InkColours = { Palette.SkyBlue, Palette.BerryPink, Palette.Purple, Palette.LeafGreen, Palette.WarmOrange };

        /// <summary>Adds the props of a scene of that kind seen by a camera of that orthographic size.</summary>
        public static void Add(Kind kind, float orthographicSize)
        {
            // Half the width of the view, as the orthographic size is half its height: size 5 at
            // 1920 by 1080 gives about 8.9. The places below are fractions of these halves,
            // measured from the world's origin.
            float w = orthographicSize * Screen.Width / Math.Max(1, Screen.Height);
            float h = orthographicSize;
            switch (kind)
            {
                case Kind.Quantity:
                    Ants(new Vector3(0, 0, 1f));
                    // Starts 2 units outside the left edge; the height given here becomes the
                    // bird's home, and so the height it flies at.
                    Bird(new Vector3(-w - 2f, 0.62f * h, 1.2f));
                    Star(new Vector3(0.8f * w, 0.74f * h, 1.2f));
                    break;
                case Kind.Fruity:
                    Ink(new Vector3(0, 0, 1.5f));
                    Zoo(new Vector3(0.78f * w, 0.3f * h, 1.2f));
                    Star(new Vector3(-0.55f * w, 0.74f * h, 1.2f));
                    break;
                case Kind.Count:
                    Background();
                    Ants(new Vector3(0, 0, 1f));
                    Star(new Vector3(-0.55f * w, 0.72f * h, 1.2f));
                    Bird(new Vector3(-w - 2f, 0.5f * h, 1.3f));
                    break;
            }
        }

        private static Material Sprite(string name, Texture2D t) => new(Shader.Find("Sprites/Default")!) { Name = name, MainTexture = t };

        /// <summary>A quad of the picture on a holder; the holder gets a box to be tapped and bounces on "OnTouch".</summary>
        private static GameObject Bouncy(string name, Texture2D texture, Vector2 size, int order, Transform parent)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            go.Transform.SetParent(parent, false);
            // Raised by half its height so that the holder's origin is at the feet, which is the
            // point the callers place and scale about. The box is raised alike and covers the
            // middle 80 percent: 1.76 of a 2.2 picture.
            var picture = NumberArt.Quad(name + "_Picture", texture, size, order, go.Transform);
            picture.Transform.LocalPosition = new Vector3(0, size.Y / 2f, 0);
            var box = go.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, size.Y / 2f, 0);
            box.Size = new Vector3(size.X * 0.8f, size.Y * 0.8f, 0.3f);
            var animator = go.AddComponent<Animator>();
            animator.Controller = PropAnimations.OneShot(name, PropBounce.Trigger, "Bounce", 0.5f, (g, t) =>
            {
                // One hop in half a second: highest, by 0.5, at u = 0.5. The stretch runs a whole
                // sine, so at u = 0.25 the picture is 1.08 wide and 0.92 tall, at 0.75 the
                // reverse, and at 1 it is back at rest.
                float u = Math.Clamp(t / 0.5f, 0f, 1f);
                picture.Transform.LocalPosition = new Vector3(0, size.Y / 2f + 0.5f * MathF.Sin(u * MathF.PI), 0);
                picture.Transform.LocalScale = new Vector3(1f + 0.08f * MathF.Sin(u * MathF.Tau), 1f - 0.08f * MathF.Sin(u * MathF.Tau), 1f);
            });
            go.AddComponent<PropBounce>();
            go.SetActive(true);
            return go;
        }

        private static void Ants(Vector3 at)
        {
            var go = new GameObject("AntSpawner");
            go.SetActive(false);
            go.Transform.Position = at;
            // Drawn once and shared by the spawner's ants.
            var texture = Ant();
            var spawner = go.AddComponent<PrefabSpawnOnTouch>();
            // Returns the ant still inactive. AntController does its setup when enabled, reading
            // InitialPrefab and the parent and pulling a trigger, so the caller can set the ant up
            // before switching it on.
            spawner.Prefab = parent =>
            {
                var ant = new GameObject("Ant");
                ant.SetActive(false);
                ant.Transform.SetParent(parent, false);
                var picture = NumberArt.Quad("AntPicture", texture, new Vector2(1.2f, 0.75f), 40, ant.Transform);
                var animator = ant.AddComponent<Animator>();
                // The two trigger names are those in AntController.animatorChoices.
                var c = new AnimatorController("Ant").Trigger("ToOnTouch").Trigger("ToOnTouchVariation");
                var idle = c.AddState("Idle");
                // Only the picture moves, so the bounce doesn't disturb the walk that
                // AntController gives the holder. Each 0.3 second loop has one rise, 0.06 high at
                // 0.15 seconds.
                var walk = c.AddState("Walk", AnimationClip.FromCode("Walk", 0.3f, (g, t, _) =>
                    picture.Transform.LocalPosition = new Vector3(0, 0.06f * MathF.Abs(MathF.Sin(t / 0.3f * MathF.PI)), 0), loop: true));
                var hop = c.AddState("Hop", AnimationClip.FromCode("Hop", 0.5f, (g, t, _) =>
                {
                    picture.Transform.LocalPosition = new Vector3(0, 0.14f * MathF.Abs(MathF.Sin(t / 0.5f * MathF.PI)), 0);
                    picture.Transform.LocalEulerAngles = new Vector3(0, 0, 6f * MathF.Sin(t / 0.5f * MathF.Tau));
                }, loop: true));
                c.AddAnyStateTransition(walk).If("ToOnTouch").Fade(0f);
                c.AddAnyStateTransition(hop).If("ToOnTouchVariation").Fade(0f);
                _ = idle;
                animator.Controller = c;
                return ant.AddComponent<AntController>();
            };
            go.SetActive(true);
        }

        private static void Ink(Vector3 at)
        {
            var go = new GameObject("InkSpawner");
            go.SetActive(false);
            go.Transform.Position = at;
            // The five pictures are painted once and shared; each ink object gets its own five
            // quads, hidden until a pop clip shows one.
            var splats = Enumerable.Range(0, 5).Select(Splat).ToArray();
            var spawner = go.AddComponent<InkPrefabSpawnOnTouch>();
            spawner.Prefab = parent =>
            {
                var ink = new GameObject("InkSplat");
                ink.SetActive(false);
                ink.Transform.SetParent(parent, false);
                var quads = splats.Select((t, i) => NumberArt.Quad("Splat" + (i + 1), t, new Vector2(2.2f, 2.2f), 3, ink.Transform)).ToArray();
                foreach (var q in quads) q.SetActive(false);
                var animator = ink.AddComponent<Animator>();
                var c = new AnimatorController("Ink").Trigger("ToExit");
                c.AddState("Idle");
                for (int i = 0; i < quads.Length; i++)
                {
                    // A copy for the clips to capture: the loop variable is shared by the lambdas
                    // and would be 5 by the time they run, outside the array.
                    int k = i;
                    // The names InkSplat1 to InkSplat5 must match InkController.animatorChoices,
                    // which pulls one of them.
                    c.Trigger("InkSplat" + (k + 1));
                    var pop = c.AddState("InkSplat" + (k + 1), AnimationClip.FromCode("InkSplat" + (k + 1), 0.35f, (g, t, _) =>
                    {
                        quads[k].SetActive(true);
                        float u = Math.Clamp(t / 0.35f, 0f, 1f);
                        // Grows from nothing past full size and settles: u = 0 gives 1 - 2.7 + 1.7
                        // = 0, u = 0.5 gives 1 - 0.3375 + 0.425 = 1.0875, and u = 1 gives 1.
                        quads[k].Transform.LocalScale = Vector3.One * (1f + 2.7f * MathF.Pow(u - 1f, 3) + 1.7f * MathF.Pow(u - 1f, 2));
                        quads[k].Transform.LocalEulerAngles = new Vector3(0, 0, 40f * k);
                    }));
                    c.AddAnyStateTransition(pop).If("InkSplat" + (k + 1)).Fade(0f);
                    // Shrinks the splat over 0.4 seconds. The event calls InkController.Destroy by
                    // name at 0.36, when u is 0.9 and a tenth of the size is left.
                    var exit = c.AddState("Exit" + (k + 1), AnimationClip.FromCode("Exit" + (k + 1), 0.4f, (g, t, _) =>
                    {
                        float u = Math.Clamp(t / 0.4f, 0f, 1f);
                        quads[k].Transform.LocalScale = Vector3.One * (1f - u);
                    }).AddEvent(new AnimationEvent(0.36f, "Destroy")));
                    // Each exit follows only its own pop, since it shrinks quad k, and waits for
                    // the pop to end even if ToExit comes early.
                    pop.AddTransition(exit).If("ToExit").ExitAt(1f).Fade(0f);
                }
                animator.Controller = c;
                return ink.AddComponent<InkController>();
            };
            go.SetActive(true);
        }

        private static void Bird(Vector3 at)
        {
            // AnimateOnOffScreen looks for "bird" in this name, in either case, and may then
            // return the prop to its home after Next.
            var go = new GameObject("Bird");
            go.SetActive(false);
            go.Transform.Position = at;
            var texture = BirdTexture();
            var picture = NumberArt.Quad("BirdPicture", texture, new Vector2(1.4f, 1.1f), 4, go.Transform);
            var animator = go.AddComponent<Animator>();
            // ToIdle is declared because AnimateOnOffScreen.NextButtonPressed sets it.
            var c = new AnimatorController("Bird").Trigger("ToIdle");
            // Each 14 second loop calls StartAnimation(0) on the object at 0.5 seconds. The
            // crossing takes 10, so it ends before the next call. The bob and wing beat act on the
            // child picture, leaving the holder to AnimateOnOffScreen.
            var fly = AnimationClip.FromCode("Fly", 14f, (g, t, _) =>
            {
                picture.Transform.LocalPosition = new Vector3(0, 0.25f * MathF.Sin(t * 3f), 0);
                picture.Transform.LocalScale = new Vector3(1f, 1f + 0.08f * MathF.Sin(t * 18f), 1f);
            }, loop: true).AddEvent(new AnimationEvent(0.5f, "StartAnimation").With(0));
            c.AddState("Fly", fly);
            animator.Controller = c;
            var move = go.AddComponent<AnimateOnOffScreen>();
            move.cameraExtentPadding = 0.5f;
            // Entry 0 is the one the clip's event asks for. The left and right positions keep the
            // home's height, and the linear curve keeps the speed even.
            move.AnimationInformation = new[]
            {
                new AnimateOnOffScreen.AnimationInfo
                {
                    AnimationName = "FlyAcross", AnimationLength = 10f, curve = AnimationCurve.Linear(0, 0, 1, 1),
                    fromPosition = AnimateOnOffScreen.AnimationInfo.ScreenPosition.left,
                    toPosition = AnimateOnOffScreen.AnimationInfo.ScreenPosition.right,
                },
            };
            go.SetActive(true);
        }

        /// <summary>A random zoo animal standing at <paramref name="at"/> (local to <paramref name="parent"/> when given).</summary>
        public static void Zoo(Vector3 at, Transform? parent = null)
        {
            var go = new GameObject("ZooAnimal");
            go.SetActive(false);
            if (parent is not null) go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
            var z = go.AddComponent<InstantiateRandomZooCharacter>();
            // The factory's parent is the holder's transform, passed by
            // InstantiateRandomZooCharacter, not the parameter of Zoo. The texture is painted only
            // for the animal that is picked.
            z.ZooCharacter = ZooKinds.Select(k => new ZooCharacter
            {
                AnimalPrefab = parent => Bouncy(k, Animal(k), new Vector2(2.2f, 2.2f), 3, parent),
                AnimalScale = 1f, FlipHorizontally = k == "Lion",
            }).ToArray();
            go.SetActive(true);
        }

        private static void Star(Vector3 at)
        {
            var go = new GameObject("Star");
            go.SetActive(false);
            go.Transform.Position = at;
            var s = go.AddComponent<LoadRandomStar>();
            s.StarScale = 0.9f;
            // Each factory captures its own colour and paints the texture only if its star is
            // picked.
            s.StarArray = new[] { Palette.SunnyYellow, Palette.BerryPink, Palette.SkyBlue, Palette.WarmOrange }
                .Select(colour => (Func<Transform, GameObject>)(parent => Bouncy("StarProp", StarTexture(colour), new Vector2(1.5f, 1.5f), 3, parent))).ToArray();
            go.SetActive(true);
        }

        /// <summary>The object layer of the backdrop that a camera of its own draws before the scene's camera.</summary>
        public const int BackdropLayer = 8;

        /// <summary>
        /// The faded pattern between the meadow and the scene: the meadow moves to the backdrop layer, drawn by a camera
        /// before the main one together with the pattern's canvas; the main camera then draws over them.
        /// </summary>
        private static void Background()
        {
            var main = Camera.Main!;
            // Same place and size as the main camera, so the meadow keeps its place in the view
            // when drawn from here; the lower depth makes it draw first.
            var backdropCamera = new GameObject("BackdropCamera").AddComponent<Camera>();
            backdropCamera.Transform.Position = main.Transform.Position;
            backdropCamera.Orthographic = true;
            backdropCamera.OrthographicSize = main.OrthographicSize;
            backdropCamera.BackgroundColor = main.BackgroundColor;
            backdropCamera.Depth = main.Depth - 1f;
            backdropCamera.CullingMask = 1 << BackdropLayer;
            // Bit 8 is the value 256: the backdrop camera draws only that layer and the main
            // camera drops it, so that the meadow isn't drawn twice.
            main.CullingMask &= ~(1 << BackdropLayer);
            // Clears depth alone, which leaves the backdrop's colours standing under the scene.
            main.ClearFlags = CameraClearFlags.Depth;
            if (GameObject.Find("Meadow") is { } meadow) meadow.Layer = BackdropLayer;
            // CanvasName stays empty below, so the controller finds this canvas by its default
            // name; it must exist before the controller starts.
            var canvasGo = new GameObject(AnimatedCharacterBackgroundController.DefaultCanvas);
            var canvas = canvasGo.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = backdropCamera;
            canvas.PlaneDistance = 5f;
            canvasGo.AddComponent<CanvasScaler>();
            var go = new GameObject("AnimatedBackground");
            go.SetActive(false);
            var bg = go.AddComponent<AnimatedCharacterBackgroundController>();
            // Written in full because Sprite alone means this class's method of that name.
            bg.BackgroundImage = Wumblet.Engine.Sprite.Create(Pattern());
            bg.Transparency = 0.5f;
            bg.BobbingRequired = true;
            go.SetActive(true);
        }

        public static Texture2D Ant()
        {
            var p = new Painter(Painter.NewTexture(96, 60, "Ant")).Clear(Color.Clear);
            // Legs first, at x 26, 42 and 58, so that the body parts painted later lie over them.
            for (int i = 0; i < 3; i++)
            {
                p.RoundedRect(26 + i * 16, 4, 30 + i * 16, 24, 2, Color.Hex("#3A2E4A"));
            }
            p.Ellipse(22, 28, 16, 12, Color.Hex("#5B3A5E"));
            p.Ellipse(46, 28, 10, 9, Color.Hex("#5B3A5E"));
            p.Disc(70, 32, 13, Color.Hex("#6D4A70"));
            p.Disc(74, 36, 4, Color.White);
            p.Disc(75, 36, 2, Palette.DeepBlue);
            p.RoundedRect(76, 42, 79, 56, 1.5f, Color.Hex("#3A2E4A"));
            p.Disc(78, 56, 3, Palette.BerryPink);
            p.Ellipse(18, 33, 6, 3, new Color(1f, 1f, 1f, 0.35f));
            return p.Done();
        }

        public static Texture2D Splat(int look)
        {
            var c = InkColours[look % InkColours.Length];
            var p = new Painter(Painter.NewTexture(128, 128, "InkSplat" + (look + 1))).Clear(Color.Clear);
            // A fixed seed per look gives the same splat on each run. The draws go angle,
            // distance, radius for each drop, so a change in their order changes the shapes.
            var rnd = new System.Random(11 + look);
            p.Disc(64, 64, 30, c.WithAlpha(0.85f));
            for (int i = 0; i < 7 + look; i++)
            {
                float a = (float)rnd.NextDouble() * MathF.Tau, d = 24 + (float)rnd.NextDouble() * 30;
                p.Disc(64 + d * MathF.Cos(a), 64 + d * MathF.Sin(a), 5 + (float)rnd.NextDouble() * 9, c.WithAlpha(0.85f));
            }
            p.Ellipse(56, 74, 10, 6, new Color(1f, 1f, 1f, 0.35f));
            return p.Done();
        }

        public static Texture2D BirdTexture()
        {
            var p = new Painter(Painter.NewTexture(112, 88, "Bird")).Clear(Color.Clear);
            p.Ellipse(52, 40, 34, 28, Palette.SkyBlue);
            p.Ellipse(56, 32, 20, 14, Color.Hex("#CDEBFF"));
            p.Ellipse(44, 56, 22, 12, Color.Hex("#5DADE2"));
            Span<Vector2> beak = stackalloc Vector2[] { new(84, 48), new(102, 42), new(84, 36) };
            p.Polygon(beak, Palette.SunnyYellow);
            p.Disc(74, 50, 6, Color.White);
            p.Disc(76, 50, 3, Palette.DeepBlue);
            Span<Vector2> tail = stackalloc Vector2[] { new(20, 44), new(4, 58), new(8, 34) };
            p.Polygon(tail, Color.Hex("#5DADE2"));
            return p.Done();
        }

        public static Texture2D StarTexture(Color colour)
        {
            var p = new Painter(Painter.NewTexture(128, 128, "Star")).Clear(Color.Clear);
            p.Star(64, 62, 60, Color.White, 0.5f);
            // Smaller by 8 than the white star beneath, which leaves a white rim.
            p.Star(64, 62, 52, colour, 0.5f);
            p.Disc(54, 66, 5, Palette.DeepBlue);
            p.Disc(74, 66, 5, Palette.DeepBlue);
            p.Disc(55, 68, 1.8f, Color.White);
            p.Disc(75, 68, 1.8f, Color.White);
            // Five dots along a smile from x 57 to 71: the middle one is at y 52 - 4.24 = 47.8,
            // the outer ones at 52 - 1.9 = 50.1. A third dot on either side would take the root of
            // 4.5 - 8.1, below zero.
            for (int i = -2; i <= 2; i++) p.Disc(64 + i * 3.5f, 52 - MathF.Sqrt(4.5f - i * i * 0.9f) * 2f, 1.8f, Palette.DeepBlue);
            return p.Done();
        }

        public static Texture2D Animal(string kind)
        {
            var p = new Painter(Painter.NewTexture(128, 128, kind)).Clear(Color.Clear);
            void Eye(float x, float y) { p.Disc(x, y, 6, Color.White); p.Disc(x + 1, y, 3.2f, Palette.DeepBlue); p.Disc(x + 2, y + 1.5f, 1.2f, Color.White); }
            switch (kind)
            {
                case "Elephant":
                    p.Ellipse(64, 44, 40, 32, Color.Hex("#A9B8D1"));
                    for (int i = 0; i < 4; i++) p.RoundedRect(34 + i * 18, 4, 46 + i * 18, 30, 5, Color.Hex("#97A7C2"));
                    p.Ellipse(92, 70, 24, 22, Color.Hex("#B7C5DC"));
                    p.Ellipse(78, 76, 16, 20, Color.Hex("#F4C6D6"));
                    p.RoundedRect(104, 30, 114, 70, 5, Color.Hex("#B7C5DC"));
                    Eye(96, 78);
                    break;
                case "Giraffe":
                    p.Ellipse(50, 36, 34, 22, Color.Hex("#FFD37A"));
                    for (int i = 0; i < 4; i++) p.RoundedRect(24 + i * 16, 2, 32 + i * 16, 24, 3, Color.Hex("#F2B94E"));
                    p.RoundedRect(68, 36, 84, 104, 7, Color.Hex("#FFD37A"));
                    p.Ellipse(86, 108, 18, 12, Color.Hex("#FFD37A"));
                    for (int i = 0; i < 6; i++) p.Disc(40 + (i % 3) * 14, 32 + (i / 3) * 12, 4, Color.Hex("#D9892B"));
                    p.Disc(76, 64, 3.5f, Color.Hex("#D9892B"));
                    p.Disc(74, 84, 3.5f, Color.Hex("#D9892B"));
                    p.RoundedRect(80, 116, 84, 126, 2, Color.Hex("#D9892B"));
                    Eye(90, 110);
                    break;
                default:
                    p.Ellipse(48, 36, 32, 22, Color.Hex("#FFC266"));
                    for (int i = 0; i < 4; i++) p.RoundedRect(22 + i * 16, 2, 30 + i * 16, 22, 3, Color.Hex("#F2A93E"));
                    // The mane is painted before the smaller face, so a ring 10 wide shows around
                    // it.
                    p.Disc(88, 64, 32, Color.Hex("#E0843A"));
                    p.Disc(88, 64, 22, Color.Hex("#FFC266"));
                    p.Ellipse(96, 56, 8, 6, Color.Hex("#FFE3B0"));
                    Eye(84, 70);
                    Eye(100, 70);
                    p.Disc(98, 58, 3, Color.Hex("#8A4B2A"));
                    break;
            }
            return p.Done();
        }

        /// <summary>The tile of the count scene's background: soft dots and little stars.</summary>
        public static Texture2D Pattern()
        {
            var p = new Painter(Painter.NewTexture(256, 256, "PropPattern")).Clear(Color.Clear);
            // The four shapes stand 128 apart, across the tile's edges too (192 to 256 + 64), so
            // the repeats form an even grid.
            p.Disc(64, 64, 10, Color.White.WithAlpha(0.8f));
            p.Disc(192, 192, 10, Color.White.WithAlpha(0.8f));
            p.Star(192, 64, 12, Palette.PaleLemon);
            p.Star(64, 192, 12, Palette.PaleRose);
            return p.Done();
        }
    }
}
