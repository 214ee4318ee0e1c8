using System.ComponentModel;
using System.Globalization;
using System.Reflection;

namespace AssetBundles;

/// <summary>The content-bundle names and the asset-path prefixes inside the bundles, by key.</summary>
public static class AssetBundleKeys
{
    public enum BundlePathKeys
    {
        [Description("Assets/Velk_RUR123/Resources/Velk_123/PremiumContent/")] Velk_123_CONTENT_BUNDLE_PATH = 0,
        [Description("Assets/Velk_RUR123/Resources/Velk_ABC/PremiumContent/")] Velk_ABC_CONTENT_BUNDLE_PATH = 1,
        [Description("Assets/Velk_CreativePlay/Resources/")] Velk_CREATIVE_PLAY_CONTENT_BUNDLE_PATH = 2,
        [Description("Assets/Velk_ShapesColors/Resources/")] Velk_SHAPES_AND_COLORS_CONTENT_BUNDLE_PATH = 3,
        [Description("Assets/Velk_LetterTrain/Resources/")] Velk_LETTER_TRAIN_CONTENT_BUNDLE_PATH = 4,
        [Description("Assets/Velk_VadodUdArez/Resources/")] Velk_SPELL_MY_NAME_CONTENT_BUNDLE_PATH = 5,
        [Description("Assets/Velk_JigsawPuzzle/Resources/Activity")] Velk_JIGSAW_COMMON_BUNDLE_PATH = 6,
        [Description("Assets/Velk_JigsawPuzzle/Resources/Jigsaws")] Velk_JIGSAW_BUNDLE_PATH = 7,
        [Description("Assets/Velk_JigsawPuzzle/Resources/")] Velk_JIGSAW_RESOURCES_PATH = 8,
        [Description("Assets/Velk_BuildingBlocks/Resources/")] Velk_BUILDINGBLOCKS_CONTENT_BUNDLE_PATH = 9,
        [Description("Assets/Velk_Subitizing/Resources/")] Velk_SUBITIZING_CONTENT_BUNDLE_PATH = 10,
        [Description("Assets/Velk_Garden/Resources/")] Velk_GARDEN_CONTENT_BUNDLE_PATH = 11,
        [Description("Assets/Velk_Coding/Resources/")] Velk_CODING_CONTENT_BUNDLE_PATH = 12,
    }

