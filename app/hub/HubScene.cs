using System.Numerics;
using Tallowick.Audio;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;
using Velk;
using Velk.Main;
using Wumblet.App.Character;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Hub
{
    /// <summary>
    /// Builds the main menu ("SCN_MainMenu"): the glade with the title character, its butterfly, food places and basket;
    /// a sign for each available row of <see cref="HubSigns.MainMenu"/>; the hub's buttons (news, parents, privacy) on
    /// its canvas; the finger follower and the shelf-dots handler. The configuration value "Debug.GladeDemo" ("walk",
    /// "eat", "basket") starts the character with a walk, a meal or rewards waiting, as in the glade's own scene.
    /// </summary>
    public static class HubScene
    {
        public const string SceneName = HubSigns.MainMenuScene;
        public const string SoundBankPath = "Audio/Banks/Hub";

        /// <summary>Where the signs stand, in sign order (x, z on the meadow).</summary>
        public static readonly Vector2[] SignSlots =
        {
            // Two rows, off the character's paths, the rocks, the trees and the stump: four near signs at the sides
            // (their names below them) and five far ones across the back, set between the near ones on screen (their
            // names above them), so no board hides another and every name has a free place. The glade's camera keeps
            // the 16:9 width, so this holds at every window shape. Signs take the slots in sign order.
            new(-2.8f, -1.1f), new(2.8f, -1.1f), new(-4.2f, -2.0f), new(4.2f, -2.0f), new(-3.1f, 3.6f), new(3.1f, 3.6f),
            new(-6.15f, 3.6f), new(6.5f, 5.0f), new(0.0f, 3.6f),
        };

        /// <summary>The hub's panels draw over the dots' heap and under the dots' full-screen fade.</summary>
        public const int PanelSortingOrder = DotsTemplate.OverlaySortingOrder + 10;

        public static void Register(SceneManager scenes) => scenes.Register(SceneName, _ => Build(scenes));

        public static MainMenuManager Build(SceneManager scenes)
        {
            var (world, wumblet, placement) = GladeDemoScene.Build(AppOptions.Current.ConfigOverride(GladeDemoScene.ModeKey) ?? "", withBasket: false);
            wumblet.SetCamera(world.Camera);
            Velk.Core.UI.Rewards.BasketLoader.Place(world.BasketSpot, placement);

            var canvas = ShellUi.Canvas("HubCanvas", 5);
            var root = canvas.Transform;
            var labels = UIFactory.CreateRect("SignLabels", root, Vector2.Zero).Stretch();

            var hubGo = new GameObject("MainMenuManager");
            hubGo.SetActive(false);
            var hub = hubGo.AddComponent<MainMenuManager>();
            hub.wumblet = wumblet;
            hub.canvas = canvas;
            hub.placement = placement;

            var signs = HubSigns.Available(HubSigns.MainMenu, scenes);
            var items = new List<Velk.Core.MenuNavigationItem>();
            var plates = labels.GameObject.AddComponent<SignPlateLayout>();
            plates.basketSpot = world.BasketSpot;
            plates.worldCamera = world.Camera;
            for (int i = 0; i < signs.Count && i < SignSlots.Length; i++)
            {
                var slot = SignSlots[i];
                var view = SignView.Create(signs[i], new Vector3(slot.X, 0f, slot.Y), world.Camera, canvas, labels.Transform, world.Root.Transform);
                view.layout = plates;
                plates.signs.Add(view);
                items.Add(view.Item);
            }
            hub.items = items.ToArray();
            hub.menuItemsAudioAsset = SoundsInSignOrder(hubGo, signs);

            hub.WhatsNewButtonCentre = CornerButton(root, "WhatsNewButton", "New!", Palette.BerryPink, new Vector2(0, 1), new Vector2(130, -70), 200);
            hub.ParentCenterButton = CornerButton(root, "ParentCenterButton", "Grown-ups", Palette.DeepBlue, new Vector2(1, 1), new Vector2(-160, -70), 260);
            // Beside the parents' button, in the top band (the bottom edge belongs to the heap of dots, which is drawn
            // over the hub, and the space under the parents' button to the far signs' name plates).
            hub.PrivacyPolicyButton = CornerButton(root, "PrivacyPolicyButton", "Privacy", Palette.SoftInk, new Vector2(1, 1), new Vector2(-400, -70), 180, 64, 28);
            hub.WhatsNewButtonCentre.OnClick.AddListener(hub.TryShowWhatsNewCenter);
            hub.ParentCenterButton.OnClick.AddListener(hub.TryShowParentCenter);
            hub.PrivacyPolicyButton.OnClick.AddListener(hub.LaunchPrivacyPolicy);
            foreach (var b in new[] { hub.WhatsNewButtonCentre, hub.ParentCenterButton, hub.PrivacyPolicyButton })
                plates.buttons.Add(b.Transform.Parent!.GetComponent<RectTransform>()!);
            // The news panel and its dimming lie over the heap of dots (and under the dots' own fade).
            var panels = ShellUi.Canvas("HubPanelCanvas", PanelSortingOrder);
            hub.newsContentPanelCentre = HubNewsPanel.Create(panels.Transform);

            var finger = new GameObject("LookAtFinger").AddComponent<LookAtFinger>();
            finger.wumblet = wumblet;
            finger.worldCamera = world.Camera;
            var shelfDots = new GameObject("BookShelfUIDotsHandler").AddComponent<BookShelfUIDotsHandler>();
            shelfDots.bookShelfLauncher = PlaceCrossSell(hub);
            if (hub.crossSellController?.crossSellButton?.GetComponent<RectTransform>() is { } shelfButton) plates.buttons.Add(shelfButton);
            shelfDots.hub = hub;

            hubGo.SetActive(true);
            hub.ShowPrivacyPolicyButton();
            return hub;
        }

        /// <summary>The hub's sound bank with one entry per sign first, in sign order, then the other sounds.</summary>
        private static AudioSourceAsset SoundsInSignOrder(GameObject go, List<HubSign> signs)
        {
            var bank = go.AddComponent<AudioSourceAsset>();
            bank.LoadBank(SoundBankPath);
            var all = bank.Assets.ToList();
            bank.Assets.Clear();
            foreach (var sign in signs)
            {
                var entry = all.FirstOrDefault(a => string.Equals(a.AudioDescription, sign.SoundId, StringComparison.OrdinalIgnoreCase));
                bank.Assets.Add(entry is null
                    ? new AudioSourceAsset.AudioAsset { AudioDescription = sign.SoundId }
                    : new AudioSourceAsset.AudioAsset { AudioDescription = entry.AudioDescription, AudioAssetType = entry.AudioAssetType, AudioClip01 = entry.AudioClip01, AudioClip02 = entry.AudioClip02, AudioClip03 = entry.AudioClip03, Volume = entry.Volume });
            }
            bank.Assets.AddRange(all);
            return bank;
        }

        /// <summary>
        /// The shelf of the maker's other apps: its button, under the news button, opens the shelf over the hub. The
        /// cross-sell controller shows the button by the parent's stored choice (the parent centre's "More apps" switch);
        /// the launcher itself waits for the shelf's data.
        /// </summary>
        private static TWBookshelf.BookShelfLauncher PlaceCrossSell(MainMenuManager hub)
        {
            TWBookshelf.TWBookshelfResourceManager.CreatePersistent();
            var shelfCanvas = Wumblet.App.Startup.TWBookshelfTemplates.CreateCanvas();
            var holder = UIFactory.CreateRect(CrossSellButtonName, shelfCanvas.Transform, new Vector2(150, 150));
            holder.AnchorMin = holder.AnchorMax = new Vector2(0, 1);
            // In the top band beside the news button, clear of the far signs' name plates.
            holder.AnchoredPosition = new Vector2(420, -70);
            holder.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            var launcher = Wumblet.App.Startup.TWBookshelfTemplates.CreateLauncherButton(holder.Transform, Vector2.Zero);
            var controller = hub.GameObject.AddComponent<Velk.Core.CrossSell.CrossSellController>();
            controller.crossSellButton = holder.GameObject;
            hub.crossSellController = controller;
            return launcher;
        }

        /// <summary>The holder of the hub's cross-sell button, which the cross-sell controller shows or hides.</summary>
        public const string CrossSellButtonName = "CrossSellButtonHolder";

        private static Button CornerButton(Transform root, string name, string label, Color color, Vector2 anchor, Vector2 offset, float width, float height = 84, float fontSize = 34)
        {
            var button = ShellUi.PillButton(root, name, label, new Vector2(width, height), color, fontSize);
            var holder = button.Transform.Parent!.GetComponent<RectTransform>()!;
            holder.AnchorMin = anchor;
            holder.AnchorMax = anchor;
            holder.AnchoredPosition = offset;
            return button;
        }
    }
}
