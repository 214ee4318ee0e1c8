using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.CreativePlay;

/// <summary>
/// Creative play teaches itself: until the child has found a step, a routine waits for the right moment and lets the
/// <see cref="Hint"/> hand show it again and again (tap a tissue bookmark, trace the first template's outline with the
/// scissors, tap the paint area's button, tap the save button). Four stored flags remember the steps found; with
/// <see cref="forceTutorial"/> every scene starts with all four false in memory (the stored values stay).
/// </summary>
public sealed class Tutorial : Behaviour
{
    public const string CuttingOutShapesFiguredOutKey = "CuttingOutShapesFiguredOut";
    public const string PaintingFiguredOutKey = "PaintingFiguredOut";
    public const string SavingToGalleryFiguredOutKey = "SavingToGalleryFiguredOut";
    public const string MainMenuFiguredOutKey = "MainMenuFiguredOut";
    /// <summary>The one template whose outline the cutting hint traces.</summary>
    public const string TracedTemplateName = "01-Apple";

    public bool cuttingOutShapesFiguredOut;
    public bool switchToPaintToolFiguredOut;
    public bool savingToGalleryFiguredOut;
    public bool mainMenuFiguredOut;
    /// <summary>The scissors' line being drawn, shared by reference.</summary>
    public List<Vector2> drawnCutLine = new();
    public int hintID;
    public int saveImageToGalleryHintRoutineID;

    private static readonly AppSlot<bool> ForceTutorial = new(true);

    public static Tutorial? Instance => AppRuntimeContext.CurrentOrNull?.GetInstance<Tutorial>();

    /// <summary>Show every hint whatever the stored flags say (set by the creative-play controller from the menu settings).</summary>
    public static bool forceTutorial { get => ForceTutorial.Value; set => ForceTutorial.Value = value; }

    public bool CuttingOutShapesFiguredOut { get => cuttingOutShapesFiguredOut; set => Store(ref cuttingOutShapesFiguredOut, value, CuttingOutShapesFiguredOutKey); }
    public bool PaintingFiguredOut { get => switchToPaintToolFiguredOut; set => Store(ref switchToPaintToolFiguredOut, value, PaintingFiguredOutKey); }
    public bool SavingToGalleryFiguredOut { get => savingToGalleryFiguredOut; set => Store(ref savingToGalleryFiguredOut, value, SavingToGalleryFiguredOutKey); }
    public bool MainMenuFiguredOut { get => mainMenuFiguredOut; set => Store(ref mainMenuFiguredOut, value, MainMenuFiguredOutKey); }

    /// <summary>Writes the stored flag only when it changes (and to disk at once, so a closed app keeps it).</summary>
    private static void Store(ref bool field, bool value, string key)
    {
        if (field == value) return;
        StoredSettings.SetInt(key, value ? 1 : 0);
        StoredSettings.Save();
        field = value;
    }

    /// <summary>
    /// The canvas and the tools report a step the child found: through the scene's tutorial when it has one (which
    /// then stops its hint), else straight to the stored flag.
    /// </summary>
    public static void StepFound(AppRuntimeContext app, string key)
    {
        if (app.GetInstance<Tutorial>() is { } tutorial && tutorial.Exists())
        {
            switch (key)
            {
                case CuttingOutShapesFiguredOutKey: tutorial.CuttingOutShapesFiguredOut = true; return;
                case PaintingFiguredOutKey: tutorial.PaintingFiguredOut = true; return;
                case SavingToGalleryFiguredOutKey: tutorial.SavingToGalleryFiguredOut = true; return;
                case MainMenuFiguredOutKey: tutorial.MainMenuFiguredOut = true; return;
            }
        }
        if (StoredSettings.GetInt(key, 0) == 1) return;
        StoredSettings.SetInt(key, 1);
        StoredSettings.Save();
    }

    private static bool Read(string key) => StoredSettings.GetInt(key, 0) == 1;

    protected override void Awake() => this.App().SetInstance(this);

    protected override void OnDestroy() => this.App().ClearInstance(this);

    protected override void Start()
    {
        cuttingOutShapesFiguredOut = Read(CuttingOutShapesFiguredOutKey);
        switchToPaintToolFiguredOut = Read(PaintingFiguredOutKey);
        savingToGalleryFiguredOut = Read(SavingToGalleryFiguredOutKey);
        mainMenuFiguredOut = Read(MainMenuFiguredOutKey);
        if (forceTutorial) cuttingOutShapesFiguredOut = switchToPaintToolFiguredOut = savingToGalleryFiguredOut = mainMenuFiguredOut = false;
        ShowGoToPaintToolTutorial();
    }

    /// <summary>Forgets every step found (the stored flags too).</summary>
    public void Reset()
    {
        SavingToGalleryFiguredOut = false;
        CuttingOutShapesFiguredOut = false;
        PaintingFiguredOut = false;
        MainMenuFiguredOut = false;
    }

    private Hint? HintHand => this.App().GetInstance<Hint>();
    private StatePatternTools? Tools => this.App().GetInstance<StatePatternTools>();
    private UIMenu? Menu => this.App().GetInstance<UIMenu>();
    private CollageCanvas? Canvas => this.App().GetInstance<CollageCanvas>();