    /// <summary>Bundle names; the description is the name (it wins over the member's spelling).</summary>
    public enum BundleNameKeys
    {
        [Description("velk_rur123_123_premiumcontent")] Velk_123_CONTENT_BUNDLE = 0,
        [Description("velk_rur123_abc_premiumcontent")] Velk_ABC_CONTENT_BUNDLE = 1,
        [Description("velk_creativeplay_content")] Velk_CREATIVE_PLAY_CONTENT_BUNDLE = 2,
        [Description("velk_shapesandcolors_content")] Velk_SHAPES_AND_COLORS_CONTENT_BUNDLE = 3,
        [Description("velk_lettertrain_content")] Velk_LETTER_TRAIN_CONTENT_BUNDLE = 4,
        [Description("velk_vadodudarez_content")] Velk_SPELL_MY_NAME_CONTENT_BUNDLE = 5,
        [Description("velk_book_common")] Velk_BOOK_COMMON = 6,
        [Description("velk_book_thesleepymoon")] Velk_BOOK_THE_SLEEPY_MOON = 7,
        [Description("velk_book_wumbletgoesoutside")] Velk_BOOK_WUMBLET_GOES_OUTSIDE = 8,
        [Description("velk_book_tenlittleboats")] Velk_BOOK_TEN_LITTLE_BOATS = 9,
        [Description("velk_book_thebusybee")] Velk_BOOK_THE_BUSY_BEE = 10,
        [Description("velk_book_rainydaypuddles")] Velk_BOOK_RAINY_DAY_PUDDLES = 11,
        [Description("velk_book_mybigredkite")] Velk_BOOK_MY_BIG_RED_KITE = 12,
        [Description("velk_book_whereisteddy")] Velk_BOOK_WHERE_IS_TEDDY = 13,
        [Description("velk_book_thehungrysnail")] Velk_BOOK_THE_HUNGRY_SNAIL = 14,
        [Description("velk_book_coloursofthegarden")] Velk_BOOK_COLOURS_OF_THE_GARDEN = 15,
        [Description("velk_book_countingsheep")] Velk_BOOK_COUNTING_SHEEP = 16,
        [Description("velk_book_thelittlelighthouse")] Velk_BOOK_THE_LITTLE_LIGHTHOUSE = 17,
        [Description("velk_book_foxandtheacorn")] Velk_BOOK_FOX_AND_THE_ACORN = 18,
        [Description("velk_book_bathtimebubbles")] Velk_BOOK_BATH_TIME_BUBBLES = 19,
        [Description("velk_book_thewindyhill")] Velk_BOOK_THE_WINDY_HILL = 20,
        [Description("velk_book_fivespeckledfrogs")] Velk_BOOK_FIVE_SPECKLED_FROGS = 21,
        [Description("velk_book_snowyfootprints")] Velk_BOOK_SNOWY_FOOTPRINTS = 22,
        [Description("velk_book_atriptotheseaside")] Velk_BOOK_A_TRIP_TO_THE_SEASIDE = 23,
        [Description("velk_book_thenoisyfarm")] Velk_BOOK_THE_NOISY_FARM = 24,
        [Description("velk_book_wumbletbakesacake")] Velk_BOOK_WUMBLET_BAKES_A_CAKE = 25,
        [Description("velk_book_shapesallaround")] Velk_BOOK_SHAPES_ALL_AROUND = 26,
        [Description("velk_book_thelostmitten")] Velk_BOOK_THE_LOST_MITTEN = 27,
        [Description("velk_book_pairsgame")] Velk_BOOK_PAIRSGAME = 28,
        [Description("velk_jigsaw_common")] Velk_JIGSAW_COMMON = 29,
        [Description("velk_jigsaws_v3_1")] Velk_JIGSAWS_V3_1 = 30,
        [Description("velk_jigsaws_v3_2")] Velk_JIGSAWS_V3_2 = 31,
        [Description("velk_jigsaws_v3_3")] Velk_JIGSAWS_V3_3 = 32,
        [Description("velk_jigsaws_v3_4")] Velk_JIGSAWS_V3_4 = 33,
        [Description("velk_jigsaws_v3_6")] Velk_JIGSAWS_V3_6 = 34,
        [Description("velk_building_blocks_content")] Velk_BUILDINGBLOCKS_CONTENT_BUNDLE = 35,
        [Description("velk_subitizing_content")] Velk_SUBITIZING_CONTENT_BUNDLE = 36,
        [Description("velk_book_pairsgame_2")] Velk_BOOK_PAIRSGAME_2 = 37,
        [Description("velk_book_pairsgame_3")] Velk_BOOK_PAIRSGAME_3 = 38,
        [Description("velk_garden")] Velk_GARDEN_CONTENT_BUNDLE = 39,
        [Description("velk_book_pairsgame_winter")] Velk_BOOK_PAIRSGAME_WINTER = 40,
        [Description("velk_book_pairsgame_5")] Velk_BOOK_PAIRSGAME_5 = 41,
        [Description("velk_book_underthesea")] Velk_BOOK_UNDER_THE_SEA = 42,
        [Description("velk_book_goodnightforest")] Velk_BOOK_GOODNIGHT_FOREST = 43,
        [Description("velk_book_thetallesttree")] Velk_BOOK_THE_TALLEST_TREE = 44,
        [Description("velk_meditation_calmbreathing")] Velk_MEDITATION_CALM_BREATHING = 45,
        [Description("velk_meditation_floatingcloud")] Velk_MEDITATION_FLOATING_CLOUD = 46,
        [Description("velk_meditation_sleepystarfish")] Velk_MEDITATION_SLEEPY_STARFISH = 47,
        [Description("velk_meditation_quietgarden")] Velk_MEDITATION_QUIET_GARDEN = 48,
        [Description("velk_meditation_gentlewaves")] Velk_MEDITATION_GENTLE_WAVES = 49,
        [Description("velk_book_samandthestars")] Velk_BOOK_SAM_AND_THE_STARS = 50,
        [Description("velk_coding_snapfen_content")] Velk_CODING = 51,
        [Description("velk_book_picnicinthepark")] Velk_BOOK_PICNIC_IN_THE_PARK = 52,
        [Description("velk_book_thehelpfulhedgehog")] Velk_BOOK_THE_HELPFUL_HEDGEHOG = 53,
        [Description("velk_meditation_bellybreaths")] Velk_MEDITATION_BELLY_BREATHS = 54,
        [Description("velk_meditation_rainbowrelax")] Velk_MEDITATION_RAINBOW_RELAX = 55,
        [Description("velk_book_ducksonthepond")] Velk_BOOK_DUCKS_ON_THE_POND = 56,
        [Description("velk_book_whatgrowshere")] Velk_BOOK_WHAT_GROWS_HERE = 57,
        [Description("velk_meditation_happyheart")] Velk_MEDITATION_HAPPY_HEART = 58,
        [Description("velk_meditation_slowturtle")] Velk_MEDITATION_SLOW_TURTLE = 59,
        [Description("velk_meditation_bedtimebodyscan")] Velk_MEDITATION_BEDTIME_BODY_SCAN = 60,
        [Description("velk_book_thebouncyball")] Velk_BOOK_THE_BOUNCY_BALL = 61,
        [Description("velk_book_rainandrainbows")] Velk_BOOK_RAIN_AND_RAINBOWS = 62,
        [Description("velk_book_wumbletlovesletters")] Velk_BOOK_WUMBLET_LOVES_LETTERS = 63,
    }

    /// <summary>The description of the member named by <paramref name="value"/>; its name when it has none; the number for a value without a member.</summary>
    public static string GetEnumDescription(Enum value)
    {
        var type = value.GetType();
        var name = Enum.GetName(type, value);
        if (name is null) return Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Static);
        return field?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? name;
    }
}
