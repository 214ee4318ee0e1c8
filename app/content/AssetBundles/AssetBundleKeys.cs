/*
 * Maps enum keys to the bundle names and asset-path prefixes used as text elsewhere. Each member
 * carries its text in a Description attribute, and GetEnumDescription turns the member into that
 * text. The two typed overloads read frozen tables, which Describe fills once through the general
 * Enum overload and its reflection. A value missing from a table falls back to that same general
 * overload, so it still yields a text. To add a bundle, add a member with a description and an
 * unused number; the tables pick it up by themselves.
 */
using System.ComponentModel;
using System.Globalization;
using System.Reflection;

namespace AssetBundles;

/// <summary>The content-bundle names and the asset-path prefixes inside the bundles, by key.</summary>
public static class AssetBundleKeys
{
    /// <summary>
    /// Numbers 0 to 5 stand for the same content in both enums, but the rest do not line up: 9 is
    /// the building-blocks path here and a book in BundleNameKeys, where the building blocks are
    /// 35. Convert between the two by member, not by casting the number.
    /// </summary>
    public enum BundlePathKeys
    {
        [Description("Assets/Velk_RUR123/Resources/Velk_123/PremiumContent/")] Velk_123_CONTENT_BUNDLE_PATH = 0,
        [Description("Assets/Velk_RUR123/Resources/Velk_ABC/PremiumContent/")] Velk_ABC_CONTENT_BUNDLE_PATH = 1,
        [Description("Assets/Velk_CreativePlay/Resources/")] Velk_CREATIVE_PLAY_CONTENT_BUNDLE_PATH = 2,
        [Description("Assets/Velk_ShapesColors/Resources/")] Velk_SHAPES_AND_COLORS_CONTENT_BUNDLE_PATH = 3,
        [Description("Assets/Velk_LetterTrain/Resources/")] Velk_LETTER_TRAIN_CONTENT_BUNDLE_PATH = 4,
        /// <summary>
        /// The folder name differs from the member name, so the path cannot be worked out from the
        /// key.
        /// </summary>
        [Description("Assets/Velk_VadodUdArez/Resources/")] Velk_SPELL_MY_NAME_CONTENT_BUNDLE_PATH = 5,
        /// <summary>
        /// This prefix and the next have no closing slash, so they match whatever begins with that
        /// word, such as 'Resources/Activity1/' or 'Resources/ActivityList'. Appending a file name
        /// directly would run the two words together.
        /// </summary>
        [Description("Assets/Velk_JigsawPuzzle/Resources/Activity")] Velk_JIGSAW_COMMON_BUNDLE_PATH = 6,
        [Description("Assets/Velk_JigsawPuzzle/Resources/Jigsaws")] Velk_JIGSAW_BUNDLE_PATH = 7,
        /// <summary>
        /// The parent of the two prefixes above: a path under 'Resources/Jigsaws' starts with this
        /// one too, so a search by prefix must test the longer ones first.
        /// </summary>
        [Description("Assets/Velk_JigsawPuzzle/Resources/")] Velk_JIGSAW_RESOURCES_PATH = 8,
        [Description("Assets/Velk_BuildingBlocks/Resources/")] Velk_BUILDINGBLOCKS_CONTENT_BUNDLE_PATH = 9,
        [Description("Assets/Velk_Subitizing/Resources/")] Velk_SUBITIZING_CONTENT_BUNDLE_PATH = 10,
        [Description("Assets/Velk_Garden/Resources/")] Velk_GARDEN_CONTENT_BUNDLE_PATH = 11,
        [Description("Assets/Velk_Coding/Resources/")] Velk_CODING_CONTENT_BUNDLE_PATH = 12,
    }

