using AssetBundles;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// A template card's cover while the creative-play content is not on the device: a pale veil over the card with a
/// blue dot, which empties from the top as the download runs and is gone once the content is there.
/// </summary>
public sealed class TemplateCardDownload : Behaviour
{
    public Image? cover;
    public Image? dot;

    protected override void LateUpdate()
    {
        if (cover is null) return;
        var bundle = CreativePlayScene.Bundle;
        var state = AssetBundleManager.In(this.App())?.GetAssetBundleState(bundle) ?? AssetBundleState.Available;
        bool missing = state is AssetBundleState.NotDownloaded or AssetBundleState.Downloading or AssetBundleState.DownloadPending;
        float progress = this.App().Services.Find<IAssetManager>()?.GetDownloadProgress(bundle) ?? 0f;
        if (cover.Enabled != missing) cover.Enabled = missing;
        if (dot is not null && dot.Enabled != missing) dot.Enabled = missing;
        if (missing) cover.FillAmount = 1f - Math.Clamp(progress, 0f, 1f);
    }
}
