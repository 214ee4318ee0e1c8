/*
 * Tests the picker in whole plays, from its scene to an opened template, and TemplateFactory on
 * its own with hand-made data. The whole plays start a CreativePlayRig, give the scene three
 * seconds to build and then steer it by posted touches or through the overlay's context. The other
 * tests create the factory in code, set its fields and call its methods directly, or hand text to
 * its static parser. Order matters there: the factory reads its menu when its object becomes
 * active, so the fields have to be set first.
 */
using System.Numerics;
using AssetBundles;
using Velk.CreativePlay;
using Velk.Core.UI.Navigation;
using Velk_Core;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>The template picker: its pages, frames, download visuals and configuration reader, and a play from its carousel into the collage.</summary>
public class TemplatePickerTests
{
    private static FlickNavigation Menu() => GameObject.Find("Menu")!.GetComponent<FlickNavigation>()!;

    [Fact]
    public void Nine_templates_make_pages_of_four_four_and_one_then_the_biography_and_a_flicked_page_opens_its_template()
    {
        using var rig = new CreativePlayRig();
        rig.Seconds(3f);
        var factory = GameObject.FindInScenes<TemplateFactory>()!;
        var nav = Menu();
        Assert.Equal(4, nav.PageCount);
        // GroupBy keeps the order in which the parents first turn up, so the counts come out in
        // page order: cards 0-3, 4-7 and 8.
        Assert.Equal(new[] { 4, 4, 1 }, factory.templateButtons.GroupBy(b => b.Transform.Parent).Select(g => g.Count()));
        Assert.Equal("BioPage", nav.panels[3].GameObject.Name);
        Assert.Equal(Enumerable.Range(0, 9), factory.templateButtons.Select(b => b.GetComponent<TemplateButtonView>()!.clickHandler!.targetLevel));
        Assert.All(factory.templateButtons, b => Assert.False(b.Transform.Find(TemplateFactory.ProgressBarName)!.GameObject.ActiveSelf));
        // Four frames for nine cards: each round of four uses every frame once.
        var frames = factory.borderSprites;
        Assert.Equal(4, frames.Take(4).Distinct().Count());
        Assert.Equal(4, frames.Skip(4).Take(4).Distinct().Count());

        // A finger drags the row right past the first page: half of it shows, and it springs back.
        var h = Screen.Height;
        rig.App.Host.Post(InputEvent.TouchDown(0, 500, h / 2f));
        rig.Step();
        for (var i = 1; i <= 4; i++) { rig.App.Host.Post(InputEvent.TouchMove(0, 500 + 50 * i, h / 2f)); rig.Step(); }
        Assert.True(nav.panels[0].AnchoredPosition.X > 0);
        // 200 pixels of finger travel, turned into canvas units by canvasScale: the page has to
        // lag behind the finger.
        Assert.True(nav.panels[0].AnchoredPosition.X < 200 * nav.canvasScale);
        // The finger rests for eight frames before it lifts, so the release has no quick movement
        // behind it, unlike the swipe below, which lifts right after its last move.
        rig.Step(8);
        rig.App.Host.Post(InputEvent.TouchUp(0, 700, h / 2f));
        rig.Seconds(1f);
        Assert.Equal(0, nav.Focus);
        Assert.Equal(0f, nav.panels[0].AnchoredPosition.X, 2);

        // A quick swipe to the left turns to the second page; its first card opens the fifth template.
        rig.App.Host.Post(InputEvent.TouchDown(0, 900, h / 2f));
        rig.Step();
        foreach (var x in new[] { 800f, 650f, 500f }) { rig.App.Host.Post(InputEvent.TouchMove(0, x, h / 2f)); rig.Step(); }
        rig.App.Host.Post(InputEvent.TouchUp(0, 500, h / 2f));
        rig.Seconds(1.5f);
        Assert.Equal(1, nav.Focus);
        // Card indices start at 0, so the first card on the second page is 4 and opens
        // Template-05.
        var card = factory.templateButtons[4];
        rig.Tap(CreativePlayRig.ScreenCentre(card));
        Assert.True(rig.App.Host.StepUntil(() => rig.Scene == CreativePlayScene.SceneName, 600));
        // The scene's name may change before the canvas has its template, so this is waited for
        // separately.
        Assert.True(rig.App.Host.StepUntil(() => CollageCanvas.Instance?.activeTemplate is not null, 60));
        Assert.Equal("Template-05-Butterfly", CollageCanvas.Instance!.activeTemplate!.Name);
    }

    [Fact]
    public void The_pickers_back_returns_to_the_arts_section()
    {
        using var rig = new CreativePlayRig();
        rig.Seconds(3f);
        var context = Assert.IsType<LoadSceneContext>(UIOverlay.Instance.CurrentContext);
        Assert.Equal(CreatePlayArts.SceneName, context.SceneName);
        // Called directly instead of tapping a button: what is tested is the action held by the
        // overlay's current context.
        context.BackButtonAction!();
        Assert.True(rig.App.Host.StepUntil(() => rig.Scene == CreatePlayArts.SceneName, 300));
    }

    [Fact]
    public void Frames_repeat_only_after_every_frame_was_used_in_the_current_shuffle()
    {
        using var app = new Wumblet.App.Tests.TestSupport.AppTestHost();
        app.Boot();
        var factory = new GameObject("Factory").AddComponent<TemplateFactory>();
        var sources = Enumerable.Range(0, 3).Select(i => Sprite.Create(new Texture2D(2, 2))).ToList();
        // The factory gets a list of its own, so sources stays whole for the last check whatever
        // ChooseFrames does to it.
        factory.borderSpriteSources = new List<Sprite>(sources);
        factory.random = new Random(5);
        // Seven from three frames means two full rounds and one more: places 0-2 and 3-5 must each
        // hold all three, and place 6 any of them.
        factory.ChooseFrames(7);
        Assert.Equal(7, factory.borderSprites.Count);
        Assert.Equal(3, factory.borderSprites.Take(3).Distinct().Count());
        Assert.Equal(3, factory.borderSprites.Skip(3).Take(3).Distinct().Count());
        Assert.Contains(factory.borderSprites[6], sources);
    }

