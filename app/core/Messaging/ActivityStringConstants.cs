namespace Velk;

/// <summary>Names of the messaging channels that launchers and activities share.</summary>
public static partial class ActivityStringConstants
{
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
}
