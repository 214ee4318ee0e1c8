using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.Engine;
using Wumblet.App.Shell;
using Velk.Core.UI;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.CreativePlay;

/// <summary>
/// The creative-play UI canvas: the layout measures the other UI parts share (a canvas 768 units high), the two tool
/// areas (scissors with the tissue palette, paint with the paint palette) and their switch, the canvas border shown
/// while the whole collage is dragged, the scissors handle that follows and invites the finger, and the saved
/// picture that flies into the gallery icon.
/// </summary>
public sealed class UIMenu : Behaviour
{
    public const float CanvasHeight = 768f;
    public const string ScissorsArea = "Scissors";
    public const string PaintArea = "Paint";
    /// <summary>
    /// The save button's face and label: a deep pink with white on it while it can be tapped; a pale rose with the label
    /// in pink ink while it waits for a change. Either way the label reads (4.5:1).
    /// </summary>
    public static readonly Color ExportFace = Palette.DeepPink, ExportLabel = Palette.White;
    public static readonly Color ExportDisabledFace = Palette.PaleRose, ExportDisabledLabel = Palette.Readable(Palette.DeepPink, Palette.PaleRose);
    /// <summary>The tint of the scissors and paint-tools buttons when not interactable (at full opacity of the palettes).</summary>
    public const float DisabledButtonAlpha = 0.26f;

    public Camera? uiCamera;
    public Canvas? canvas;
    public CanvasScaler? canvasScaler;
    public RectTransform? canvasRect;
    public RectTransform? scissorsButtonRect, paintToolsButtonRect, exportButtonRect;
    public RectTransform? tissuePanelRect, paintPanelRect;
    public Button? scissorsButton, paintToolsButton, exportButton;
    public GameObject? framedImageGO;
    public Image? faderImage;
    public RectTransform? scissorsHandle;
    public RectTransform? canvasBorderRect;
    /// <summary>The panel with the gallery icon shown after a save.</summary>
    public RectTransform? tempMenuAndGalleryPanel;
    /// <summary>The gallery icon of <see cref="tempMenuAndGalleryPanel"/> that pulses when a picture lands in it.</summary>
    public RectTransform? animatingIconRect;
    /// <summary>Other controls of the activity that go away with the tool buttons while a sheet lies full screen.</summary>
    public readonly List<GameObject> hiddenWithToolButtons = new();
    public Vector2 paintPanelActivePos, tissuePanelActivePos;
    public string currentToolArea = ScissorsArea;
    public bool showingCanvasBorder;
    public int canvasBorderAnimID, transitionID, framedImageAnimationID, scissorsAnimID;

    private float tempPanelHideAt = float.NegativeInfinity;

    private static readonly AppSlot<bool> StartWithPaint = new(false);

    public static UIMenu? Instance
    {
        get => AppRuntimeContext.CurrentOrNull?.GetInstance<UIMenu>();
    }

    /// <summary>The live instance kept by <paramref name="context"/> (an object's own app).</summary>
    public static UIMenu? In(AppRuntimeContext context) => context.GetInstance<UIMenu>();

    /// <summary>Canvas units per screen pixel: 768 / screen height.</summary>
    public static float canvasScale => CanvasHeight / Math.Max(1, Screen.Height);

    /// <summary>The canvas in canvas units: (canvasScale × screen width, 768).</summary>
    public static Vector2 canvasSize => new(canvasScale * Screen.Width, CanvasHeight);

    /// <summary>The activity opens in the paint area (set from the menu setting).</summary>
    public static bool startWithPaintActivity { get => StartWithPaint.Value; set => StartWithPaint.Value = value; }

    private IPaintArea? Paint => this.App().GetInstance<IPaintArea>();

    protected override void Awake()
    {
        this.App().SetInstance(this);
        uiCamera = canvas?.WorldCamera as Camera;
        exportButton?.GameObject.SetActive(true);
    }

    protected override void OnDestroy() => this.App().ClearInstance(this);

