using Velk_Core;
using Wumblet.App.Content;

namespace Velk.CreativePlay;

/// <summary>The creative-play menu settings in the app's data ("CreativePlay/MenuSetting"): camera depths, start flags and the templates.</summary>
public sealed class MenuSetting : DataAsset
{
    public const string DataPath = "CreativePlay/MenuSetting";

    public int mainCameraDepth = 1;
    public int UICameraDepth = 2;
    /// <summary>Not read.</summary>
    public bool startWithPaiting = true;
    public bool forceTutorial;
    public bool startWithPaintActivity = true;
    /// <summary>Not read.</summary>
    public bool displaySpecialOccasionTemplate;
    /// <summary>Not read.</summary>
    public string[] SpecialOccasions = Array.Empty<string>();
    public Templates? templates;
    public VornMenu? menuData;

    /// <summary>The painting templates of <see cref="menuData"/> in menu order (items of another content type left out).</summary>
    public List<VornPaintingContent> PaintingTemplates() =>
        menuData?.orderedItems.Select(i => i.contentAddressables).OfType<VornPaintingContent>().Where(c => c.GetType() == typeof(VornPaintingContent)).ToList()
        ?? new List<VornPaintingContent>();
}
