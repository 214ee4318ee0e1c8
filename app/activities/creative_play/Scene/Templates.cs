using Wumblet.App.Content;

namespace Velk.CreativePlay;

/// <summary>The older template list of the menu settings.</summary>
public sealed class Templates : DataAsset
{
    [MaxCount(64)]
    public List<TemplateData> templates = new();

    /// <summary>Orders two records by ascending <see cref="TemplateData.index"/>.</summary>
    public static int SortTemplatesByIndex(TemplateData a, TemplateData b) => a.index.CompareTo(b.index);
}