    protected override void Start()
    {
        if (paintPanelRect is not null) paintPanelActivePos = paintPanelRect.AnchoredPosition;
        if (tissuePanelRect is not null) tissuePanelActivePos = tissuePanelRect.AnchoredPosition;
        if (paintPanelRect is not null) paintPanelRect.AnchoredPosition = paintPanelActivePos + new Vector2(canvasSize.X, 0f);
        SetButtonsAlpha(1f);
        SetExportButtonInteractable(false);
        currentToolArea = ScissorsArea;
        paintToolsButton?.GameObject.SetActive(Paint is not null);
        if (startWithPaintActivity && Paint is not null) StartCoroutine(GotoPaint());
    }

    protected override void Update()
    {
        if (tempMenuAndGalleryPanel is { } panel && panel.GameObject.ActiveSelf && Time.GameTime >= tempPanelHideAt)
            panel.GameObject.SetActive(false);
    }

    public void SetExportButtonInteractable(bool interactable)
    {
        if (exportButton is null) return;
        exportButton.Interactable = interactable;
        if (exportButton.TargetGraphic is { } g) g.Color = interactable ? ExportFace : ExportDisabledFace;
        if (exportButton.GameObject.GetComponentInChildren<UIText>(true) is { } label) label.Color = interactable ? ExportLabel : ExportDisabledLabel;
    }

    public void SetUIButtonsInteractable(bool interactable)
    {
        if (scissorsButton is not null) scissorsButton.Interactable = interactable;
        if (paintToolsButton is not null) paintToolsButton.Interactable = interactable;
        SetExportButtonInteractable(interactable && (CollageCanvas.In(this.App())?.DoesHaveChanges ?? false));
    }

    /// <summary>Shows or hides the three tool buttons (hidden while a tissue sheet lies full screen).</summary>
    public void SetToolButtonsActive(bool active)
    {
        paintToolsButton?.GameObject.SetActive(active && Paint is not null);
        scissorsButton?.GameObject.SetActive(active);
        exportButton?.GameObject.SetActive(active);
        foreach (var go in hiddenWithToolButtons)
            if (go.Exists()) go.SetActive(active);
        if (active) exportButtonRect?.Transform.SetAsLastSibling();
    }

    public void PaintToolsButtonTapped()
    {
        AudioManager.In(this.App())?.PlayOneShot("ButtonTapGeneric");
        StartCoroutine(TransitionToPaint());
    }

    public void ScissorsButtonTapped()
    {
        AudioManager.In(this.App())?.PlayOneShot("ButtonTapGeneric");
        StartCoroutine(TransitionToScissors());
    }

    /// <summary>The gallery built over this canvas the first time the gallery icon is tapped.</summary>
    public Gallery? gallery;

    /// <summary>
    /// The gallery icon: opens the gallery over the activity (built on this canvas the first time); back closes it
    /// again onto the picture as it was, and the tool area the child was in comes back.
    /// </summary>
    public void OpenGallery()
    {
        Log.Info("OpenGallery()");
        if (canvas is null || animatingIconRect is null) return;
        if (gallery is null || !gallery.Exists())
        {
            gallery = GalleryScreen.Build(canvas.Transform);
            var shown = gallery;
            gallery.onDisable.AddListener(() =>
            {
                if (shown.Exists() && !shown.GameObject.ActiveSelf) GalleryClosed();
            });
        }
        gallery.Transform.SetAsLastSibling();
        tempMenuAndGalleryPanel?.GameObject.SetActive(false);
        var launcher = animatingIconRect.GameObject.GetComponent<CreativePlayClickHandler>() ?? animatingIconRect.GameObject.AddComponent<CreativePlayClickHandler>();
        launcher.gallery = gallery.GameObject;
        launcher.OnCPActivityGalleryButton();
    }

    public void GalleryClosed() => StartCoroutine(currentToolArea == PaintArea ? TransitionToPaint() : TransitionToScissors());

    public IEnumerator TransitionToPaint() => Transition(toPaint: true, atStart: false);

    public IEnumerator TransitionToScissors() => Transition(toPaint: false, atStart: false);

    /// <summary>The activity opens in the paint area: once the palette is ready, the brush, panels placed at once.</summary>
    public IEnumerator GotoPaint()
    {
        while (Paint is { IsReady: false }) yield return null;
        yield return Transition(toPaint: true, atStart: true);
    }

