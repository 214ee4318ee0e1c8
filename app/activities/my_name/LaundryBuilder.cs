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
        public const float WaterY = -3f;

        public static GameController Build()
        {
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            var cam = camGo.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = 5f;
            cam.BackgroundColor = Color.Hex("#CDEBFF");
            camGo.Transform.Position = new Vector3(0, 0, -10);
            float W = 2 * cam.OrthographicSize * Screen.Width / Math.Max(1f, Screen.Height);

            var sky = new Painter(Painter.NewTexture(4, 128, "LaundrySky")).Gradient(Color.Hex("#FFF4D8"), Color.Hex("#9FD8FF")).Done();
            WorldArt.Quad("Sky", sky, new Vector3(0, 0, 30), new Vector2(80, 12), -100);
            var sun = new Painter(Painter.NewTexture(128, 128, "Sun")).Clear(Color.Clear).Disc(64, 64, 62, Palette.SunnyYellow.WithAlpha(0.35f)).Disc(64, 64, 44, Palette.SunnyYellow).Done();
            WorldArt.Quad("Sun", sun, new Vector3(-W / 2 + 2.2f, 3.4f, 29), new Vector2(2.6f, 2.6f), -95);
            var bank = new Painter(Painter.NewTexture(256, 64, "Bank")).Clear(Color.Clear).Ellipse(128, 0, 127, 62, Color.Hex("#9BDB74")).Done();
            WorldArt.Quad("BankLeft", bank, new Vector3(-W / 2, WaterY + 0.8f, 28), new Vector2(9, 3), -90);
            WorldArt.Quad("BankRight", bank, new Vector3(W / 2, WaterY + 0.6f, 28), new Vector2(10, 3.2f), -90);
            var post = new Painter(Painter.NewTexture(32, 256, "Post")).Clear(Color.Clear).RoundedRect(4, 0, 28, 256, 10, Color.Hex("#B07A4F")).Done();
            WorldArt.Quad("PostLeft", post, new Vector3(-W / 2 + 0.4f, 0.2f, 5), new Vector2(0.5f, 5.2f), -20);
            WorldArt.Quad("PostRight", post, new Vector3(W / 2 - 0.4f, 0.2f, 5), new Vector2(0.5f, 5.2f), -20);

            var sounds = new GameObject("Sounds");
            sounds.AddComponent<AudioSource>();
            var bankSounds = sounds.AddComponent<Tallowick.Audio.AudioSourceAsset>();
            MyNameSounds.Fill(bankSounds, MyNameSounds.ClickedButton, MyNameSounds.Tap, MyNameSounds.Attach, MyNameSounds.Detach, MyNameSounds.Boing,
                MyNameSounds.SmallSplash, MyNameSounds.BigSplash, MyNameSounds.ActivityComplete, MyNameSounds.Rocking, MyNameSounds.Jump);

            // The pond.
            var waterGo = new GameObject("Water");
            waterGo.Transform.Position = new Vector3(0, WaterY, 0);
            var water = waterGo.AddComponent<ProceduralWater>();
            water.waterSize = new Vector2(MathF.Ceiling(W) + 1.5f, 10);
            water.idleWaveHeight = 0.25f;
            water.sounds = bankSounds;
            var waterTex = new Painter(Painter.NewTexture(8, 128, "WaterBody")).Gradient(Color.Hex("#2E8FD8").WithAlpha(0.92f), Color.Hex("#7FD3F7").WithAlpha(0.85f)).Done();
            waterTex.WrapMode = TextureWrapMode.Repeat;
            var waterMat = new Material(Shader.Find("Unlit/Transparent")!) { MainTexture = waterTex };
            water.Init(waterMat, -10, 0f, W);

            // The line.
            var lineGo = new GameObject("LaundryString");
            var line = lineGo.AddComponent<LineRenderer>();
            line.Material = new Material(Shader.Find("Unlit/Transparent")!) { Color = Color.Hex("#8A5A3C") };
            line.SortingOrder = -5;
            var laundry = lineGo.AddComponent<LaundryString>();
            laundry.lineRenderer = line;
            laundry.sounds = bankSounds;
            laundry.pegTemplate = MakePeg;

            var fishTex = FishTexture();
            var fishGo = new GameObject("Fish");
            fishGo.AddComponent<MeshFilter>().Mesh = Primitives.Quad(1.6f, 0.9f);
            var fr = fishGo.AddComponent<MeshRenderer>();
            fr.Material = new Material(Shader.Find("Unlit/Transparent")!) { MainTexture = fishTex };
            fr.SortingOrder = 40;
            fishGo.Transform.Position = new Vector3(-3, -6, 0);
            var fish = fishGo.AddComponent<Fish>();
            fish.sounds = bankSounds;
            fish.from = new Vector3(-W * 0.2f, WaterY - 1.5f, 0);
            fish.to = new Vector3(W * 0.2f, WaterY - 1.5f, 0);

            // Buttons.
            var canvas = ShellUi.Canvas("LaundryCanvas", 10);
            var next = ShellUi.RoundButton(canvas.Transform, "Button_Next", 110, Palette.LeafGreen, ShellSprites.Glyph.ChevronRight);
            next.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(560, 280);
            next.GameObject.AddComponent<Velk.PulseBehavior>();
            var prev = ShellUi.RoundButton(canvas.Transform, "Button_Previous", 110, Palette.SkyBlue, ShellSprites.Glyph.ChevronLeft);
            prev.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(420, 280);

            var tissues = SurfaceTextures.Make();
            var duckTextures = new[] { DuckTexture(Palette.SunnyYellow), DuckTexture(Color.White), DuckTexture(Color.Hex("#FFC2DA")) };
            var go = new GameObject("GameController");
            go.SetActive(false);
            var game = go.AddComponent<GameController>();
            game.mainCamera = cam;
            game.MainWater = water;
            game.laundryString = laundry;
            game.tissues = tissues;
            game.fish = fish;
            game.audioSourceAsset = bankSounds;
            game.nextButton = next.GameObject;
            game.prevButton = prev.GameObject;
            game.shortLetters = "acegmnopqrsuvwxyz".ToList();
            game.letterTemplate = () => MakeLetter<Letter>(water);
            game.dashTemplate = () => MakeLetter<Dash>(water);
            game.duckTemplate = () => MakeDuck(water, duckTextures);
            next.OnClick.AddListener(game.NextButtonPressed);
            prev.OnClick.AddListener(game.PreviousButtonPressed);
            LoadSceneContextSetup.Add(new GameObject("SceneContext"), MyNameScenes.BackScene);
            go.SetActive(true);
            return game;
        }

        private static T MakeLetter<T>(ProceduralWater water) where T : Letter, new()
        {
            var go = new GameObject(typeof(T).Name);
            var filter = go.AddComponent<MeshFilter>();
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Material = new Material(Shader.Find("Unlit/MaskedTexture")!);
            var bob = go.AddComponent<FallAndBob>();
            bob.water = water;
            bob.rndrer = renderer;
            bob.Enabled = false;
            var l = go.AddComponent<T>();
            l.meshFilter = filter;
            l.meshRenderer = renderer;
            l.fallAndBob = bob;
            return l;
        }

        private static Peg MakePeg()
        {
            var go = new GameObject("Peg");
            var back = WorldArt.Quad("Back", PegTexture(Color.Hex("#D9A066")), Vector3.Zero, new Vector2(0.36f, 1.0f), 20, go.Transform);
            back.Transform.LocalPosition = new Vector3(0.06f, -0.25f, 0.05f);
            var front = WorldArt.Quad("Front", PegTexture(Color.Hex("#F2C28B")), Vector3.Zero, new Vector2(0.36f, 1.0f), 60, go.Transform);
            front.Transform.LocalPosition = new Vector3(0, -0.25f, -0.2f);
            var peg = go.AddComponent<Peg>();
            peg.frontPegTransform = front.Transform;
            peg.backPegTransform = back.Transform;
            return peg;
        }

        private static Duck MakeDuck(ProceduralWater water, Texture2D[] textures)
        {
            var go = new GameObject("Duck");
            go.AddComponent<MeshFilter>().Mesh = Primitives.Quad(1.3f, 1.1f);
            var r = go.AddComponent<MeshRenderer>();
            r.Material = new Material(Shader.Find("Unlit/Transparent")!) { MainTexture = textures[0] };
            r.SortingOrder = 45;
            var bob = go.AddComponent<FallAndBob>();
            bob.water = water;
            bob.rndrer = r;
            bob.sinkLevel = 0.3f;
            var duck = go.AddComponent<Duck>();
            duck.duckSprites = textures;
            duck.body = r;
            return duck;
        }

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
            p.Polygon(tail, Palette.DeepOrange);
            p.Ellipse(70, 36, 48, 26, Palette.WarmOrange);
            p.Ellipse(74, 30, 30, 10, Palette.Lighter(Palette.WarmOrange, 0.4f));
            p.Disc(100, 42, 5, Palette.White);
            p.Disc(101, 42, 3, Palette.Ink);
            return p.Done();
        }
    }
}
