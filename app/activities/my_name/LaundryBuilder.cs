/*
 * Builds the laundry scene in code: Build makes the camera, scenery, sounds, pond, line, fish and
 * buttons, then wires them into a GameController and returns it. Pictures are painted into
 * textures by the helpers at the end and shared by the objects that use them. Letters, dashes,
 * ducks, pegs and splashes are not made here; the controller, line and water receive template
 * functions that build a new one at each call. The controller's object stays inactive until its
 * fields and listeners are set, so that step must remain last.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Velk.MyName;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.MyName
{
    /// <summary>Builds "SCN_VadodUdArez_Laundry": a sunny sky, the pond with its springs, the line, the ducks and the fish.</summary>
    public static class LaundryBuilder
    {
        /// <summary>
        /// Height of the pond in world units. The water object, the banks and the fish's route are
        /// all placed from it, so they move together when it changes.
        /// </summary>
        public const float WaterY = -3f;
        /// <summary>A command-line demo for screenshots: this many letters of the name start on their pegs.</summary>
        public const string DemoHungKey = "Debug.MyNameHung";

        public static GameController Build()
        {
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            var cam = camGo.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = 5f;
            cam.BackgroundColor = Color.Hex("#CDEBFF");
            camGo.Transform.Position = new Vector3(0, 0, -10);
            // Width of the view in world units: 10 high at 1280 by 720 gives about 17.8. The Max
            // avoids a division by zero for a window without height. It is read once, so scenery
            // placed from it does not follow a later resize.
            float W = 2 * cam.OrthographicSize * Screen.Width / Math.Max(1f, Screen.Height);

            var sky = new Painter(Painter.NewTexture(4, 128, "LaundrySky")).Gradient(Color.Hex("#FFF4D8"), Color.Hex("#9FD8FF")).Done();
            // The last argument is the sorting order, which decides what covers what: sky -100,
            // sun -95, banks -90, posts -20, pond body -10, peg backs -6, line -5, fish 40, ducks
            // 45, front water 50, splashes 55, peg fronts 60. Check a new object against this
            // whole range.
            WorldArt.Quad("Sky", sky, new Vector3(0, 0, 30), new Vector2(80, 12), -100);
            var sun = new Painter(Painter.NewTexture(128, 128, "Sun")).Clear(Color.Clear).Disc(64, 64, 62, Palette.SunnyYellow.WithAlpha(0.35f)).Disc(64, 64, 44, Palette.SunnyYellow).Done();
            WorldArt.Quad("Sun", sun, new Vector3(-W / 2 + 2.2f, 3.4f, 29), new Vector2(2.6f, 2.6f), -95);
            // The ellipse is centred on the texture's bottom edge, so only its upper half is
            // painted and makes a hill.
            var bank = new Painter(Painter.NewTexture(256, 64, "Bank")).Clear(Color.Clear).Ellipse(128, 0, 127, 62, Color.Hex("#9BDB74")).Done();
            WorldArt.Quad("BankLeft", bank, new Vector3(-W / 2, WaterY + 0.8f, 28), new Vector2(9, 3), -90);
            WorldArt.Quad("BankRight", bank, new Vector3(W / 2, WaterY + 0.6f, 28), new Vector2(10, 3.2f), -90);
            var post = new Painter(Painter.NewTexture(32, 256, "Post")).Clear(Color.Clear).RoundedRect(4, 0, 28, 256, 10, Color.Hex("#B07A4F")).Done();
            // With its centre 0.4 inside the view's edge and a width of 0.5, each post stands
            // wholly in view, 0.15 from the side.
            WorldArt.Quad("PostLeft", post, new Vector3(-W / 2 + 0.4f, 0.2f, 5), new Vector2(0.5f, 5.2f), -20);
            WorldArt.Quad("PostRight", post, new Vector3(W / 2 - 0.4f, 0.2f, 5), new Vector2(0.5f, 5.2f), -20);

            var sounds = new GameObject("Sounds");
            sounds.AddComponent<AudioSource>();
            var bankSounds = sounds.AddComponent<Tallowick.Audio.AudioSourceAsset>();
            MyNameSounds.Fill(bankSounds, MyNameSounds.ClickedButton, MyNameSounds.Attach, MyNameSounds.Detach,
                MyNameSounds.ActivityComplete, MyNameSounds.Rocking, MyNameSounds.Jump);

            // The pond: its body behind the letters, and a clear front layer over their parts under water.
            var waterGo = new GameObject("Water");
            waterGo.Transform.Position = new Vector3(0, WaterY, 0);
            waterGo.AddComponent<AudioSource>();
            var water = waterGo.AddComponent<ProceduralWater>();
            // Wider than the view so that the pond's ends stay out of sight: a view of 17.8 gives
            // 18 + 1.5 = 19.5, or about 0.85 spare on each side.
            water.waterSize = new Vector2(MathF.Ceiling(W) + 1.5f, 10);
            water.idleWaveHeight = 0.25f;
            var waterTex = new Painter(Painter.NewTexture(8, 128, "WaterBody")).Gradient(Color.Hex("#2E8FD8").WithAlpha(0.92f), Color.Hex("#7FD3F7").WithAlpha(0.85f)).Done();
            waterTex.WrapMode = TextureWrapMode.Repeat;
            var frontTex = new Painter(Painter.NewTexture(8, 128, "WaterFront")).Gradient(Color.Hex("#2E8FD8").WithAlpha(0.45f), Color.Hex("#BDEBFF").WithAlpha(0.3f)).Done();
            frontTex.WrapMode = TextureWrapMode.Repeat;
            water.layers = 2;
            water.materials = new[] { new Material(Shader.Find("Unlit/Transparent")!) { MainTexture = waterTex }, new Material(Shader.Find("Unlit/Transparent")!) { MainTexture = frontTex } };
            // One entry per layer, in the same order as the materials: the body goes behind the
            // line and pegs, the front layer over the fish and ducks. Change layers, materials and
            // these together.
            water.sortingOrders = new[] { -10, 50 };
            water.smallSplashClips = MyNameSounds.List(MyNameSounds.SmallSplash, MyNameSounds.SmallSplash2);
            water.bigSplashClips = MyNameSounds.List(MyNameSounds.BigSplash, MyNameSounds.BigSplash2);
            var splashTex = SplashTexture();
            // The texture is painted once and captured, so the splashes share it; MakeSplash still
            // gives each its own material, because the clip fades the material's colour.
            water.splashTemplate = () => MakeSplash(splashTex);
            var effector = waterGo.AddComponent<PointEffector2D>();
            effector.ForceMagnitude = 2f;
            // Called after the sizes, materials, clips and splash template have been set.
            water.Init(0f, W);
            // One source serves all the floating letters, dashes and ducks, and the next one all
            // the letter taps, instead of a source on each object.
            var floatSounds = new GameObject("FloatSounds").AddComponent<AudioSource>();
            var letterSounds = new GameObject("LetterSounds").AddComponent<AudioSource>();

            // The line.
            var lineGo = new GameObject("LaundryString");
            lineGo.AddComponent<AudioSource>();
            var line = lineGo.AddComponent<LineRenderer>();
            line.Material = new Material(Shader.Find("Unlit/Transparent")!) { Color = Color.Hex("#8A5A3C") };
            line.SortingOrder = -5;
            var laundry = lineGo.AddComponent<LaundryString>();
            laundry.lineRenderer = line;
            laundry.boingClips = MyNameSounds.List(MyNameSounds.Boing, MyNameSounds.Boing2);
            // Painted once, outside the template, so that a new peg costs no new textures.
            var pegFronts = PegFrontCells();
            var pegBack = PegTexture(Color.Hex("#C98E55"));
            laundry.pegTemplate = () => MakePeg(pegFronts, pegBack);

            var fishTex = FishTexture();
            var fishGo = new GameObject("Fish");
            fishGo.AddComponent<MeshFilter>().Mesh = Primitives.Quad(1.6f, 0.9f);
            var fr = fishGo.AddComponent<MeshRenderer>();
            fr.Material = new Material(Shader.Find("Unlit/Transparent")!) { MainTexture = fishTex };
            fr.SortingOrder = 40;
            // Starts below the view: its top edge is at -6 + 0.45 = -5.55, and the view ends at
            // -5.
            fishGo.Transform.Position = new Vector3(-3, -6, 0);
            var fish = fishGo.AddComponent<Fish>();
            fish.sounds = bankSounds;
            // The route runs 1.5 under the pond's height, at -4.5, across the middle 40% of the
            // view: about -3.6 to 3.6 for a width of 17.8.
            fish.from = new Vector3(-W * 0.2f, WaterY - 1.5f, 0);
            fish.to = new Vector3(W * 0.2f, WaterY - 1.5f, 0);

            // Buttons.
            var canvas = ShellUi.Canvas("LaundryCanvas", 10);
            var next = ShellUi.RoundButton(canvas.Transform, "Button_Next", 110, Palette.LeafGreen, ShellSprites.Glyph.ChevronRight);
            // Both buttons keep to the top right corner whatever the window's shape.
            Corner(next.Transform.Parent!.GetComponent<RectTransform>()!, new Vector2(-80, -80));
            next.GameObject.AddComponent<Velk.PulseBehavior>();
            var prev = ShellUi.RoundButton(canvas.Transform, "Button_Previous", 110, Palette.SkyBlue, ShellSprites.Glyph.ChevronLeft);
            // Sits 140 units to the left of the next button, at the same height. The button's
            // parent is what gets moved, as above.
            Corner(prev.Transform.Parent!.GetComponent<RectTransform>()!, new Vector2(-220, -80));

            var tissues = SurfaceTextures.Make();
            var duckTextures = new[] { DuckTexture(Palette.SunnyYellow), DuckTexture(Color.White), DuckTexture(Color.Hex("#FFC2DA")) };
            var go = new GameObject("GameController");
            // Held inactive while it is wired, so the controller does not start with missing
            // references; it is switched on just before the return.
            go.SetActive(false);
            var vo = go.AddComponent<AudioSource>();
            var game = go.AddComponent<GameController>();
            game.voAudioSource = vo;
            // The background's touch, with the finger's splasher (hidden until the finger is in the water).
            var background = new GameObject("Background");
            var fingerDrag = background.AddComponent<FingerDragNothingSelect>();
            var splasherGo = new GameObject("FingerSplasher");
            splasherGo.Transform.SetParent(background.Transform, false);
            fingerDrag.fingerDragSplasher = splasherGo.AddComponent<Splasher>();
            fingerDrag.fingerDragSplasher.water = water;
            splasherGo.SetActive(false);
            game.fingerDrag = fingerDrag;
            game.mainCamera = cam;
            game.MainWater = water;
            game.laundryString = laundry;
            game.tissues = tissues;
            game.fish = fish;
            game.audioSourceAsset = bankSounds;
            game.nextButton = next.GameObject;
            game.prevButton = prev.GameObject;
            // Lowercase letters without a tall stroke; those with a tail, such as g and p, count
            // as short too.
            game.shortLetters = "acegmnopqrsuvwxyz".ToList();
            var tapClips = MyNameSounds.List(MyNameSounds.Tap, MyNameSounds.Tap2);
            var upClips = MyNameSounds.List(MyNameSounds.GoingUp);
            var downClips = MyNameSounds.List(MyNameSounds.GoingDown);
            // Each call builds a new object, but the water, sources and clip arrays captured here
            // are shared by all of them.
            game.letterTemplate = () => MakeLetter<Letter>(water, letterSounds, tapClips, floatSounds, upClips, downClips);
            game.dashTemplate = () => MakeLetter<Dash>(water, letterSounds, tapClips, floatSounds, upClips, downClips);
            game.duckTemplate = () => MakeDuck(water, duckTextures, floatSounds, upClips, downClips);
            // A missing or non-numeric setting fails to parse and leaves demoHungLetters at its
            // default. The number's range is not checked here, so a negative one is passed on as
            // well.
            if (int.TryParse(Wumblet.Engine.Hosting.AppOptions.Current.ConfigOverride(DemoHungKey), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var hung))
                game.demoHungLetters = hung;
            next.OnClick.AddListener(game.NextButtonPressed);
            prev.OnClick.AddListener(game.PreviousButtonPressed);
            LoadSceneContextSetup.Add(new GameObject("SceneContext"), MyNameScenes.BackScene);
            go.SetActive(true);
            return game;
        }

        private static void Corner(RectTransform rt, Vector2 offset)
        {
            // With both anchors at (1, 1) the position is measured from the parent's top right
            // corner, so negative offsets go left and down.
            rt.AnchorMin = rt.AnchorMax = Vector2.One;
            rt.AnchoredPosition = offset;
        }

        /// <summary>
        /// Builds a letter or a dash: the type argument picks the component and the object's name,
        /// and the rest is the same for both. The mesh filter is left without a mesh, and the
        /// material without a texture, so the caller gets a letter with no shape yet.
        /// </summary>
        private static T MakeLetter<T>(ProceduralWater water, AudioSource letterSounds, AudioClip[] tapClips, AudioSource floatSounds, AudioClip[] upClips, AudioClip[] downClips) where T : Letter, new()
        {
            var go = new GameObject(typeof(T).Name);
            var filter = go.AddComponent<MeshFilter>();
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Material = new Material(Shader.Find("Unlit/MaskedTexture")!);
            var bob = go.AddComponent<FallAndBob>();
            bob.water = water;
            bob.rndrer = renderer;
            bob.aSource = floatSounds;
            bob.goingUpClips = upClips;
            bob.goingDownClips = downClips;
            // A new letter does not fall or bob until this is enabled; a duck's FallAndBob is left
            // on.
            bob.Enabled = false;
            var splasher = go.AddComponent<Splasher>();
            splasher.water = water;
            splasher.rndrer = renderer;
            var l = go.AddComponent<T>();
            l.meshFilter = filter;
            l.meshRenderer = renderer;
            l.fallAndBob = bob;
            l.aSource = letterSounds;
            l.tapClips = tapClips;
            return l;
        }

        /// <summary>The normal size of a peg's halves; a short letter's peg is made longer (<see cref="Peg.Prolong"/>).</summary>
        public static readonly Vector3 PegHalfScale = new(0.64f, 1.62f, 1);

        /// <summary>
        /// The halves sit on either side of what hangs on the line: the back at order -6, just
        /// behind the line's -5, and the front at 60, over the front water. Their depths of 1 and
        /// -1 agree with that.
        /// </summary>
        private static Peg MakePeg(Texture2D fronts, Texture2D back)
        {
            var go = new GameObject("Peg");
            var backHalf = PegHalf("Back", go.Transform, back, new Vector2(0.66f, 0.64f), -6, new Vector3(0, 0, 1), out _);
            var frontHalf = PegHalf("Front", go.Transform, fronts, new Vector2(0.5625f, 0.6f), 60, new Vector3(0, 0, -1), out var frontRenderer);
            // The front picture holds four cells; each peg shows the next one.
            frontRenderer.Material.MainTextureScale = new Vector2(0.25f, 1f);
            var peg = go.AddComponent<Peg>();
            peg.frontPegTransform = frontHalf;
            peg.backPegTransform = backHalf;
            peg.pegFrontRenderer = frontRenderer;
            return peg;
        }

        /// <summary>One half of a peg: a transform that <see cref="Peg.Prolong"/> scales, its picture hanging from near its top.</summary>
        private static Transform PegHalf(string name, Transform peg, Texture2D texture, Vector2 size, int sortingOrder, Vector3 localPosition, out MeshRenderer renderer)
        {
            var half = new GameObject(name);
            half.Transform.SetParent(peg, false);
            half.Transform.LocalPosition = localPosition;
            half.Transform.LocalScale = PegHalfScale;
            var picture = new GameObject("Picture");
            picture.Transform.SetParent(half.Transform, false);
            // Puts the picture's top slightly above the half's origin: a height of 0.6 gives a
            // centre of -0.2, so it spans 0.1 to -0.5; 0.64 gives -0.24, spanning 0.08 to -0.56.
            // As the origin is near the top, a larger vertical scale lengthens the peg mostly
            // downwards.
            picture.Transform.LocalPosition = new Vector3(0, 0.1f - size.Y / 2f - (size.Y - 0.6f) / 2f, 0);
            picture.AddComponent<MeshFilter>().Mesh = Primitives.Quad(size.X, size.Y);
            renderer = picture.AddComponent<MeshRenderer>();
            renderer.Material = new Material(Shader.Find("Unlit/Transparent")!) { MainTexture = texture };
            renderer.SortingOrder = sortingOrder;
            return half.Transform;
        }

        /// <summary>Makes one splash of the pond's pool: a crown of drops that its "Splash" trigger throws up and fades.</summary>
        private static Animator MakeSplash(Texture2D texture)
        {
            var go = new GameObject("Splash");
            var drops = new GameObject("Drops");
            drops.Transform.SetParent(go.Transform, false);
            drops.AddComponent<MeshFilter>().Mesh = Primitives.Quad(1.6f, 1.2f);
            var r = drops.AddComponent<MeshRenderer>();
            r.Material = new Material(Shader.Find("Unlit/Transparent")!) { MainTexture = texture };
            r.SortingOrder = 55;
            // Keeps a waiting splash invisible; the clip turns the renderer on when it plays and
            // off again at its end.
            r.Enabled = false;
            const float length = 0.55f;
            var c = new AnimatorController("Splash").Trigger(ProceduralWater.SplashTrigger);
            var idle = c.AddState("Idle");
            var play = c.AddState("Splash", AnimationClip.FromCode("Splash", length, (g, t, _) =>
            {
                var d = g.Transform.Find("Drops")!;
                var mr = d.GetComponent<MeshRenderer>()!;
                // Progress from 0 to 1 over 0.55 seconds. The drops reach full height at 0.4,
                // which is 0.22 seconds in, and fade after that: at 0.7 the alpha is 1 - 0.3 / 0.6
                // = 0.5.
                float p = Math.Clamp(t / length, 0f, 1f);
                mr.Enabled = p < 1f;
                float rise = p < 0.4f ? p / 0.4f : 1f;
                d.LocalScale = new Vector3(0.6f + 0.4f * p, rise, 1);
                // The quad is 1.2 high, so lifting its centre by 0.6 times the rise keeps its
                // lower edge at the splash's origin while it grows upwards.
                d.LocalPosition = new Vector3(0, 0.6f * rise, 0);
                mr.Material.Color = Color.White.WithAlpha(1f - MathF.Max(0, p - 0.4f) / 0.6f);
            }));
            idle.AddTransition(play).If(ProceduralWater.SplashTrigger).Fade(0f);
            // Lets a new trigger restart the splash while it is still playing; without it only the
            // idle state would answer. The next transition returns to idle once the clip has run
            // out.
            play.AddTransition(play).If(ProceduralWater.SplashTrigger).Fade(0f);
            play.AddTransition(idle).ExitAt(1f).Fade(0f);
            var animator = go.AddComponent<Animator>();
            animator.Controller = c;
            return animator;
        }

        private static Texture2D SplashTexture()
        {
            var p = new Painter(Painter.NewTexture(128, 96, "Splash")).Clear(Color.Clear);
            var drop = Color.Hex("#E8F8FF");
            // A flat pool along the bottom edge; the drops above it are mirrored about x = 64,
            // with the highest in the middle.
            p.Ellipse(64, 10, 56, 10, drop.WithAlpha(0.8f));
            foreach (var (x, y, rad) in new[] { (20, 40, 7), (40, 62, 8), (64, 80, 9), (88, 62, 8), (108, 40, 7), (52, 34, 6), (76, 34, 6) })
                p.Disc(x, y, rad, drop);
            return p.Done();
        }

        /// <summary>Four peg fronts side by side (one cell each): warm wood, red, blue and green.</summary>
        private static Texture2D PegFrontCells()
        {
            var colours = new[] { Color.Hex("#F2C28B"), Color.Hex("#F47C7C"), Color.Hex("#7CB8F4"), Color.Hex("#8FD67A") };
            var p = new Painter(Painter.NewTexture(128, 96, "PegFronts")).Clear(Color.Clear);
            for (int i = 0; i < 4; i++)
            {
                int x0 = i * 32;
                // Leaves 3 pixels free on each side of the 32-pixel cell, so neighbouring colours
                // do not show at the edges: the third cell starts at 64 and is painted from 67 to
                // 93. The lighter shape on top is inset by 2 or 3 pixels, which leaves a dark rim.
                p.RoundedRect(x0 + 3, 0, x0 + 29, 96, 11, Palette.Darker(colours[i], 0.2f));
                p.RoundedRect(x0 + 5, 3, x0 + 27, 94, 9, colours[i]);
                p.Disc(x0 + 16, 72, 4, Color.Hex("#B0B7C3"));
            }
            return p.Done();
        }

        private static Duck MakeDuck(ProceduralWater water, Texture2D[] textures, AudioSource floatSounds, AudioClip[] upClips, AudioClip[] downClips)
        {
            var go = new GameObject("Duck");
            go.AddComponent<MeshFilter>().Mesh = Primitives.Quad(1.3f, 1.1f);
            var r = go.AddComponent<MeshRenderer>();
            r.Material = new Material(Shader.Find("Unlit/Transparent")!) { MainTexture = textures[0] };
            // Between the fish at 40 and the front water at 50, so the part of the duck under
            // water is seen through that layer.
            r.SortingOrder = 45;
            var bob = go.AddComponent<FallAndBob>();
            bob.water = water;
            bob.rndrer = r;
            bob.sinkLevel = 0.3f;
            bob.aSource = floatSounds;
            bob.goingUpClips = upClips;
            bob.goingDownClips = downClips;
            var splasher = go.AddComponent<Splasher>();
            splasher.water = water;
            splasher.rndrer = r;
            var duck = go.AddComponent<Duck>();
            // The duck receives all the pictures along with its renderer; the first is only what
            // it shows at the start.
            duck.duckSprites = textures;
            duck.body = r;
            return duck;
        }

        /// <summary>
        /// The plain back half, drawn like a front cell but filling a whole texture of its own, so
        /// its material needs no scaling.
        /// </summary>
        private static Texture2D PegTexture(Color wood)
        {
            var p = new Painter(Painter.NewTexture(32, 96, "Peg")).Clear(Color.Clear);
            p.RoundedRect(2, 0, 30, 96, 12, Palette.Darker(wood, 0.2f));
            p.RoundedRect(4, 3, 28, 94, 10, wood);
            p.Disc(16, 70, 5, Color.Hex("#B0B7C3"));
            return p.Done();
        }

        private static Texture2D DuckTexture(Color body)
        {
            var p = new Painter(Painter.NewTexture(128, 108, "Duck")).Clear(Color.Clear);
            // Shapes painted later cover earlier ones: this darker, slightly larger and lower
            // ellipse stays visible as a rim around the body. The head and beak are on the right,
            // so the picture faces right.
            p.Ellipse(60, 38, 50, 30, Palette.Darker(body, 0.12f));
            p.Ellipse(60, 40, 48, 28, body);
            p.Disc(92, 72, 22, body);
            Span<Vector2> beak = stackalloc Vector2[] { new(108, 74), new(126, 68), new(108, 62) };
            p.Polygon(beak, Palette.WarmOrange);
            p.Disc(98, 78, 4, Palette.Ink);
            p.Ellipse(50, 46, 22, 12, Palette.Lighter(body, 0.4f));
            return p.Done();
        }

        private static Texture2D FishTexture()
        {
            var p = new Painter(Painter.NewTexture(128, 72, "Fish")).Clear(Color.Clear);
            Span<Vector2> tail = stackalloc Vector2[] { new(4, 12), new(30, 36), new(4, 60) };
            // The tail goes first so that the body covers its tip: the tail reaches x = 30 and the
            // body begins at 70 - 48 = 22. The 128 by 72 texture has the proportions of the fish's
            // 1.6 by 0.9 quad; change both together or the fish is stretched.
            p.Polygon(tail, Palette.DeepOrange);
            p.Ellipse(70, 36, 48, 26, Palette.WarmOrange);
            p.Ellipse(74, 30, 30, 10, Palette.Lighter(Palette.WarmOrange, 0.4f));
            p.Disc(100, 42, 5, Palette.White);
            p.Disc(101, 42, 3, Palette.Ink);
            return p.Done();
        }
    }
}