    private IEnumerator Transition(bool toPaint, bool atStart)
    {
        int id = ++transitionID;
        currentToolArea = toPaint ? PaintArea : ScissorsArea;
        var paint = Paint;
        if (toPaint)
        {
            if (atStart) paint?.SelectBrush();
            else paint?.ReapplyTool();
        }
        else if (StatePatternTools.In(this.App()) is { } tools) tools.ChangeState(tools.moveToolState);
        float width = canvasSize.X;
        var paintFrom = paintPanelRect?.AnchoredPosition ?? Vector2.Zero;
        var tissueFrom = tissuePanelRect?.AnchoredPosition ?? Vector2.Zero;
        var paintTo = toPaint ? paintPanelActivePos : paintPanelActivePos + new Vector2(width, 0f);
        var tissueTo = toPaint ? tissuePanelActivePos - new Vector2(width, 0f) : tissuePanelActivePos;
        float duration = atStart ? 0f : MathF.Abs(paintTo.X - paintFrom.X) * 0.00075f;
        scissorsButton?.GameObject.SetActive(true);
        paintToolsButton?.GameObject.SetActive(paint is not null);
        exportButton?.GameObject.SetActive(true);
        if (toPaint) paint?.Show();
        exportButtonRect?.Transform.SetAsFirstSibling();
        for (float t = 0f; t < duration && id == transitionID; t += Time.DeltaTime)
        {
            float u = t / duration;
            float k = -u * (u - 2f);
            if (paintPanelRect is not null) paintPanelRect.AnchoredPosition = paintFrom + (paintTo - paintFrom) * k;
            if (tissuePanelRect is not null) tissuePanelRect.AnchoredPosition = tissueFrom + (tissueTo - tissueFrom) * k;
            yield return null;
        }
        if (id != transitionID) yield break;
        if (paintPanelRect is not null) paintPanelRect.AnchoredPosition = paintTo;
        if (tissuePanelRect is not null) tissuePanelRect.AnchoredPosition = tissueTo;
        paintPanelRect?.Transform.SetAsFirstSibling();
        tissuePanelRect?.Transform.SetAsFirstSibling();
    }

    public void ShowCanvasBorder()
    {
        if (showingCanvasBorder) return;
        showingCanvasBorder = true;
        StartCoroutine(ShowingCanvasBorderAnim());
    }

    public void HideCanvasBorder()
    {
        showingCanvasBorder = false;
        StartCoroutine(HidingCanvasBorderAnim());
    }

    private CanvasGroup? Group(RectTransform? panel) =>
        panel is null ? null : panel.GameObject.GetComponent<CanvasGroup>() ?? panel.GameObject.AddComponent<CanvasGroup>();

    /// <summary>
    /// The three buttons' colours at palette opacity <paramref name="a"/>, shown at once in the state each is in. The
    /// scissors and paint-tools buttons are dimmed further when not interactable; the export button's own picture
    /// already shows that (<see cref="ExportDisabledFace"/>), so a disabled export button looks the same before and
    /// after a save.
    /// </summary>
    private void SetButtonsAlpha(float a)
    {
        foreach (var b in new[] { paintToolsButton, scissorsButton, exportButton })
        {
            if (b is null) continue;
            float disabled = ReferenceEquals(b, exportButton) ? a : DisabledButtonAlpha * a;
            var c = b.Colors;
            b.Colors = c with { NormalColor = new Color(1f, 1f, 1f, a), HighlightedColor = new Color(1f, 1f, 1f, a), PressedColor = c.PressedColor with { A = a }, SelectedColor = new Color(1f, 1f, 1f, a), DisabledColor = new Color(1f, 1f, 1f, disabled) };
        }
    }

    private void SetBorderInset(float v)
    {
        if (canvasBorderRect is null) return;
        canvasBorderRect.OffsetMin = new Vector2(v, v);
        canvasBorderRect.OffsetMax = new Vector2(-v, -v);
    }

    /// <summary>The palettes and buttons fade out while the border closes in on the collage.</summary>
    public IEnumerator ShowingCanvasBorderAnim() => BorderAnim(show: true);

    /// <summary>The palettes and buttons come back while the border steps out again.</summary>
    public IEnumerator HidingCanvasBorderAnim() => BorderAnim(show: false);