    private bool ToolIs(Func<StatePatternTools, IToolState?> tool) =>
        Tools is { } tools && tools.currentState is not null && ReferenceEquals(tools.currentState, tool(tools));

    private bool NoTouches => (this.App().GetInstance<InputManager>()?.touchCount ?? 0) == 0;

    /// <summary>Where the hand taps a control of the UI canvas: the middle of its rectangle, in canvas units.</summary>
    private Vector2? ControlPoint(RectTransform? control)
    {
        if (control is null || Menu?.canvas is not { } canvas) return null;
        var corners = control.GetWorldCorners();
        var screen = RectTransformUtility.WorldToScreenPoint(canvas.RootCanvas.EventCamera, (corners[0] + corners[2]) / 2f);
        return screen * UIMenu.canvasScale;
    }

    public void ShowGoToPaintToolTutorial()
    {
        if (!PaintingFiguredOut) StartCoroutine(GoToPaintToolRoutine());
    }

    private IEnumerator GoToPaintToolRoutine()
    {
        yield return new WaitForSeconds(15f);
        if (PaintingFiguredOut) yield break;
        while (!(CuttingOutShapesFiguredOut && Menu?.currentToolArea == UIMenu.ScissorsArea && (Canvas?.cutoutShapes.Count ?? 0) > 1 && ToolIs(t => t.moveToolState)))
            yield return new WaitForSeconds(3f);
        yield return new WaitForSeconds(2f);
        while (!PaintingFiguredOut && Menu?.currentToolArea == UIMenu.ScissorsArea)
        {
            if (ToolIs(t => t.moveToolState) && NoTouches && ControlPoint(Menu?.paintToolsButtonRect) is { } p)
            {
                HintHand?.HideHint();
                HintHand?.DoTapHint(p.X, p.Y);
            }
            yield return new WaitForSeconds(8f);
        }
    }

    /// <summary>Called when the move tool starts: the hand taps a tissue bookmark until the child cuts a shape.</summary>
    public void ShowTapTissueTutorial()
    {
        HintHand?.HideHint();
        if (!CuttingOutShapesFiguredOut) StartCoroutine(TapTissueRoutine());
    }

    private IEnumerator TapTissueRoutine()
    {
        int id = ++hintID;
        HintHand?.HideHint();
        yield return new WaitForSeconds(2f);
        while (ToolIs(t => t.moveToolState) && !CuttingOutShapesFiguredOut && id == hintID)
        {
            if (this.App().GetInstance<PalletteScroll>() is { } strip)
            {
                var p = strip.GetSomePalletteTabPos();
                HintHand?.DoTapHint(p.X, p.Y);
            }
            yield return new WaitForSeconds(5f);
        }
    }

    /// <summary>Called when the scissors start (after they shared their line): on the first template the hand traces its outline.</summary>
    public void ShowCuttingOutTutorial()
    {
        HintHand?.HideHint();
        if (!CuttingOutShapesFiguredOut && Canvas?.currentTemplateData?.activityName == TracedTemplateName) StartCoroutine(CuttingOutRoutine());
    }

    private IEnumerator CuttingOutRoutine()
    {
        int id = ++hintID;
        HintHand?.HideHint();
        var canvas = Canvas;
        if (canvas?.currentTemplateData is not { } template || template.meshes.Length == 0 || template.meshes[0] is not { } first) yield break;
        yield return new WaitForSeconds(1f);
        while (ToolIs(t => t.scissorsToolState) && Geometry.GetLineLength(drawnCutLine, forceClose: false) < 1f && id == hintID)
        {
            // The outline is drawn where the template lies on the canvas: the template's offset plus its place.
            var offset = template.posOffset + new Vector2(canvas.templatePos.X, canvas.templatePos.Y);
            float time = HintHand?.DoTraceHint(first.Vertices, template.scaleMultiplier, offset) ?? 5f;
            yield return new WaitForSeconds(time + 7f);
        }
    }

    /// <summary>Called when the paint tool starts: once the picture has a few things on it, the hand taps the save button.</summary>
    public void ShowSaveImageToGalleryTutorial()
    {
        if (!SavingToGalleryFiguredOut && saveImageToGalleryHintRoutineID <= 0) StartCoroutine(SaveImageToGalleryRoutine());
    }

    private int CanvasElements() => Canvas is { } c ? c.cutoutShapes.Count + c.gluedShapes.Count + c.brushStrokes.Count + c.gluedBrushstrokes.Count : 0;

    private IEnumerator SaveImageToGalleryRoutine()
    {
        saveImageToGalleryHintRoutineID++;
        yield return new WaitForSeconds(15f);
        if (SavingToGalleryFiguredOut) yield break;
        while (CanvasElements() <= 3) yield return new WaitForSeconds(3f);
        while (!SavingToGalleryFiguredOut)
        {
            if (NoTouches && ControlPoint(Menu?.exportButtonRect) is { } p)
            {
                HintHand?.HideHint();
                HintHand?.DoTapHint(p.X, p.Y);
            }
            yield return new WaitForSeconds(8f);
        }
    }
}
