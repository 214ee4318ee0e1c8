using Wumblet.App.Content;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>The creative-play content bundle's settings ("GameSetting.asset"): the tissues and the paints.</summary>
public sealed class GameSetting : DataAsset
{
    public TissuePallette? tissuePallette;
    public PaintPallette? paintPallette;
    /// <summary>Not read by creative play.</summary>
    public Template? gameScenePrefab;
    /// <summary>Instantiated when the scene has no event system.</summary>
    public Template? eventSystemPrefab;
}