    private IEnumerator BorderAnim(bool show)
    {
        int id = ++canvasBorderAnimID;
        var tissue = Group(tissuePanelRect);
        var paint = Group(paintPanelRect);
        if (show) canvasBorderRect?.GameObject.SetActive(true);
        float a0 = tissue?.Alpha ?? 1f;
        float b0 = canvasBorderRect?.OffsetMin.X ?? 0f;
        float aTo = show ? 0f : 1f, bTo = show ? 0f : -30f;
        float duration = show ? a0 * 0.2f : (1f - a0) * 0.2f;
        for (float t = 0f; t < duration && id == canvasBorderAnimID; t += Time.DeltaTime)
        {
            float k = t / duration;
            float a = a0 + (aTo - a0) * k;
            if (tissue is not null) tissue.Alpha = a;
            if (paint is not null) paint.Alpha = a;
            SetButtonsAlpha(a);
            SetBorderInset(b0 + (bTo - b0) * k);
            yield return null;
        }
        if (id != canvasBorderAnimID) yield break;
        if (tissue is not null) tissue.Alpha = aTo;
        if (paint is not null) paint.Alpha = aTo;
        SetButtonsAlpha(aTo);
        SetBorderInset(bTo);
        if (!show) canvasBorderRect?.GameObject.SetActive(false);
    }

    /// <summary>The saved picture in a frame, with a white flash, flying into the gallery icon; the texture is freed after.</summary>
    public void DoFramedImageAnimation(Texture2D texture)
    {
        if (framedImageGO is null)
        {
            Destroy(texture);
            return;
        }
        framedImageGO.SetActive(true);
        framedImageGO.Transform.SetAsLastSibling();
        var rt = framedImageGO.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = Vector2.Zero;
        rt.Transform.LocalScale = Vector3.One;
        var size = canvasSize;
        rt.SizeDelta = new Vector2((size.Y - 110f) * size.X / size.Y, size.Y - 110f);
        if (framedImageGO.GetComponentInChildren<RawImage>(true) is { } raw)
        {
            if (raw.Texture is { } old && !ReferenceEquals(old, texture)) Destroy(old);
            raw.Texture = texture;
        }
        StartCoroutine(FramedImageAnimation(rt));
    }

    private static float QuadInOut(float t, float start, float change, float d)
    {
        float u = t / (d / 2f);
        if (u < 1f) return start + change / 2f * u * u;
        return start - change / 2f * ((u - 1f) * (u - 3f) - 1f);
    }

