using AssetBundles;
using Tallowick.Core;
using Wumblet.App.Core.Painting;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// The texture of the cut-outs' shadow bands (and the selection's highlight band): the gradient the content pipeline
/// puts into the creative-play bundle, or, when the bundle lacks it, the same gradient made here with a warning.
/// </summary>
public static class ShadowBand
{
    /// <summary>The band's texture from <paramref name="assets"/> (bundle <paramref name="bundle"/>, path prefix <paramref name="prefix"/>).</summary>
    public static Texture2D Load(IAssetManager? assets, string bundle, string prefix)
    {
        var texture = assets?.GetAsset<Texture2D>(bundle, prefix + ShadowBandTexture.AssetPath, true, new[] { ".png" });
        if (texture is null)
        {
            Log.Warning("Creative play: the shadow band texture is missing; using a generated one");
            texture = ShadowBandTexture.Make();
        }
        // The band's u runs along the outline: the gradient repeats there, and holds its ends across v.
        texture.WrapMode = TextureWrapMode.Clamp;
        return texture;
    }

    /// <summary>The band's texture of the creative-play bundle, through the current runtime's asset manager.</summary>
    public static Texture2D Load() =>
        Load(AppRuntimeContext.Current.Services.Find<IAssetManager>(), CreativePlayScene.Bundle, CreativePlayScene.Prefix);
}
