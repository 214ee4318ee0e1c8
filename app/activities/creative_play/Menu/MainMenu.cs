using Tallowick.Core;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.CreativePlay;

/// <summary>
/// The template menu of the activity scene: turns a template index into a fresh canvas showing that template, and
/// answers the canvas's save and discard questions.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public List<VornPaintingContent> templates = new();
    public Button? galleryButton;
    public FlickNavigation? flickNavScript;

    public static MainMenu? Instance
    {
        get => AppRuntimeContext.CurrentOrNull?.GetInstance<MainMenu>();
    }

    /// <summary>The live instance kept by <paramref name="context"/> (an object's own app).</summary>
    public static MainMenu? In(AppRuntimeContext context) => context.GetInstance<MainMenu>();

    protected override void Awake()
    {
        this.App().SetInstance(this);
        galleryButton?.GameObject.SetActive(true);
    }

    protected override void OnDestroy() => this.App().ClearInstance(this);

    /// <summary>Drawn over its siblings, its carousel on the first page.</summary>
    protected override void OnEnable()
    {
        Transform.SetAsLastSibling();
        flickNavScript?.SetFocus(0);
    }

    private VornPaintingContent? Template(int i) => i >= 0 && i < templates.Count ? templates[i] : null;

    public void TemplateClicked(int i)
    {
        Log.Info("TemplateClicked: " + i);
        var canvas = CollageCanvas.In(this.App());
        canvas?.ClearCanvas();
        if (Template(i) is { } t) canvas?.ShowTemplate(t);
        this.App().Services.Find<IUIOverlay>()?.Show(new CreativePlayInternalContext(CreativePlayInternalContext.BackTarget.CP_MAIN_MENU, false, false), UIOverlayTransitionType.FORWARD, 2.5f);
    }

    public void ConfirmSaveButtonClicked(int i) => CollageCanvas.In(this.App())?.SavePictureAndShowTemplate(Template(i));

    public void DiscardButtonClicked(int i)
    {
        var canvas = CollageCanvas.In(this.App());
        canvas?.ClearCanvas();
        if (Template(i) is { } t) canvas?.ShowTemplate(t);
    }

    public void GalleryClicked() => Log.Info("GalleryClicked");
}