    /// <summary>Flash, flight into the gallery icon (spinning, shrinking), then the icon's pulse.</summary>
    public IEnumerator FramedImageAnimation(RectTransform rect)
    {
        int id = ++framedImageAnimationID;
        yield return SaveFlash.Play(rect, faderImage, () => id == framedImageAnimationID);
        if (faderImage is not null) faderImage.Color = new Color(1f, 1f, 1f, 0f);
        var panel = tempMenuAndGalleryPanel;
        float panelWidth = panel?.Rect.Width ?? canvasSize.X;
        float panelX = panel?.AnchoredPosition.X ?? 0f;
        var target = new Vector2(45f - panelWidth * 0.5f + panelX, 45f - canvasSize.Y * 0.5f);
        bool panelShown = false;
        const float flight = 1.5f;
        float angle = 0f;
        for (float t = 0f; t < flight && id == framedImageAnimationID; t += Time.DeltaTime)
        {
            rect.AnchoredPosition = new Vector2(QuadInOut(t, 0f, target.X, flight), QuadInOut(t, 0f, target.Y, flight));
            float s = 1f - (t / flight) * (t / flight);
            rect.Transform.LocalScale = new Vector3(s, s, 1f);
            angle += 1500f * (t / flight) * (t / flight) * Time.DeltaTime;
            rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(0f, 0f, -1f), angle * MathF.PI / 180f);
            rect.Pivot = new Vector2(QuadInOut(2f * t, 0.5f, 0f, flight), QuadInOut(2f * t, 0.5f, -0.9f, flight));
            if (!panelShown && t / flight > 0.7f)
            {
                panelShown = true;
                ShowTempPanel(60f);
                rect.Transform.SetAsLastSibling();
            }
            yield return null;
        }
        if (id != framedImageAnimationID) yield break;
        if (!panelShown) ShowTempPanel(60f);
        var raw = rect.GameObject.GetComponentInChildren<RawImage>(true);
        rect.GameObject.SetActive(false);
        faderImage?.GameObject.SetActive(false);
        yield return new WaitForSeconds(0.1f);
        if (animatingIconRect is { } icon)
        {
            for (float t = 0f; t < 0.05f; t += Time.DeltaTime)
            {
                float k = 1f + 0.2f * Tween.QuadOut(t, 0f, 1f, 0.05f);
                icon.Transform.LocalScale = new Vector3(k, k, 1f);
                yield return null;
            }
            for (float t = 0f; t < 0.2f; t += Time.DeltaTime)
            {
                float k = 1.2f - 0.2f * Tween.QuadIn(t, 0f, 1f, 0.2f);
                icon.Transform.LocalScale = new Vector3(k, k, 1f);
                yield return null;
            }
            icon.Transform.LocalScale = Vector3.One;
        }
        if (raw?.Texture is { } shown)
        {
            raw.Texture = null;
            Destroy(shown);
        }
    }

    private void ShowTempPanel(float seconds)
    {
        if (tempMenuAndGalleryPanel is null) return;
        tempMenuAndGalleryPanel.GameObject.SetActive(true);
        tempPanelHideAt = Time.GameTime + seconds;
    }

    public void ShowScissorsHandle(float radius)
    {
        if (scissorsHandle is null) return;
        scissorsHandle.GameObject.SetActive(true);
        scissorsHandle.Transform.SetAsFirstSibling();
        scissorsHandle.SizeDelta = new Vector2(2f * radius, 2f * radius);
        scissorsHandle.Transform.LocalScale = Vector3.Zero;
    }

    public void UpdateScissorsHandle(Vector2 screenPos)
    {
        if (scissorsHandle is not null) scissorsHandle.AnchoredPosition = screenPos * canvasScale;
    }

    public void ScissorsHandlePickedUp() => StartCoroutine(ScissorsHandleScaleTo(0f));

    public void ScissorsHandleIdle() => StartCoroutine(ScissorsHandleIdleAnimation());

    public void HideScissorsHandle()
    {
        scissorsHandle?.GameObject.SetActive(false);
        scissorsAnimID++;
    }

    public IEnumerator ScissorsHandleScaleTo(float target)
    {
        int id = ++scissorsAnimID;
        if (scissorsHandle is null) yield break;
        scissorsHandle.GameObject.SetActive(true);
        var from = new Vector2(scissorsHandle.Transform.LocalScale.X, scissorsHandle.Transform.LocalScale.Y);
        var change = new Vector2(target, target) - from;
        float duration = MathF.Min(change.Length(), 0.2f);
        for (float t = 0f; t < duration && id == scissorsAnimID; t += Time.DeltaTime)
        {
            var s = from + change * Tween.QuadOut(t, 0f, 1f, duration);
            scissorsHandle.Transform.LocalScale = new Vector3(s, 1f);
            yield return null;
        }
        if (id == scissorsAnimID) scissorsHandle.Transform.LocalScale = new Vector3(target, target, 1f);
    }

    /// <summary>The handle waits at the line's end, breathing between 0.9 and 1.1.</summary>
    public IEnumerator ScissorsHandleIdleAnimation()
    {
        int id = ++scissorsAnimID;
        if (scissorsHandle is null) yield break;
        float target = 1.1f;
        while (id == scissorsAnimID)
        {
            var from = new Vector2(scissorsHandle.Transform.LocalScale.X, scissorsHandle.Transform.LocalScale.Y);
            var change = new Vector2(target, target) - from;
            float duration = MathF.Min(2f * change.Length(), 0.4f);
            for (float t = 0f; t < duration && id == scissorsAnimID; t += Time.DeltaTime)
            {
                var s = new Vector2(QuadInOut(t, from.X, change.X, duration), QuadInOut(t, from.Y, change.Y, duration));
                scissorsHandle.Transform.LocalScale = new Vector3(s, 1f);
                yield return null;
            }
            if (id != scissorsAnimID) yield break;
            scissorsHandle.Transform.LocalScale = new Vector3(target, target, 1f);
            target = target > 1f ? 0.9f : 1.1f;
            if (duration <= 0f) yield return null;
        }
    }
}
