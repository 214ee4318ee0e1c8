using System.Numerics;
using System.Security.Cryptography;
using AssetBundles;
using ContentPipeline;
using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.App.Tests.Content;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>
/// The booted app on the creative-play template list, with the creative-play bundle built from the content sources
/// and already on the device (frame time 0.02 s).
/// </summary>
public sealed class CreativePlayRig : IDisposable
{
    private static readonly Lazy<byte[]> BundleBytes = new(() =>
        Pipeline.BuildBundle(Path.Combine(ContentEndToEndTests.ContentSources(), "bundles", CreativePlayScene.Bundle)).bytes);

    public AppTestHost App { get; }

    /// <param name="beforeBoot">Runs on the new host before the app starts (e.g. to put files in its persistent folder).</param>
    public CreativePlayRig(bool installBundle = true, string startScene = CreativePlayMenuScene.SceneName, Action<AppTestHost>? beforeBoot = null)
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", startScene));
        App = new AppTestHost(options, frameTime: 0.02f);
        beforeBoot?.Invoke(App);
        App.Boot();
        Assert.True(App.Host.StepUntil(() => AssetBundleManager.Instance?.VersionDatabase is not null, 600), "the version database");
        if (installBundle) InstallBundle();
        App.Step(2);
    }

    /// <summary>Puts the bundle file in place and marks it on the device.</summary>
    public void InstallBundle()
    {
        var bm = AssetBundleManager.Instance!;
        var bytes = BundleBytes.Value;
        Directory.CreateDirectory(Utility.GetLocalFolderPathSaveAssetBundle);
        File.WriteAllBytes(Path.Combine(Utility.GetLocalFolderPathSaveAssetBundle, CreativePlayScene.Bundle + ".tpa"), bytes);
        var info = bm.GetInfo(CreativePlayScene.Bundle);
        if (info is null)
        {
            info = new AssetBundleInfo { assetBundleName = CreativePlayScene.Bundle, extension = ".tpa" };
            bm.VersionDatabase!.lstAssetBundleInfo.Add(info);
        }
        info.size = bytes.Length;
        info.hashAssetBundle = Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant();
        info.state = AssetBundleState.Available;
    }

    public void Step(int frames = 1) => App.Step(frames);
    public void Seconds(float s) => App.Host.StepSeconds(s);

    public string Scene => App.Runtime.Scenes.ActiveScene.Name;

    /// <summary>A tap at a screen point (pixels, origin bottom-left): down, two frames, up.</summary>
    public void Tap(Vector2 screen)
    {
        App.Host.Post(InputEvent.TouchDown(0, screen.X, Screen.Height - screen.Y));
        Step(2);
        App.Host.Post(InputEvent.TouchUp(0, screen.X, Screen.Height - screen.Y));
        Step(3);
    }

    public void TapWorld(Vector2 world)
    {
        var cam = MainCamera.Existing!.mainCamera!;
        var s = cam.WorldToScreenPoint(new Vector3(world, 0));
        Tap(new Vector2(s.X, s.Y));
    }

    /// <summary>The centre of a UI object on the screen (pixels, origin bottom-left).</summary>
    public static Vector2 ScreenCentre(GameObject ui)
    {
        var rt = ui.GetComponent<RectTransform>()!;
        var canvas = ui.GetComponentInParent<Canvas>()!.RootCanvas;
        var corners = rt.GetWorldCorners();
        var centre = (corners[0] + corners[2]) / 2f;
        return RectTransformUtility.WorldToScreenPoint(canvas.EventCamera, centre);
    }

    public void TapUi(string name)
    {
        var go = GameObject.Find(name);
        Assert.NotNull(go);
        Tap(ScreenCentre(go!));
    }

    /// <summary>
    /// From the template list into the activity with template <paramref name="index"/>, touch on again. The activity
    /// opens in the paint area; unless <paramref name="stayInPaint"/>, the child then taps over to the scissors.
    /// </summary>
    public CollageCanvas OpenTemplate(int index, bool stayInPaint = false)
    {
        var cards = GameObject.FindAllInScenes<Velk.Core.UI.CreativePlayClickHandler>();
        var card = cards.Single(c => c.targetLevel == index);
        Seconds(3f);
        // The card's page is turned to first (four cards a page).
        GameObject.Find("Menu")!.GetComponent<FlickNavigation>()!.BreadCrumbClicked(index / TemplateFactory.ButtonsPerPage);
        Seconds(1f);
        Tap(ScreenCentre(card.GameObject));
        if (!App.Host.StepUntil(() => Scene == CreativePlayScene.SceneName, 600))
            Assert.Fail("the activity scene; log: " + string.Join("\n", App.Logs.Lines.Select(l => l.message).TakeLast(30)));
        Assert.True(App.Host.StepUntil(() => CollageCanvas.Instance?.activeTemplate is not null, 60), "the template");
        Seconds(3f);
        Assert.True(InputManager.Instance!.Enabled);
        if (!stayInPaint && UIMenu.Instance is { currentToolArea: UIMenu.PaintArea })
        {
            TapUi("ScissorsButton");
            Seconds(1.5f);
        }
        return CollageCanvas.Instance!;
    }

    /// <summary>Taps bookmark <paramref name="index"/> and waits until its sheet lies over the screen with the scissors on.</summary>
    public void OpenTissue(int index)
    {
        TapUiBookmark(index);
        Assert.True(App.Host.StepUntil(() => TissuesController.Instance?.pulledDownTissueGO is not null, 120), "the sheet of tissue " + index);
        Assert.IsType<ScissorsToolState>(StatePatternTools.Instance!.currentState);
    }

    /// <summary>Taps the bookmark's visible part (the strip is the touch target; the bookmarks only show).</summary>
    public void TapUiBookmark(int index) => Tap(BookmarkPoint(index));

    /// <summary>A point on bookmark <paramref name="index"/>'s visible part, on the screen (pixels, origin bottom-left).</summary>
    public static Vector2 BookmarkPoint(int index) => ScreenCentre(GameObject.Find("TissueBookmark(" + index + ")")!);

    /// <summary>
    /// Cuts along <paramref name="outline"/> (world points, e.g. a piece of the template) with the scissors from tissue
    /// <paramref name="tissue"/> (by default the one opened last): the sheet is opened, the finger goes round the outline back to its start (a step of
    /// at most 12 pixels a frame) and lifts; returns the new shape once the strip is back.
    /// </summary>
    public CutoutShape CutOut(IReadOnlyList<Vector2> outline, int? tissue = null)
    {
        var canvas = CollageCanvas.Instance!;
        var before = canvas.cutoutShapes.ToHashSet();
        OpenTissue(tissue ?? PalletteScroll.Instance?.indexOfLastOpened ?? 0);
        var cam = MainCamera.Existing!.mainCamera!;
        Vector2 ScreenOf(Vector2 w)
        {
            var p = cam.WorldToScreenPoint(new Vector3(w, 0));
            return new Vector2(p.X, p.Y);
        }
        var at = ScreenOf(outline[0]);
        App.Host.Post(InputEvent.TouchDown(0, at.X, Screen.Height - at.Y));
        Step();
        foreach (var next in outline.Skip(1).Append(outline[0]).Select(ScreenOf))
        {
            var from = at;
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, next) / 12f));
            for (int i = 1; i <= steps; i++)
            {
                at = Vector2.Lerp(from, next, (float)i / steps);
                App.Host.Post(InputEvent.TouchMove(0, at.X, Screen.Height - at.Y));
                Step();
            }
        }
        App.Host.Post(InputEvent.TouchUp(0, at.X, Screen.Height - at.Y));
        Step(2);
        Assert.True(App.Host.StepUntil(() => PalletteScroll.Instance is { showingTissue: false }, 120), "the strip back after the cut");
        return Assert.Single(canvas.cutoutShapes, s => !before.Contains(s));
    }

    /// <summary>The cancel button over the sheet: the sheet goes and the strip comes back with the move tool.</summary>
    public void CancelTissue()
    {
        TapUi("CancelTissueButton");
        Assert.True(App.Host.StepUntil(() => PalletteScroll.Instance is { showingTissue: false }, 120), "the strip back");
        Assert.Null(TissuesController.Instance!.pulledDownTissueGO);
        Assert.Same(StatePatternTools.Instance!.moveToolState, StatePatternTools.Instance.currentState);
    }

    public void Dispose() => App.Dispose();
}
