using System.Numerics;
using Velk;
using Velk.Core.UI;
using Velk.RUR123.CountNumber;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// "SCN_123_CountNumber": the frame of the number scenes over a wider view, the ground, the two platforms with a
    /// pillar for each height, the hole and the dispenser on the start platform, the stack's base in the gap, the
    /// lollipop sign, the title character and the fruit kinds; coins are made by the controller from its factory.
    /// </summary>
    public static class CountNumberScene
    {
        public const float Ortho = 6f;
        /// <summary>The ground the stack stands on.</summary>
        public const float Ground = -5f;
        /// <summary>The platforms' x (their slabs reach from the gap to past the screen's edge) and the dispenser's.</summary>
        public const float PlatformX = 5.8f, SlabWidth = 10f, SlabHeight = 0.55f, DispenserX = -7.2f, SignX = 3.1f;
        public const int Numbers = 10;

        public static void Register(SceneManager scenes) => scenes.Register(CountNumberController.SceneName, _ => Build());

        /// <summary>The platform height before it is lowered: ten coins and the shadow gap above the ground.</summary>
        public static float DesignPlatformY(float coinHeight) => Ground + coinHeight * Numbers + 0.15f;

        public static CountNumberController Build()
        {
            var f = NumberQuantityScene.BuildFrame("CountNumber", 2, Ortho);
            NumberProps.Add(NumberProps.Kind.Count, Ortho);
            FruityNumbersScene.Light();
            FruitSounds.Fill(f.Sounds);
            CountSounds.Fill(f.Sounds);
            float viewWidth = 2f * Ortho * Screen.Width / Math.Max(1, Screen.Height);

            var go = new GameObject("CountNumberController");
            go.SetActive(false);
            var c = go.AddComponent<CountNumberController>();
            c.textMeshNumber = f.Number;
            c.canvasReference = f.Canvas.GetComponent<RectTransform>();
            c.audioSourceAsset = f.Sounds;
            c.nextSceneToLoad = CountNumberController.DecorateScene;
            c.buttonNex = f.Next.Transform.Parent!.GameObject;
            c.previousButton = f.Previous;
            f.Next.OnClick.AddListener(c.NextButtonPressed);
            f.Previous.OnClick.AddListener(c.PreviousButtonPressed);

            var groundTexture = GroundTexture();
            var ground = NumberArt.Quad("Ground", groundTexture, new Vector2(viewWidth + 4f, 1.6f), 25);
            ground.Transform.Position = new Vector3(0, Ground - 0.62f, 0.6f);

            float y0 = DesignPlatformY(c.coinHeightOffSet);
            // On a narrower screen the dispenser comes in from the edge so that it stays in view.
            float dispenserX = MathF.Max(DispenserX, -0.5f * viewWidth + 2.4f);
            c.platformStart = Platform("PlatformStart", -PlatformX, y0, c.coinHeightOffSet, c.platformStartGeo, out c.platformStartShadow);
            c.platformEnd = Platform("PlatformEnd", PlatformX, y0, c.coinHeightOffSet, c.platformEndGeo, out c.platformEndShadow);

            // A zoo animal watches from the far end of the end platform.
            NumberProps.Zoo(new Vector3(0.44f * viewWidth - PlatformX, 0, 0.8f), c.platformEnd.Transform);
            c.hole = new GameObject("Hole");
            NumberArt.Quad("HolePicture", CountArt.Hole(), new Vector2(1.9f, 0.34f), 22, c.hole.Transform).Transform.LocalPosition = new Vector3(0, -0.02f, 0);
            c.hole.Transform.Position = new Vector3(dispenserX, y0, 0.5f);
            c.dispenserHoleReference = new GameObject("DispenserHoleReference");
            c.dispenserHoleReference.Transform.Position = new Vector3(dispenserX, y0, 0);
            var dispenserTexture = CountArt.Dispenser();
            c.dispenserPrefab = at => Dispenser(dispenserTexture, at);
            c.wumbletOutOfScreenReferenceObject = new GameObject("WumbletOutOfScreenReference").Transform;
            c.wumbletOutOfScreenReferenceObject.Position = new Vector3(0.5f * viewWidth + 2f, y0, 0);

            var stackGo = new GameObject("CoinStack");
            stackGo.Transform.Position = new Vector3(0, Ground, 0);
            c.stack = stackGo.AddComponent<CoinStack>();
            var baseShadow = NumberArt.Quad("StackShadow", CountArt.SoftShadow("StackShadow"), new Vector2(2.2f, 0.4f), 26, stackGo.Transform);
            baseShadow.Transform.LocalPosition = new Vector3(0, 0.02f, 0.3f);

            c.coinMaterials = CountArt.CoinMaterials();
            var shadow = CountArt.SoftShadow("CoinShadow");
            c.coinPrefab = () => Coin(shadow);

            (c.lolipopSign, c.signNumberTextMesh) = Sign(f, c.platformEnd.Transform, SignX - PlatformX);

            c.wumblet = FruityNumbersScene.Wumblet();
            c.wumblet.audioSourceAsset = f.Sounds;
            var body = c.wumblet.GameObject.AddComponent<global::WumbletBody>();
            body.HeadTransform = c.wumblet.GetComponent<Velk.ShapesColors.WumbletController>()?.headTransform;
            foreach (var kind in FruityNumbersScene.FruitKinds) c.fruitsPrefab.Add(FruityNumbersScene.Fruit(kind));
            go.SetActive(true);
            return c;
        }

        private static Texture2D GroundTexture()
        {
            var p = new Wumblet.App.Startup.Packaging.Painter(Wumblet.App.Startup.Packaging.Painter.NewTexture(256, 40, "CountGround")).Clear(Color.Clear);
            p.RoundedRect(-20, 0, 276, 34, 12, Color.Hex("#93D468"));
            p.RoundedRect(-20, 24, 276, 40, 8, Color.Hex("#A8E07E"));
            var rnd = new System.Random(5);
            for (int i = 0; i < 16; i++)
            {
                float x = (float)rnd.NextDouble() * 256, y = 6 + (float)rnd.NextDouble() * 16;
                p.Disc(x, y, 2.4f, NumberArt.DotColours[i % NumberArt.DotColours.Length]);
                p.Disc(x, y, 0.9f, Color.Hex("#FFF6C8"));
            }
            return p.Done();
        }

        /// <summary>A platform: the grassy slab whose top is the object's height, a pillar piece per number (all hidden until one is chosen) and its shadow.</summary>
        private static GameObject Platform(string name, float x, float y, float coinHeight, List<Transform> pieces, out Transform shadow)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(x, y, 0);
            var slab = NumberArt.Quad(name + "_Slab", CountArt.Slab(), new Vector2(SlabWidth, SlabHeight), 21, go.Transform);
            slab.Transform.LocalPosition = new Vector3(0, -SlabHeight / 2f + 0.05f, 0.5f);
            for (int k = 0; k < Numbers; k++)
            {
                // Piece k stands for the number k + 1: from under the slab down into the ground.
                float h = coinHeight * (k + 1) + 0.6f;
                var piece = new GameObject(name + "_Piece_" + k);
                piece.Transform.SetParent(go.Transform, false);
                var pillar = NumberArt.Quad(name + "_Pillar_" + k, PillarTexture(h), new Vector2(SlabWidth - 0.7f, h), 19, piece.Transform);
                pillar.Transform.LocalPosition = new Vector3(0, -h / 2f, 0.55f);
                piece.SetActive(false);
                pieces.Add(piece.Transform);
            }
            // The shadow's object sits at the slab's top plus the shadow gap; its picture falls just under the slab.
            var s = new GameObject(name + "_Shadow");
            s.Transform.SetParent(go.Transform, false);
            var band = NumberArt.Quad(name + "_ShadowBand", CountArt.SoftShadow(name + "Shadow"), new Vector2(SlabWidth - 0.4f, 0.45f), 20, s.Transform);
            band.Transform.LocalPosition = new Vector3(0, -0.15f - SlabHeight - 0.05f, 0.52f);
            shadow = s.Transform;
            return go;
        }

        private static Texture2D PillarTexture(float height)
        {
            var p = new Wumblet.App.Startup.Packaging.Painter(Wumblet.App.Startup.Packaging.Painter.NewTexture(372, Math.Max(16, (int)(height * 40f)), "Pillar")).Clear(Color.Clear);
            int h = p.Texture.Height;
            p.RoundedRect(0, 0, 372, h, 14, Color.Hex("#B07A4F"));
            for (int row = 0; row * 28 < h; row++)
            {
                float off = row % 2 == 0 ? 6 : 40;
                for (float x0 = off - 68; x0 < 372; x0 += 68)
                    p.RoundedRect(MathF.Max(6, x0), row * 28 + 3, MathF.Min(366, x0 + 62), MathF.Min(h - 3, row * 28 + 25), 8, Color.Hex("#C8925F"));
            }
            return p.Done();
        }

        private static DispenserController Dispenser(Texture2D texture, Vector3 at)
        {
            var go = new GameObject("Dispenser");
            go.SetActive(false);
            go.Transform.Position = at;
            var picture = CountArt.StandingQuad("DispenserMachine", texture, new Vector2(1.8f, 2.25f), 23, go.Transform);
            picture.Transform.LocalPosition = new Vector3(-1.45f, -0.08f, 0.7f);
            var animator = go.AddComponent<Animator>();
            animator.Controller = PropAnimations.OneShot("Dispenser", DispenserController.SpawnTrigger, "Spawn", 0.5f, (g, t) =>
            {
                // A squash and a stretch as the coin is pushed out.
                float s = MathF.Sin(Math.Clamp(t / 0.5f, 0f, 1f) * MathF.PI);
                picture.Transform.LocalScale = new Vector3(1f + 0.12f * s, 1f - 0.1f * s, 1f);
            });
            var d = go.AddComponent<DispenserController>();
            go.SetActive(true);
            return d;
        }

        /// <summary>A coin: its picture above its pivot (the bottom middle), three shadows, a trigger box and the wiggle of the hint.</summary>
        public static Coin Coin(Texture2D shadow)
        {
            var go = new GameObject("Coin");
            go.SetActive(false);
            var box = go.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, CountArt.CoinHeight / 2f, 0);
            box.Size = new Vector3(CountArt.CoinWidth + 0.1f, CountArt.CoinHeight + 0.15f, 0.4f);
            var face = NumberArt.Quad("Face", CountArt.CoinTexture(0), new Vector2(CountArt.CoinWidth, CountArt.CoinHeight + 0.01f), CountNumberController.CoinOrder, go.Transform);
            face.Transform.LocalPosition = new Vector3(0, CountArt.CoinHeight / 2f, 0);
            var ground = NumberArt.Quad("ShadowGround", shadow, new Vector2(2f, 0.36f), CountNumberController.CoinOrder - 1, go.Transform);
            ground.Transform.LocalPosition = new Vector3(0, 0.02f, 0.05f);
            var bottom = NumberArt.Quad("ShadowBottom", shadow, new Vector2(1.5f, 0.22f), CountNumberController.CoinOrder + 1, go.Transform);
            bottom.Transform.LocalPosition = new Vector3(0, 0.06f, -0.01f);
            var top = NumberArt.Quad("ShadowTop", shadow, new Vector2(1.5f, 0.2f), CountNumberController.CoinOrder + 1, go.Transform);
            top.Transform.LocalPosition = new Vector3(0, CountArt.CoinHeight - 0.08f, -0.01f);
            go.AddComponent<WiggleBehavior>().shakeAmount = 6f;
            var coin = go.AddComponent<Coin>();
            coin.shadowGround = ground.Transform;
            coin.shadowBottom = bottom.Transform;
            coin.shadowTop = top.Transform;
            go.SetActive(true);
            return coin;
        }

        /// <summary>The lollipop sign on the start platform and the count shown on it (a label of the screen canvas that follows it).</summary>
        private static (LolipopSign, UIText) Sign(NumberQuantityScene.Frame f, Transform platform, float localX)
        {
            var go = new GameObject("LolipopSign");
            go.SetActive(false);
            go.Transform.SetParent(platform, false);
            go.Transform.LocalPosition = new Vector3(localX, -0.05f, 0.4f);
            var picture = CountArt.StandingQuad("SignPicture", CountArt.LolipopSign(), new Vector2(1.3f, 2.6f), 23, go.Transform);
            var box = go.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, 2.0f, 0);
            box.Size = new Vector3(1.3f, 1.3f, 0.3f);
            var animator = go.AddComponent<Animator>();
            animator.Controller = PropAnimations.OneShot("Sign", LolipopSign.TouchTrigger, "Touch", 0.6f, (g, t) =>
            {
                float s = MathF.Sin(Math.Clamp(t / 0.6f, 0f, 1f) * MathF.PI * 3f) * (1f - t / 0.6f);
                picture.Transform.LocalEulerAngles = new Vector3(0, 0, 8f * s);
            });
            var sign = go.AddComponent<LolipopSign>();
            var text = UIFactory.CreateText(f.Canvas.Transform, "SignNumber", "0", 64, Color.White, new Vector2(90, 80));
            text.Bold = true;
            text.RaycastTarget = false;
            var label = text.GameObject.AddComponent<WorldLabel>();
            label.target = picture.Transform;
            label.offset = new Vector3(0, 2.0f, 0);
            go.SetActive(true);
            return (sign, text);
        }
    }
}
