using Velk.Core.UI;
using Wumblet.Engine;
using Velk;
using Velk.Main;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Hub
{
    /// <summary>
    /// The signs of the main menu and the rows of its area menus. A row whose scene is not registered in this build is
    /// not shown, so an area appears as soon as its scene lands: add a row here, nothing else.
    /// </summary>
    public static class HubSigns
    {
        public const string MainMenuScene = "SCN_MainMenu";
        public const string NatureScienceMenuScene = "SCN_NatureScience_MainMenu";
        public const string MediaLibraryMenuScene = "SCN_MediaLibrary_MainMenu";

        /// <summary>The signs standing in the glade, in sign order.</summary>
        public static readonly HubSign[] MainMenu =
        {
            new("nature_science", "Nature", NatureScienceMenuScene, Palette.LeafGreen, SignPicture.Flower, "sign_meadow"),
            new("media_library", "Stories", MediaLibraryMenuScene, Palette.SkyBlue, SignPicture.Book, "sign_pages"),
            new("creative_play", "Create", "SCN_CreativePlay_Arts", Palette.BerryPink, SignPicture.Palette, "sign_paint"),
            new("letters", "Letters", "SCN_ABC_MainMenu", Palette.WarmOrange, SignPicture.Letters, "sign_letters"),
            new("numbers", "Numbers", "SCN_123_MainMenu", Palette.Purple, SignPicture.Dots, "sign_count"),
            new("shapes", "Shapes", "SCN_Shapes_Menu", Palette.SunnyYellow, SignPicture.Shapes, "sign_shapes"),
            new("music", "Music", "SCN_MusicMenu", Palette.DeepPink, SignPicture.Note, "sign_music"),
            new("coding", "Coding", "SCN_Coding_MainMenu", Palette.SkyBlue, SignPicture.Arrows, "sign_count"),
            new("creative_puzzles", "Puzzles", "SCN_CreativePlay_Puzzles", Palette.LeafGreen, SignPicture.Puzzle, "sign_shapes"),
        };

        /// <summary>The nature-and-science menu: the garden and counting at a glance.</summary>
        public static readonly HubSign[] NatureScience =
        {
            new("garden", "Garden", "SCN_Garden", Palette.LeafGreen, SignPicture.Flower, "sign_meadow"),
            new("subitizing", "How many?", "SCN_Subitizing", Palette.Purple, SignPicture.Dots, "sign_count"),
        };

        /// <summary>The media-library menu: the bookshelf.</summary>
        public static readonly HubSign[] MediaLibrary =
        {
            new("bookshelf", "Books", "SCN_Bookshelf", Palette.SkyBlue, SignPicture.Book, "sign_pages"),
        };

        /// <summary>The letters menu: lower case, capitals and the learn-to-read shelf.</summary>
        public static readonly HubSign[] Letters =
        {
            new("abc_lower", "a b c", "SCN_ABC_SubMenu", Palette.WarmOrange, SignPicture.LowerCase, "sign_letters"),
            new("abc_upper", "A B C", "SCN_ABC_SubMenu_UpperCase", Palette.SkyBlue, SignPicture.UpperCase, "sign_letters"),
            new("learn_to_read", "Read", "SCN_ABC_LearnToRead", Palette.BerryPink, SignPicture.Book, "sign_pages"),
            new("my_name", "My Name", "SCN_VadodUdArez_EnterName", Palette.LeafGreen, SignPicture.Name, "sign_letters"),
            new("letter_train", "Train", "SCN_LetterTrain", Palette.Purple, SignPicture.Train, "sign_letters"),
        };

        /// <summary>The numbers menu: the numbers 1 to 10.</summary>
        public static readonly HubSign[] Numbers =
        {
            new("numbers_1_10", "1 2 3", "SCN_123_SubMenu", Palette.Purple, SignPicture.Dots, "sign_count"),
        };

        /// <summary>
        /// The puzzles section of creative play, one card (and carousel page) a row; a puzzle activity adds its row
        /// here and its card appears once its scene is registered.
        /// </summary>
        public static readonly HubSign[] CreativePuzzles =
        {
            new("jigsaw", "Jigsaw", "SCN_Jigsaw_Menu", Palette.WarmOrange, SignPicture.Puzzle, "sign_shapes"),
            new("matching_pairs", "Pairs", "SCN_MatchingPairs_Menu", Palette.Purple, SignPicture.Star, "sign_sparkle"),
        };

        /// <summary>The rows of <paramref name="table"/> whose scene is registered in <paramref name="scenes"/>, in table order.</summary>
        public static List<HubSign> Available(IEnumerable<HubSign> table, SceneManager scenes) =>
            table.Where(s => scenes.Contains(s.Scene)).ToList();
    }
}
