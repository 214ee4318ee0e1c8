using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk;
using Velk.Core.Behaviours;
using Velk.Core.UI;
using Velk.RUR123.FruityNumber;
using Wumblet.App.Character;
using Wumblet.App.Rewards;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using ItemType = Velk.Core.Inventory.InventoryDescriptor.ItemType;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>"SCN_123_FruityNumbers": the number frame, the fruits (the app's foods) and the title character.</summary>
    public static class FruityNumbersScene
    {
        public const string CountScene = "SCN_123_CountNumber";
        /// <summary>The largest tilt of a fruit's wobble, in degrees.</summary>
        public const float WobbleDegrees = 12f;

        public static readonly ItemType[] FruitKinds = { ItemType.FruitApple, ItemType.FruitPear, ItemType.FruitPlum, ItemType.FruitStrawberry, ItemType.FruitOrange };

        public static void Register(SceneManager scenes) => scenes.Register(FruityNumberController.SceneName, _ => Build());

        /// <summary>The stage light for the character and the fruits, seen from the front.</summary>
        public static void Light()
        {
            RenderSettings.KeyLightDirection = Vector3.Normalize(new Vector3(0.3f, -0.6f, 0.75f));
            RenderSettings.KeyLightColor = new Color(1f, 0.97f, 0.9f);
            RenderSettings.AmbientSkyColor = new Color(0.6f, 0.62f, 0.7f);
            RenderSettings.AmbientGroundColor = new Color(0.4f, 0.38f, 0.3f);
        }

        /// <summary>The title character, side on, walking along the rows.</summary>
        public static WumbletBehaviour Wumblet()
        {
            var c = WumbletModel.Create(new Vector3(-20, 0, 0), 90f);
            c.Transform.LocalScale = Vector3.One * 1.3f;
            var b = c.GameObject.AddComponent<WumbletBehaviour>();
            b.moveSpeed = 3f;
            b.moveSpeedRunning = 5f;
            return b;
        }

        private static Texture2D OutlineTexture()
        {
            var p = new Painter(Painter.NewTexture(96, 96, "FruitOutline")).Clear(Color.Clear);
            p.Disc(48, 48, 40, new Color(1f, 1f, 1f, 0.85f));
            p.Disc(48, 48, 34, new Color(0.93f, 0.9f, 1f, 0.9f));
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.Tau / 12f;
                p.Disc(48 + 37 * MathF.Cos(a), 48 + 37 * MathF.Sin(a), 3.2f, Palette.Purple.WithAlpha(0.55f));
            }
            return p.Done();
        }

        /// <summary>A fruit of the kind: the food model with an outline, pivots for the character coming from the left.</summary>
        public static Func<Vector3, GameObject> Fruit(ItemType kind)
        {
            var outline = OutlineTexture();
            return at =>
            {
                var food = FoodModels.Create(kind, at)!;
                var go = food.GameObject;
                go.SetActive(false);
                food.frontPivot!.LocalPosition = new Vector3(-1.5f, 0, 0);
                food.backPivot!.LocalPosition = new Vector3(-0.9f, 0, 0);
                go.Transform.LocalScale = Vector3.One * 1.4f;
                var ring = NumberArt.Quad("Outline", outline, new Vector2(1.1f, 1.1f), 4, go.Transform);
                ring.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
                // One touch area for the whole fruit and its outline ring.
                var touch = go.AddComponent<SphereCollider>();
                touch.Radius = 0.62f;
                touch.Center = new Vector3(0, 0.35f, 0);
                // A wobble big enough to be seen on a fruit of this size.
                go.AddComponent<WiggleBehavior>().shakeAmount = WobbleDegrees;
                // The bite faces the camera and the left, where the character comes from.
                if (go.Transform.Find("Bitten") is { } bitten) bitten.LocalRotation = Quat.Euler(0f, 180f, 0f);
                go.AddComponent<ShrinkBehavior>();
                var fruit = go.AddComponent<FruitController>();
                fruit.outline = ring;
                fruit.wholeView = go.Transform.Find("Whole")?.GameObject;
                fruit.blobShadow = go.Transform.Find("Shadow")?.GameObject;
                go.SetActive(true);
                return go;
            };
        }

        public static FruityNumberController Build()
        {
            var f = NumberQuantityScene.BuildFrame("FruityNumbers", 1);
            NumberProps.Add(NumberProps.Kind.Fruity, NumberQuantityScene.OrthographicSize);
            Light();
            FruitSounds.Fill(f.Sounds);
            var go = new GameObject("FruityNumberController");
            go.SetActive(false);
            var c = go.AddComponent<FruityNumberController>();
            c.textMeshNumber = f.Number;
            c.canvasReference = f.Canvas.GetComponent<RectTransform>();
            c.textNumberDisplayReference = c.canvasReference;
            c.nextButton = f.Next;
            c.audioSourceAsset = f.Sounds;
            c.nextSceneToLoad = CountScene;
            c.wumblet = Wumblet();
            c.wumblet.audioSourceAsset = f.Sounds;
            foreach (var kind in FruitKinds) c.fruitsPrefab.Add(Fruit(kind));
            f.Next.Transform.Parent!.GameObject.SetActive(false);
            f.Next.OnClick.AddListener(c.NextButtonPressed);
            f.Previous.OnClick.AddListener(c.PreviousButtonPressed);
            go.SetActive(true);
            return c;
        }
    }
}
