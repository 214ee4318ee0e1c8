/*
 * Gathers the string names that launchers and activities share, together with the letter and index
 * tables used for resources. The upper-case channel names are aliases defined through the
 * mixed-case ones, so a changed value reaches both spellings.
 */
namespace Velk;

/// <summary>Names of the messaging channels that launchers and activities share, and the resource names they use.</summary>
public static class ActivityStringConstants
{
    /// <summary>
    /// These are compile-time constants, so their values are copied into any assembly that uses
    /// them; after a change, such assemblies must be rebuilt or they keep the old name.
    /// </summary>
    public const string Explore123Channel = "Explore123";
    public const string ABCLetterChannel = "ABC_Letter";
    public const string DecorateChannel = "Decorate";
    public const string MyNameChannel = "VadodUdArez";
    public const string JigsawChannel = "Jigsaw";
    public const string CodingChannel = "Coding";
    public const string MusicChannel = "QuorvelMusic";
    public const string LoadArtTemplateChannel = "LoadArtTemplate";
    public const string LoadShapesLevelChannel = "LoadShapesLevel";
    public const string OpenShapesFrom123Channel = "OpenShapesFrom123";
    public const string BooksChannel = "Velk.Books.MessageChannel";

    // The channel and resource names as the launchers and activities name them.
    public const string RESOURCES_ALPHABET_TISSUE_PATH = "alphabet_tissue_tile/";
    /// <summary>
    /// Built once when the type is initialised: offset 0 gives "a" and offset 25 gives "z", so a
    /// letter's position is its distance from 'a'.
    /// </summary>
    public static readonly IReadOnlyList<string> ALPHABET_TISSUE = Enumerable.Range(0, 26).Select(i => ((char)('a' + i)).ToString()).ToArray();
    public static readonly IReadOnlyList<int> ALPHABET_TISSUE_INDEX = new[] { 1, 2, 3, 4, 6, 9, 12, 15, 18 };
    public const string MAIN_TEXTURE = "_MainTex";
    public const string NUMBER_MASK_PATH_0 = "NumberMasks/0";
    public const string NUMBER_MASK_PATH_1TO6 = "NumberMasks/123456";
    public const string NUMBER_MASK_PATH_7TO9 = "NumberMasks/789";
    public const string DECORATE_CHANNEL = DecorateChannel;
    public const string LETTER_CHANNEL = ABCLetterChannel;
    public const string NUMBER_CHANNEL = Explore123Channel;
    public const string SPELL_MY_NAME_CHANNEL = MyNameChannel;
    public const string JIGSAW_CHANNEL = JigsawChannel;
    public const string CODING_CHANNEL = CodingChannel;
    public const string QUORVEL_MUSIC_CHANNEL = MusicChannel;
}