    /// <summary>Bundle names; the description is the name (it wins over the member's spelling).</summary>
    public enum BundleNameKeys
    {
        /// <summary>
        /// The numbers are written out and run from 0 to 63 without a gap, so moving a line changes
        /// no value. Give a new member the next free number instead of renumbering, or any number
        /// kept outside the code would point to another bundle.
        /// </summary>
        [Description("velk_rur123_123_premiumcontent")] Velk_123_CONTENT_BUNDLE = 0,
        [Description("velk_rur123_abc_premiumcontent")] Velk_ABC_CONTENT_BUNDLE = 1,
        [Description("velk_creativeplay_content")] Velk_CREATIVE_PLAY_CONTENT_BUNDLE = 2,
        [Description("velk_shapesandcolors_content")] Velk_SHAPES_AND_COLORS_CONTENT_BUNDLE = 3,
        [Description("velk_lettertrain_content")] Velk_LETTER_TRAIN_CONTENT_BUNDLE = 4,
        /// <summary>
        /// The bundle name shares no word with the member name beyond its first part and 'content';
        /// look it up through the description.
        /// </summary>
        [Description("velk_vadodudarez_content")] Velk_SPELL_MY_NAME_CONTENT_BUNDLE = 5,
        [Description("velk_book_common")] Velk_BOOK_COMMON = 6,
        [Description("velk_book_themoonthathummed")] Velk_BOOK_THE_MOON_THAT_HUMMED = 7,
        [Description("velk_book_wumbletandtheopendoor")] Velk_BOOK_WUMBLET_AND_THE_OPEN_DOOR = 8,
        [Description("velk_book_boatsontumblecreek")] Velk_BOOK_BOATS_ON_TUMBLE_CREEK = 9,
        [Description("velk_book_beewithabluehat")] Velk_BOOK_BEE_WITH_A_BLUE_HAT = 10,
        [Description("velk_book_puddlejumptuesday")] Velk_BOOK_PUDDLE_JUMP_TUESDAY = 11,
        [Description("velk_book_thekitenamedpip")] Velk_BOOK_THE_KITE_NAMED_PIP = 12,
        [Description("velk_book_teddyhidesinthelaundry")] Velk_BOOK_TEDDY_HIDES_IN_THE_LAUNDRY = 13,
        [Description("velk_book_snailplantsapea")] Velk_BOOK_SNAIL_PLANTS_A_PEA = 14,
        [Description("velk_book_paintpotgarden")] Velk_BOOK_PAINTPOT_GARDEN = 15,
        [Description("velk_book_sheepontheseesaw")] Velk_BOOK_SHEEP_ON_THE_SEESAW = 16,
        [Description("velk_book_lanternongullrock")] Velk_BOOK_LANTERN_ON_GULL_ROCK = 17,
        [Description("velk_book_foxandthespinningacorn")] Velk_BOOK_FOX_AND_THE_SPINNING_ACORN = 18,
        [Description("velk_book_bubblesforgrandpamole")] Velk_BOOK_BUBBLES_FOR_GRANDPA_MOLE = 19,
        [Description("velk_book_whistlewindhill")] Velk_BOOK_WHISTLEWIND_HILL = 20,
        [Description("velk_book_frogscounttheraindrops")] Velk_BOOK_FROGS_COUNT_THE_RAINDROPS = 21,
        [Description("velk_book_bootprintsbythebarn")] Velk_BOOK_BOOTPRINTS_BY_THE_BARN = 22,
        [Description("velk_book_sandcastleforacrab")] Velk_BOOK_SANDCASTLE_FOR_A_CRAB = 23,
        [Description("velk_book_thefarmthatsangback")] Velk_BOOK_THE_FARM_THAT_SANG_BACK = 24,
        [Description("velk_book_wumbletandthewobblycake")] Velk_BOOK_WUMBLET_AND_THE_WOBBLY_CAKE = 25,
        [Description("velk_book_triangletakesawalk")] Velk_BOOK_TRIANGLE_TAKES_A_WALK = 26,
        [Description("velk_book_mittenontheweathervane")] Velk_BOOK_MITTEN_ON_THE_WEATHERVANE = 27,
        [Description("velk_book_pairsgame")] Velk_BOOK_PAIRSGAME = 28,
        [Description("velk_jigsaw_common")] Velk_JIGSAW_COMMON = 29,
        [Description("velk_jigsaws_v3_1")] Velk_JIGSAWS_V3_1 = 30,
        [Description("velk_jigsaws_v3_2")] Velk_JIGSAWS_V3_2 = 31,
        [Description("velk_jigsaws_v3_3")] Velk_JIGSAWS_V3_3 = 32,
        [Description("velk_jigsaws_v3_4")] Velk_JIGSAWS_V3_4 = 33,
        /// <summary>
        /// The series goes from v3_4 to v3_6, so a loop that builds these names by counting would
        /// ask for a v3_5 that has no key.
        /// </summary>
        [Description("velk_jigsaws_v3_6")] Velk_JIGSAWS_V3_6 = 34,
        [Description("velk_building_blocks_content")] Velk_BUILDINGBLOCKS_CONTENT_BUNDLE = 35,
        [Description("velk_subitizing_content")] Velk_SUBITIZING_CONTENT_BUNDLE = 36,
        [Description("velk_book_pairsgame_2")] Velk_BOOK_PAIRSGAME_2 = 37,
        [Description("velk_book_pairsgame_3")] Velk_BOOK_PAIRSGAME_3 = 38,
        /// <summary>
        /// This name has no '_content' ending, unlike the creative-play or subitizing bundles, so
        /// the ending cannot serve as a test for the kind of bundle.
        /// </summary>
        [Description("velk_garden")] Velk_GARDEN_CONTENT_BUNDLE = 39,
        [Description("velk_book_pairsgame_winter")] Velk_BOOK_PAIRSGAME_WINTER = 40,
        [Description("velk_book_pairsgame_5")] Velk_BOOK_PAIRSGAME_5 = 41,
        /// <summary>
        /// Books continue here after other kinds, and meditations are mixed in from 45 on. A
        /// numeric range therefore does not select a kind: 42 to 50 covers four books and five
        /// meditations.
        /// </summary>
        [Description("velk_book_pebbleandtheoctopus")] Velk_BOOK_PEBBLE_AND_THE_OCTOPUS = 42,
        [Description("velk_book_lullabyfortheferns")] Velk_BOOK_LULLABY_FOR_THE_FERNS = 43,
        [Description("velk_book_thetreewithadoorbell")] Velk_BOOK_THE_TREE_WITH_A_DOORBELL = 44,
        [Description("velk_meditation_calmbreathing")] Velk_MEDITATION_CALM_BREATHING = 45,
        [Description("velk_meditation_floatingcloud")] Velk_MEDITATION_FLOATING_CLOUD = 46,
        [Description("velk_meditation_sleepystarfish")] Velk_MEDITATION_SLEEPY_STARFISH = 47,
        [Description("velk_meditation_quietgarden")] Velk_MEDITATION_QUIET_GARDEN = 48,
        [Description("velk_meditation_gentlewaves")] Velk_MEDITATION_GENTLE_WAVES = 49,
        [Description("velk_book_starsinajamjar")] Velk_BOOK_STARS_IN_A_JAM_JAR = 50,
        /// <summary>
        /// The description has a word more than the member name, and the description is the one
        /// that counts.
        /// </summary>
        [Description("velk_coding_snapfen_content")] Velk_CODING = 51,
        [Description("velk_book_picniconalilypad")] Velk_BOOK_PICNIC_ON_A_LILY_PAD = 52,
        [Description("velk_book_hedgehogmendsthefence")] Velk_BOOK_HEDGEHOG_MENDS_THE_FENCE = 53,
        [Description("velk_meditation_bellybreaths")] Velk_MEDITATION_BELLY_BREATHS = 54,
        [Description("velk_meditation_rainbowrelax")] Velk_MEDITATION_RAINBOW_RELAX = 55,
        [Description("velk_book_duckparadeatdawn")] Velk_BOOK_DUCK_PARADE_AT_DAWN = 56,
        [Description("velk_book_seedsinthewheelbarrow")] Velk_BOOK_SEEDS_IN_THE_WHEELBARROW = 57,
        [Description("velk_meditation_happyheart")] Velk_MEDITATION_HAPPY_HEART = 58,
        [Description("velk_meditation_slowturtle")] Velk_MEDITATION_SLOW_TURTLE = 59,
        [Description("velk_meditation_bedtimebodyscan")] Velk_MEDITATION_BEDTIME_BODY_SCAN = 60,
        [Description("velk_book_boinggoestheball")] Velk_BOOK_BOING_GOES_THE_BALL = 61,
        [Description("velk_book_rainbowinateacup")] Velk_BOOK_RAINBOW_IN_A_TEACUP = 62,
        [Description("velk_book_wumbletwritesawigglyw")] Velk_BOOK_WUMBLET_WRITES_A_WIGGLY_W = 63,
    }

