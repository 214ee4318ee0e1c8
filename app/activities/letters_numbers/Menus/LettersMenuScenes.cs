/*
 * Registers the letters area menu and its two sub-menus with the scene manager, and builds each
 * scene's objects in code when its builder runs. Both sub-menus come from BuildSubMenu, where only
 * the case flag changes characters, colours, titles and the gallery's way back. Tiles are laid out
 * in a grid by Entry, and their taps go to the shared ExploreABCMenuController, which launches the
 * presentation scene. The controller must be fully filled in before its object is activated.
 */
using Wumblet.App.Hub;
using System.Numerics;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.App.Shell;
using Velk.Main;
using Velk.RUR123;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// The letters area: its menu ("SCN_ABC_MainMenu": lower case, capitals, learn to read) and the two letter
    /// sub-menus ("SCN_ABC_SubMenu", "SCN_ABC_SubMenu_UpperCase"), whose taps open the letter presentation.
    /// </summary>
    public static class LettersMenuScenes
    {
        public const string AreaMenu = "SCN_ABC_MainMenu";
        public const string LowerMenu = "SCN_ABC_SubMenu";
        public const string UpperMenu = "SCN_ABC_SubMenu_UpperCase";
        public const string LearnToRead = "SCN_ABC_LearnToRead";
        public const string Presentation = "SCN_ABC_LettersAndWords";
        /// <summary>
        /// Columns and Cell together fix the grid: a full row spans 7 cells of 140, and the 120
        /// tile leaves a gap of 20 between neighbours.
        /// </summary>
        public const int Columns = 7;
        public const float Cell = 140f, Tile = 120f;

        public static void Register(SceneManager scenes)
        {
            scenes.Register(AreaMenu, _ =>
            {
                AreaMenuScene.Build(scenes, AreaMenu, "Letters", HubSigns.Letters, Color.Hex("#FFE2B8"));
                new GameObject("MainMenuController").AddComponent<MainMenuController>();
            });
            scenes.Register(LowerMenu, _ => BuildSubMenu(lower: true));
            scenes.Register(UpperMenu, _ => BuildSubMenu(lower: false));
        }

        /// <summary>The voice-over key said when a letter is tapped (the same for both cases).</summary>
        public static string LetterNameKey(char letter) => "VO_Letter_" + char.ToUpperInvariant(letter);

        public static ExploreABCMenuController BuildSubMenu(bool lower)
        {
            var canvas = ShellUi.MenuCanvas((lower ? "Lower" : "Upper") + "LettersCanvas", 0);
            var root = canvas.Transform;
            MenuArt.Backdrop(root, Color.Hex("#FFF6E3"), lower ? Color.Hex("#FFD6A5") : Color.Hex("#CDE7FF"));
            var title = UIFactory.CreateText(root, "Title", lower ? "a b c" : "A B C", 64, Palette.DeepBlue, new Vector2(800, 90));
            title.Bold = true;
            title.RaycastTarget = false;
            title.RectTransform.AnchoredPosition = new Vector2(0, 308);

            var go = new GameObject("ExploreABCMenu");
            // Kept inactive while the fields below are filled, so the controller's Start doesn't
            // run before the entries, progress bar and gallery button it works with are in place.
            go.SetActive(false);
            var menu = go.AddComponent<ExploreABCMenuController>();
            menu.sceneName = Presentation;
            var characters = Enumerable.Range(0, 26).Select(i => ((char)((lower ? 'a' : 'A') + i)).ToString()).ToArray();
            // The key is built from the character itself; LetterNameKey raises it to upper case,
            // so "a" and "A" both give VO_Letter_A.
            menu.entityCollectionSetting = EntityCollectionSetting.Of(EntityCollectionType.LETTER, characters, c => LetterNameKey(c[0]));
            // Holds one key per letter in the same order as the entries, so position 2 is
            // VO_Letter_C in either menu.
            menu.clickElementLocalisedVO = Enumerable.Range(0, 26).Select(i => LetterNameKey((char)('a' + i))).ToArray();
            var tick = MenuArt.Tick();
            var noTick = MenuArt.NoTick();
            var entries = new List<MenuEntity>();
            for (int i = 0; i < characters.Length; i++)
            {
                int row = i / Columns, col = i % Columns;
                // The last row may be short: with 26 letters, rows 0 to 2 hold 7 and row 3 holds
                // 26 - 21 = 5.
                int inRow = Math.Min(Columns, characters.Length - row * Columns);
                // Centres each row on its own count. A full row runs from x -420 to 420, the last
                // from -280 to 280; z (index 25) has row 3, column 4 and lands at (280, -234).
                var at = new Vector2((col - (inRow - 1) / 2f) * Cell, 186 - row * Cell);
                entries.Add(Entry(root, characters[i], i, at, menu, tick, noTick));
            }
            menu.menuEntities = entries.ToArray();
            var bar = DownloadProgressBar.Create(root, "DownloadProgress", new Vector2(520, 30), Palette.WarmOrange);
            bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -330);
            menu.DownloadProgressBarRef = bar;
            menu.galleryButton = MenuGalleryButton.Create(root, lower ? l => l.OnABCLowerSubMenuGalleryButton() : l => l.OnABCUpperSubMenuGalleryButton());
            LoadSceneContextSetup.Add(new GameObject("SceneContext"), AreaMenu);
            // Activated last, once everything the controller refers to has been assigned.
            go.SetActive(true);
            return menu;
        }

        private static MenuEntity Entry(Transform root, string character, int index, Vector2 at, ExploreABCMenuController menu, Sprite tick, Sprite noTick) =>
            MenuTile.Create(root, character, index, at, new MenuTile.Look(Tile, 30, 92, 4, 40, "Letter"), tick, noTick, menu.CheckClickedElement);
    }
}
