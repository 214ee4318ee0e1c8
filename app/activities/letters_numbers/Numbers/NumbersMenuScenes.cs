/*
 * Registers the numbers area's two scenes and builds the sub-menu of ten number tiles. Register
 * hands the scene manager a builder for each scene name; the sub-menu's builder draws the canvas,
 * fills an Explore123MenuController with the collection, the tiles, the download bar and the
 * gallery button, and only then switches it on. The tiles report taps to that controller's
 * CheckClickedElement, and the controller holds the name of the number quantity scene. Tile,
 * entity and voice-over key share one index, 0 for the number 1.
 */
using System.Numerics;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Velk.Main;
using Velk.RUR123;
using Wumblet.App.Hub;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// The numbers area: its menu ("SCN_123_MainMenu") and the sub-menu of the numbers 1 to 10 ("SCN_123_SubMenu"),
    /// whose taps open the number quantity scene with the number's payload on "Explore123".
    /// </summary>
    public static class NumbersMenuScenes
    {
        public const string AreaMenu = "SCN_123_MainMenu";
        public const string SubMenu = "SCN_123_SubMenu";
        public const int Columns = 5;
        public const float Cell = 170f, Tile = 140f;

        public static void Register(SceneManager scenes)
        {
            scenes.Register(AreaMenu, _ =>
            {
                AreaMenuScene.Build(scenes, AreaMenu, "Numbers", HubSigns.Numbers, Color.Hex("#E4D6FF"));
                new GameObject("MainMenuController").AddComponent<MainMenuController>();
            });
            scenes.Register(SubMenu, _ => BuildSubMenu());
        }

        /// <summary>The voice-over key of a number's word ("one" … "ten").</summary>
        public static string NumberKey(string number) => "VO_Number_" + number;

        /// <summary>The voice-over key said when the number's scenes begin ("Let's count to three!").</summary>
        public static string PhaseKey(string number) => "VO_123_Phase_" + number;

        /// <summary>The voice-over key of the count scene's prompt ("Let's stack three coins!").</summary>
        public static string CountPromptKey(string number) => "VO_123_CountCoins_" + number;

        /// <summary>The voice-over key said when the last coin lands ("Three! Hooray!").</summary>
        public static string ExcitedKey(string number) => "VO_123_Excited_" + number;

        /// <summary>The numbers 1 to 10 with their voice-over keys.</summary>
        public static EntityCollectionSetting Collection()
        {
            // Each number's string is also the tail of its voice-over keys, so 3 gives VO_Number_3
            // and VO_123_Phase_3.
            var c = EntityCollectionSetting.Of(EntityCollectionType.NUMBER, Enumerable.Range(1, 10).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), NumberKey, PhaseKey);
            // The looks repeat when there are fewer of them than entities: with four looks, entity
            // 4 would take look 0 again.
            for (int i = 0; i < c.entities.Length; i++) c.entities[i].material = NumberArt.NumberLooks[i % NumberArt.NumberLooks.Length];
            return c;
        }

        public static Explore123MenuController BuildSubMenu()
        {
            NumberArt.RegisterLooks();
            var canvas = ShellUi.Canvas("NumbersCanvas", 0);
            var root = canvas.Transform;
            MenuArt.Backdrop(root, Color.Hex("#FFF6E3"), Color.Hex("#E4D6FF"), "0123456789");
            var title = UIFactory.CreateText(root, "Title", "1 2 3", 64, Palette.DeepBlue, new Vector2(800, 90));
            title.Bold = true;
            title.RaycastTarget = false;
            title.RectTransform.AnchoredPosition = new Vector2(0, 280);

            var go = new GameObject("Explore123Menu");
            // Inactive while its fields are filled, so that the controller wakes with the whole
            // menu in place; it is switched on last.
            go.SetActive(false);
            var menu = go.AddComponent<Explore123MenuController>();
            menu.sceneName = NumberQuantityScene.SceneName;
            menu.entityCollectionSetting = Collection();
            // Follows the order of the entities, so a tile's index also finds its spoken word.
            menu.clickElementLocalisedVO = menu.entityCollectionSetting.entities.Select(e => e.singleVOKey).ToArray();
            var tick = MenuArt.Tick();
            var noTick = MenuArt.NoTick();
            var entries = new List<MenuEntity>();
            // The ten here must match the ten entities of Collection().
            for (int i = 0; i < 10; i++)
            {
                int row = i / Columns, col = i % Columns;
                // The middle column sits at x 0: column 0 is at (0 - 2) * 170 = -340 and column 4
                // at 340. Row 0 is at y 110 and row 1 at 110 - 190 = -80.
                var at = new Vector2((col - (Columns - 1) / 2f) * Cell, 110 - row * (Cell + 20));
                entries.Add(Entry(root, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), i, at, menu, tick, noTick));
            }
            menu.menuEntities = entries.ToArray();
            var bar = DownloadProgressBar.Create(root, "DownloadProgress", new Vector2(520, 30), Palette.Purple);
            bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -330);
            menu.DownloadProgressBarRef = bar;
            menu.galleryButton = MenuGalleryButton.Create(root, l => l.On123SubMenuGalleryButton());
            LoadSceneContextSetup.Add(new GameObject("SceneContext"), AreaMenu);
            go.SetActive(true);
            return menu;
        }

        private static MenuEntity Entry(Transform root, string number, int index, Vector2 at, Explore123MenuController menu, Sprite tick, Sprite noTick) =>
            MenuTile.Create(root, number, index, at, new MenuTile.Look(Tile, 34, 96, 10, 42, "Number"), tick, noTick, menu.CheckClickedElement,
                (face, colour) =>
                {
                    // Dots under the numeral show how many it is.
                    for (int d = 0; d < index + 1; d++)
                    {
                        var dot = UIFactory.CreateImage(face, "Dot", new Vector2(10, 10), colour.WithAlpha(0.75f), UiSprites.Disc(32));
                        // Five dots to a row, filled from the left, with integer division choosing
                        // the row. For the number 7 the last dot has d = 6, so it lands at x (1 -
                        // 2) * 14 = -14 and y -44 - 13 = -57.
                        dot.RectTransform.AnchoredPosition = new Vector2((d % 5 - 2) * 14, -44 - d / 5 * 13);
                        dot.RaycastTarget = false;
                    }
                });
    }
}