    /// <summary>As <see cref="GetEnumDescription(Enum)"/>, from a table made once (screens ask for it every frame).</summary>
    public static string GetEnumDescription(BundleNameKeys value) => BundleNames.TryGetValue(value, out var d) ? d : GetEnumDescription((Enum)value);

    /// <summary>As <see cref="GetEnumDescription(Enum)"/>, from a table made once (screens ask for it every frame).</summary>
    public static string GetEnumDescription(BundlePathKeys value) => BundlePaths.TryGetValue(value, out var d) ? d : GetEnumDescription((Enum)value);

    /// <summary>
    /// Both tables are filled when the class is initialised. Describe must go through the Enum
    /// overload, which reads no table: the typed overloads would read a field that is still null at
    /// that moment. For the same reason the typed overloads cast to Enum in their fallback; without
    /// the cast they would call themselves without end.
    /// </summary>
    private static readonly System.Collections.Frozen.FrozenDictionary<BundleNameKeys, string> BundleNames = Describe<BundleNameKeys>();
    private static readonly System.Collections.Frozen.FrozenDictionary<BundlePathKeys, string> BundlePaths = Describe<BundlePathKeys>();

    /// <summary>
    /// GetValues lists a number twice when two members share it. Distinct removes the repeat, since
    /// a key may enter the dictionary only once.
    /// </summary>
    private static System.Collections.Frozen.FrozenDictionary<T, string> Describe<T>() where T : struct, Enum =>
        System.Collections.Frozen.FrozenDictionary.ToFrozenDictionary(Enum.GetValues<T>().Distinct(), v => v, v => GetEnumDescription((Enum)v));

    /// <summary>The description of the member named by <paramref name="value"/>; its name when it has none; the number for a value without a member.</summary>
    public static string GetEnumDescription(Enum value)
    {
        var type = value.GetType();
        var name = Enum.GetName(type, value);
        // A number without a member, such as (BundleNameKeys)99, has no name and comes back as
        // '99', in the same digits under any culture.
        if (name is null) return Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
        // Enum members are compiled as public static fields, which is where the attribute is
        // attached.
        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Static);
        // For Velk_CODING this gives 'velk_coding_snapfen_content'; a member without the attribute
        // gives its own name.
        return field?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? name;
    }
}