    [Fact]
    public void Items_of_another_kind_are_skipped_with_a_warning_and_the_download_visuals_follow_the_launcher()
    {
        // Starts in the empty scene without the bundle, so the picker under test is the one built
        // by hand here.
        using var rig = new CreativePlayRig(installBundle: false, startScene: Wumblet.App.AppBootstrap.EmptyScene);
        var menu = new VornMenu();
        // Three cases: content of the wrong kind, painting content, and no content at all. Only
        // the second may reach the aggregated list.
        menu.menuItems.Add(new VornMenuItem { index = 0, contentAddressables = new VornMenuContent { activityName = "Song" } });
        menu.menuItems.Add(new VornMenuItem { index = 1, contentAddressables = new VornPaintingContent { activityName = "01-Kite" } });
        menu.menuItems.Add(new VornMenuItem { index = 2 });
        var go = new GameObject("Picker");
        // Kept inactive until the fields are set; SetActive(true) below starts the factory, and
        // its results are checked without a frame in between.
        go.SetActive(false);
        var factory = go.AddComponent<TemplateFactory>();
        var canvas = Wumblet.App.Shell.ShellUi.Canvas("PickerCanvas", 0);
        var nav = Wumblet.App.Shell.FlickCarouselBuilder.Build(canvas.Transform, "Menu", new Vector2(900, 300), Vector2.Zero, Wumblet.App.Core.Palette.BerryPink);
        factory.menuData = menu;
        factory.flickNavScript = nav;
        factory.panelsParent = nav.Transform.Find("Pages");
        factory.gridPanelPrefab = p =>
        {
            var page = new GameObject("Page").AddComponent<Wumblet.Engine.UI.RectTransform>();
            page.Transform.SetParent(p, false);
            return page.GameObject.AddComponent<FlickMenuPanel>();
        };
        factory.templateButtonPrefab = p =>
        {
            var b = new GameObject("Button").AddComponent<Wumblet.Engine.UI.RectTransform>();
            b.Transform.SetParent(p, false);
            var bar = Velk.Core.UI.DownloadProgressBar.Create(b.Transform, TemplateFactory.ProgressBarName, new Vector2(100, 20));
            var overlay = Wumblet.Engine.UI.UIFactory.CreateImage(b.Transform, TemplateFactory.OverlayName, new Vector2(100, 100), Color.White);
            overlay.GameObject.AddComponent<Velk.Core.UI.DownloadProgressOverlay>();
            return b.GameObject.AddComponent<TemplateButtonView>();
        };
        // With the biography page off, the one accepted item leaves a single page.
        factory.includeFennickBio = false;
        go.SetActive(true);
        Assert.Equal(new[] { "01-Kite" }, factory.aggregatedMenuContent.Select(c => c.activityName));
        Assert.True(rig.App.Logs.Contains("Picker: tried to load incorrect activity type. Only accepts VornPaintingContent, but menu item was of type VornMenuContent"));
        Assert.Single(nav.panels);

        GameObject Bar() => factory.templateButtons[0].Transform.Find(TemplateFactory.ProgressBarName)!.GameObject;
        factory.KickOffDownloadVisuals();
        Assert.True(Bar().ActiveSelf);
        factory.ResetDownloadVisuals();
        Assert.False(Bar().ActiveSelf);
        // A failed download suppresses exactly one start.
        factory.downloadFailed = true;
        factory.KickOffDownloadVisuals();
        Assert.False(Bar().ActiveSelf);
        factory.KickOffDownloadVisuals();
        Assert.True(Bar().ActiveSelf);
        factory.StopDownloadVisuals();
        Assert.False(Bar().ActiveSelf);
    }

    /// <summary>
    /// Null stands for a text that cannot be used (wrong root, cut short, bad declaration, a
    /// document type), as opposed to a list. In the first case b is dropped by enabled="false", c
    /// stays because "False" differs in case, and d is found inside a group that has no id itself.
    /// An element without an id is passed over.
    /// </summary>
    [Theory]
    [InlineData("<Templates><T id=\"a\"/><T id=\"b\" enabled=\"false\"/><T id=\"c\" enabled=\"False\"/><Group><T id=\"d\"/></Group></Templates>", "a|c|d")]
    [InlineData("<Templates><T id=\"a\"/><T/></Templates>", "a")]
    [InlineData("<Other><T id=\"a\"/></Other>", null)]
    [InlineData("<Templates><T id=", null)]
    [InlineData("<?xml version=\"1.0.0\"?><Templates><T id=\"a\"/></Templates>", null)] // a declaration the reader cannot use
    [InlineData("<!DOCTYPE x [<!ENTITY e \"e\">]><Templates><T id=\"&e;\"/></Templates>", null)] // entities are never expanded
    public void The_configuration_keeps_the_enabled_ids_in_document_order(string xml, string? expected)
    {
        using var app = new Wumblet.App.Tests.TestSupport.AppTestHost();
        var ids = TemplateFactory.ParseTemplateIds(xml);
        if (expected is null) { Assert.Null(ids); return; }
        Assert.Equal(expected, string.Join("|", ids!));
    }
}
