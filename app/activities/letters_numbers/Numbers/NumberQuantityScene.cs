using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Velk.RUR123;
using Velk.RUR123.NumberQuantity;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// The shared frame of the number scenes (orthographic camera over a meadow, the big number at the top, the Next
    /// and Previous buttons, the sound bank) and "SCN_123_NumberQuantity". Every numeral's tracing object is a
    /// template registered under its path in the numbers' bundle and in the app's data, built from its glyph.
    /// </summary>
    public static class NumberQuantityScene
    {
        public const string SceneName = NumberQuantityController.SceneName;
        public const string FruityScene = "SCN_123_FruityNumbers";
        public const float OrthographicSize = 5f;

        public static void Register(SceneManager scenes)
        {
            for (int n = 1; n <= 10; n++)
            {
                var glyph = GlyphLibrary.Number(n)!;
                foreach (var root in new[] { AssetBundles.AssetBundleKeys.GetEnumDescription(AssetBundles.AssetBundleKeys.BundlePathKeys.Velk_123_CONTENT_BUNDLE_PATH), NumberPaths.AppDataRoot })
                {
                    var path = NumberPaths.Numeral(root, n);
                    if (!Templates.Contains(path)) Templates.Register(path, () => GlyphFactory.Create(glyph));
                }
            }
            foreach (var kind in NumberArt.CreatureCollections.SelectMany(k => k))
            {
                var path = NumberPaths.Creature(kind);
                if (!Templates.Contains(path)) Templates.Register(path, () => Creature(kind));
            }
            scenes.Register(SceneName, _ => Build());
        }

        /// <summary>A creature of the dots: its picture over a soft shadow, touchable, hidden until its dot is tapped.</summary>
        public static GameObject Creature(string kind)
        {
            var go = new GameObject(kind);
            var sh = NumberArt.Quad("Shadow", NumberArt.Shadow(), new Vector2(1.2f, 0.45f), 10, go.Transform);
            sh.Transform.LocalPosition = new Vector3(0, -0.62f, 0);
            NumberArt.Quad("Body", NumberArt.Creature(kind), new Vector2(1.5f, 1.5f), 11, go.Transform);
            go.AddComponent<SphereCollider>().Radius = 0.7f;
            go.AddComponent<ActivityAnimatedAsset>();
            return go;
        }

        /// <summary>The frame of a number scene; the controller is added (inactive) by the caller.</summary>
        public sealed class Frame
        {
            public Canvas Canvas = null!;
            public UIText Number = null!;
            public Button Next = null!;
            public Button Previous = null!;
            public Tallowick.Audio.AudioSourceAsset Sounds = null!;
        }

        /// <summary>The number's size in the middle of the screen before it is presented (a quarter of it at the top).</summary>
        public const float PresentedFromScale = 1.8f;

        public static Frame BuildFrame(string name, int seed, float orthographicSize = OrthographicSize)
        {
            NumberArt.RegisterLooks();
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            var cam = camGo.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = orthographicSize;
            cam.BackgroundColor = Palette.Cream;
            camGo.Transform.Position = new Vector3(0, 0, -10);
            camGo.AddComponent<AudioListener>();
            NumberArt.Backdrop(orthographicSize, seed);
            var f = new Frame { Canvas = ShellUi.Canvas(name + "Canvas", 10) };
            var number = UIFactory.CreateText(f.Canvas.Transform, "Number", "", 220, Color.White, new Vector2(300, 260));
            number.Bold = true;
            // The number is a button: it is said again when tapped.
            number.RaycastTarget = true;
            number.TextMaterial = NumberArt.NumberLooks[seed % NumberArt.NumberLooks.Length];
            // Shown big in the middle while it is said; the presentation takes it to a quarter of this at the top.
            number.Transform.LocalScale = Vector3.One * PresentedFromScale;
            number.GameObject.AddComponent<ShrinkBehavior>();
            var numberButton = number.GameObject.AddComponent<Button>();
            numberButton.TargetGraphic = number;
            numberButton.Interactable = false;
            f.Number = number;
            f.Previous = LetterUi.CornerArrowButton(f.Canvas.Transform, "Button_Previous", false, Palette.SkyBlue);
            f.Next = LetterUi.CornerArrowButton(f.Canvas.Transform, "Button_Next", true, Palette.LeafGreen);
            f.Next.GameObject.AddComponent<PulseBehavior>();
            // Kept in the bottom corners whatever the window's shape (the same place as above on a 16:9 screen).
            Corner(f.Previous, new Vector2(0, 0), new Vector2(80, 80));
            Corner(f.Next, new Vector2(1, 0), new Vector2(-80, 80));
            var sounds = new GameObject("Sounds");
            sounds.AddComponent<AudioSource>();
            f.Sounds = sounds.AddComponent<Tallowick.Audio.AudioSourceAsset>();
            NumbersSounds.Fill(f.Sounds);
            LoadSceneContextSetup.Add(new GameObject("SceneContext"), NumbersMenuScenes.SubMenu);
            return f;
        }

        private static void Corner(Button button, Vector2 anchor, Vector2 at)
        {
            if (button.Transform.Parent?.GetComponent<RectTransform>() is not { } holder) return;
            holder.AnchorMin = anchor;
            holder.AnchorMax = anchor;
            holder.AnchoredPosition = at;
        }

        public static NumberQuantityController Build()
        {
            var f = BuildFrame("NumberQuantity", 0);
            NumberProps.Add(NumberProps.Kind.Quantity, OrthographicSize);
            var go = new GameObject("NumberQuantityController");
            go.SetActive(false);
            var c = go.AddComponent<NumberQuantityController>();
            c.textMeshNumber = f.Number;
            c.canvasReference = f.Canvas.GetComponent<RectTransform>();
            c.nextButton = f.Next;
            c.audioSourceAsset = f.Sounds;
            c.nextSceneToLoad = FruityScene;
            foreach (var name in NumberPaths.CreatureCollections)
                if (AppData.Load<AnimationCollectionSettings>(NumberPaths.Settings(name)) is { } set) c.animatedAssetArray.Add(set);
            f.Next.OnClick.AddListener(c.NextButtonPressed);
            // The first scene of a number has nothing before it: Previous goes back to the numbers.
            f.Previous.OnClick.AddListener(() => c.HandOver(NumbersMenuScenes.SubMenu, completedWhenMissing: false));
            go.SetActive(true);
            return c;
        }
    }
}
