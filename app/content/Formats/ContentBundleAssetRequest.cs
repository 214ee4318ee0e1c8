using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>Load of one asset of a bundle over later frames.</summary>
public sealed class ContentBundleAssetRequest : AsyncOperation
{
    public EngineObject? Asset { get; internal set; }
}
