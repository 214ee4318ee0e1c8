/*
 * Builds the permission screen in code each time the scene manager runs the registered callback.
 * Build lays out the canvas from back to front, adds the screen component, makes four panels
 * through Panel, and then connects the two sides: button clicks go to the screen's dialogue
 * methods, and the panel objects go into the screen's fields. Panel returns its objects switched
 * off, so a freshly built scene shows only the scenery until a panel is activated. The finished
 * parts are also kept in Last.
 */
using Tallowick.Core;
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Wumblet.App.Startup.Native;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// The permission screen's scene, "SCN_Permissions": a sunny background with the wumblet, and four panels (the
    /// explanation and the are-you-sure panel, each in a tablet and a phone layout) whose buttons ask for the
    /// permission. <see cref="AndroidPermissionsScreen"/> decides which panel shows and when the splash scene follows.
    /// </summary>
    public static class PermissionScene
    {
        public const string SceneName = "SCN_Permissions";

        public static readonly Color Ink = Color.Hex("#2E3A59");
        public static readonly Color Leaf = Color.Hex("#5CC94F");
        public static readonly Color Sun = Color.Hex("#FFD23F");

        /// <summary>What the scene is made of (tests and poking).</summary>
        public sealed record Parts(AndroidPermissionsScreen Screen, Canvas Canvas, Button ContextTabletButton, Button ContextPhoneButton,
            Button AreYouSureTabletButton, Button AreYouSurePhoneButton);

        /// <summary>The parts of the scene built last (null before).</summary>
        public static Parts? Last { get => LastSlot.Value; private set => LastSlot.Value = value; }
        /// <summary>
        /// Each Build replaces the stored parts, and nothing in this class clears them, so after
        /// the scene is gone Last still refers to its objects.
        /// </summary>
        private static readonly AppSlot<Parts?> LastSlot = new(default(Parts?)!);

        public static void Register(SceneManager scenes) => scenes.Register(SceneName, _ => Build());

        public static Parts Build()
        {
            // Comes first because the panel buttons need an event system to receive clicks.
            StartupUi.EnsureEventSystem();
            var canvas = UIFactory.CreateCanvas("PermissionsCanvas", new Vector2(1280, 720));
            var root = canvas.Transform;

            // The texture can be this small because the background rect is stretched over its
            // parent and scales the gradient up.
            var sky = new Painter(Painter.NewTexture(4, 128, "PermissionSky")).Gradient(Color.Hex("#BFE9FF"), Color.Hex("#FFF6D5")).Done();
            var background = UIFactory.CreateRect("Background", root, Vector2.Zero).Stretch().GameObject.AddComponent<RawImage>();
            background.Texture = sky;
            // The scenery takes no part in pointer hits; the same is set on the hill, the wumblet
            // and the panel shadows, so only the panels deal with clicks.
            background.RaycastTarget = false;

            var hill = UIFactory.CreateImage(root, "Hill", new Vector2(1600, 420), Color.Hex("#7ED957"), UiSprites.Disc(256));
            hill.RectTransform.AnchoredPosition = new Vector2(-200, -420);
            hill.RaycastTarget = false;

            var wumbletTexture = Wumblet.App.Startup.Packaging.PackagingArt.Create("generated:sticker:0", 256, "PermissionWumblet");
            // The picture is optional: when no texture can be made, the scene is built without it
            // and the rest of the layout stays the same.
            if (wumbletTexture is not null)
            {
                var wumblet = UIFactory.CreateImage(root, "Wumblet", new Vector2(300, 300), Color.White, Sprite.Create(wumbletTexture));
                wumblet.RectTransform.AnchoredPosition = new Vector2(-400, -120);
                wumblet.RaycastTarget = false;
            }

            // The screen sits on an object of its own and not inside a panel, so switching panels
            // off does not switch it off too. Its panel fields are filled only at the end of
            // Build; code that runs during AddComponent must not count on them.
            var screenObject = new GameObject("AndroidPermissionsScreen");
            var screen = screenObject.AddComponent<AndroidPermissionsScreen>();

            // Tablet and phone layouts are both built whatever the device is. They share the title
            // and button terms, but the phone has its own shorter body term because its type is
            // larger (40 against 30).
            var (contextTablet, contextTabletButton) = Panel(root, "ContextPanelTablets", tablet: true,
                StartupUi.TermOr("Permissions/pm_context_title", "Keep your pictures!"),
                StartupUi.TermOr("Permissions/pm_context_body", "Wumblet would like to save the pictures you make to this device, so grown-ups can look at them, share them and print them."),
                StartupUi.TermOr("Permissions/pm_context_button", "OK"));
            var (contextPhone, contextPhoneButton) = Panel(root, "ContextPanelPhones", tablet: false,
                StartupUi.TermOr("Permissions/pm_context_title", "Keep your pictures!"),
                StartupUi.TermOr("Permissions/pm_context_body_short", "Wumblet would like to save your pictures to this device."),
                StartupUi.TermOr("Permissions/pm_context_button", "OK"));
            var (sureTablet, sureTabletButton) = Panel(root, "AreYouSureTablets", tablet: true,
                StartupUi.TermOr("Permissions/pm_sure_title", "Are you sure?"),
                StartupUi.TermOr("Permissions/pm_sure_body", "Without it, pictures stay inside the app and cannot be shared or printed. You can choose once more."),
                StartupUi.TermOr("Permissions/pm_sure_button", "Choose again"));
            var (surePhone, surePhoneButton) = Panel(root, "AreYouSurePhones", tablet: false,
                StartupUi.TermOr("Permissions/pm_sure_title", "Are you sure?"),
                StartupUi.TermOr("Permissions/pm_sure_body_short", "Without it, pictures stay inside the app."),
                StartupUi.TermOr("Permissions/pm_sure_button", "Choose again"));

            // Both layouts of a step call the same method, so the flow does not depend on which
            // one is visible. The explanation leads to the first dialogue, the are-you-sure panel
            // to the second.
            contextTabletButton.OnClick.AddListener(screen.ShowFirstPermissionsDialogue);
            contextPhoneButton.OnClick.AddListener(screen.ShowFirstPermissionsDialogue);
            sureTabletButton.OnClick.AddListener(screen.ShowSecondPermissionsDialogue);
            surePhoneButton.OnClick.AddListener(screen.ShowSecondPermissionsDialogue);

            // These fields are the screen's handles for showing and hiding the panels, so each
            // layout must land in the field of its own kind.
            screen.contextPanelTablets = contextTablet;
            screen.contextPanelPhones = contextPhone;
            screen.areYouSureTablets = sureTablet;
            screen.areYouSurePhones = surePhone;
            return Last = new Parts(screen, canvas, contextTabletButton, contextPhoneButton, sureTabletButton, surePhoneButton);
        }

        /// <summary>A hidden rounded panel with a title, a text and one button (tablets: roomier, phones: larger type).</summary>
        private static (GameObject panel, Button button) Panel(Transform root, string name, bool tablet, string title, string body, string buttonLabel)
        {
            // Positions count from the canvas centre. The tablet panel's left edge is at 220 - 310
            // = -90 and the phone's at 160 - 380 = -220, while the wumblet ends at -400 + 150 =
            // -250, so neither panel covers it. Widening a panel or moving it left uses up that
            // gap.
            var size = tablet ? new Vector2(620, 440) : new Vector2(760, 560);
            var holder = UIFactory.CreateRect(name, root, size, tablet ? new Vector2(220, 0) : new Vector2(160, 0));
            // Made before the white panel so that it is drawn behind it; the 10 units of downward
            // shift leave a strip visible at the bottom.
            var shadow = UIFactory.CreatePanel(holder.Transform, "Shadow", size, Ink.WithAlpha(0.12f));
            shadow.RectTransform.AnchoredPosition = new Vector2(0, -10);
            shadow.RaycastTarget = false;
            var panel = UIFactory.CreatePanel(holder.Transform, "Panel", size, Color.White);

            float titleSize = tablet ? 52 : 64, bodySize = tablet ? 30 : 40;
            var t = UIFactory.CreateText(panel.Transform, "Title", title, titleSize, Ink, new Vector2(size.X - 60, titleSize * 1.5f));
            // Places the title one type size below the top edge: 220 - 52 = 168 on tablets, 280 -
            // 64 = 216 on phones.
            t.RectTransform.AnchoredPosition = new Vector2(0, size.Y * 0.5f - titleSize);
            t.Bold = true;
            var b = UIFactory.CreateText(panel.Transform, "Body", body, bodySize, Ink, new Vector2(size.X - 80, size.Y * 0.45f), TextAnchor.MiddleCenter);
            b.RectTransform.AnchoredPosition = new Vector2(0, 10);
            var button = UIFactory.CreateButton(panel.Transform, "Button", buttonLabel, new Vector2(tablet ? 280 : 360, tablet ? 90 : 110), Leaf, Color.White, tablet ? 40 : 52);
            // Measured up from the bottom edge: -220 + 80 = -140 on tablets, -280 + 95 = -185 on
            // phones. With half the button's height taken off, 35 and 40 units stay free below it.
            button.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -size.Y * 0.5f + (tablet ? 80 : 95));
            // The holder is switched off and returned, not the inner panel, so that one SetActive
            // call covers the shadow, the texts and the button together.
            holder.GameObject.SetActive(false);
            return (holder.GameObject, button);
        }
    }
}
