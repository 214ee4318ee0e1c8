using System.Collections;
using System.Globalization;
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;
using Wumblet.App.Activities.CreativePlay;

namespace Velk.CreativePlay;

/// <summary>
/// The tissue palette: a strip of bookmarks along the top of the screen that scrolls sideways, the bookmarks that
/// scroll out of view piling up as slivers at the edges. A tap on a bookmark, or pulling it down, drops its tissue
/// sheet over the screen (a quick flick up, or letting go high up, sends it back); after a cut the strip slides in.
/// </summary>
public sealed class PalletteScroll : Behaviour
{
    public const float BookmarkHeight = 83f;
    public const float DecideTravel = 30f;
    public const string HangingSheetName = "Tissue";

    public ScrollRect? scrollRect;
    public float spacing = -6f;
    public float prefferedElementSize = 106f;
    public GameObject? scrollingElementPrefab;
    public GameObject? tissueGapObscurerPrefab;
    public Texture2D?[] tissues = Array.Empty<Texture2D?>();
    public RectTransform?[] scrollingElements = Array.Empty<RectTransform?>();
    public RectTransform? contentRect;
    public RectTransform? scrollingAreaRect;
    public float wrapperWidth;
    public ICanvasCamera? cam;
    public RectTransform? canvasTrasnform;
    public float canvasScale = 1f;
    public int openTissueID;
    public int indexOfLastOpened;
    public bool showingTissue;
    public int stackedOnLeft, stackedOnRight;
    public Vector2 activePos;
    public TissuePallette? tissuePallette;
    public GameObject? tissueGapObscurer;

    public static PalletteScroll? Instance
    {
        get => AppRuntimeContext.CurrentOrNull?.GetInstance<PalletteScroll>();
    }

    /// <summary>The live instance kept by <paramref name="context"/> (an object's own app).</summary>
    public static PalletteScroll? In(AppRuntimeContext context) => context.GetInstance<PalletteScroll>();

    private RectTransform Strip => GameObject.GetComponent<RectTransform>()!;

    private int Count => scrollingElements.Length;

    private static float CanvasHeight => UIMenu.canvasSize.Y;

    protected override void Awake() => this.App().SetInstance(this);

    protected override void OnDestroy() => this.App().ClearInstance(this);

    /// <summary>Builds one bookmark per tissue of <paramref name="palette"/> and lays them out.</summary>
    public void Init(TissuePallette palette)
    {
        var strip = Strip;
        if ((float)Screen.Width / Math.Max(1, Screen.Height) > 2f)
        {
            strip.OffsetMin = new Vector2(250f, strip.OffsetMin.Y);
            strip.OffsetMax = new Vector2(-340f, strip.OffsetMax.Y);
        }
        tissuePallette = palette;
        int n = palette.sprites.Length;
        scrollingElements = new RectTransform?[n];
        tissues = new Texture2D?[n];
        if (scrollingElementPrefab is { } template)
        {
            var parent = template.Transform.Parent;
            for (int i = 0; i < n; i++)
            {
                var clone = GameObject.Instantiate(template, parent);
                clone.Name = "TissueBookmark(" + i + ")";
                clone.SetActive(true);
                scrollingElements[i] = clone.GetComponent<RectTransform>();
                if (clone.GetComponent<Image>() is { } image && palette.sprites[i] is { } tex) image.Sprite = Sprite.Create(tex);
            }
            Destroy(template);
            scrollingElementPrefab = null;
        }
        if (contentRect is not null)
            contentRect.SizeDelta = new Vector2(n * prefferedElementSize + (n - 1) * spacing, contentRect.SizeDelta.Y);
        MeasureWrapper();
        ScrollValueChanged(scrollRect?.NormalizedPosition ?? Vector2.Zero);
        cam = GameObject.GetComponentInParent<Canvas>()?.RootCanvas.EventCamera;
        canvasTrasnform = UIMenu.In(this.App())?.canvasRect;
        canvasScale = UIMenu.canvasScale;
        CollageCanvas.In(this.App())?.PoolTissueMaterials(n);
        activePos = strip.AnchoredPosition;
    }

    /// <summary>The visible width of the scroll area: the canvas width less the insets of the strip and of the area.</summary>
    private void MeasureWrapper()
    {
        var strip = Strip;
        var area = scrollingAreaRect ?? strip;
        float insets = strip.OffsetMin.X - strip.OffsetMax.X;
        if (!ReferenceEquals(area, strip)) insets += area.OffsetMin.X - area.OffsetMax.X;
        wrapperWidth = UIMenu.canvasSize.X - insets;
        measuredScreen = (Screen.Width, Screen.Height);
    }

    private (int, int) measuredScreen;

    /// <summary>Places the bookmarks for the scroll position: those scrolled out of view pile up 4 units apart at the edges.</summary>
    public void ScrollValueChanged(Vector2 normalizedScrollPos)
    {
        int n = Count;
        if (n == 0) return;
        float p = contentRect?.AnchoredPosition.X ?? 0f;
        float w = contentRect?.SizeDelta.X ?? n * prefferedElementSize + (n - 1) * spacing;
        float v = wrapperWidth;
        float s = prefferedElementSize + spacing;
        float hidden = (1f - normalizedScrollPos.X) * (w - v);
        var xs = new float[n];
        stackedOnLeft = 0;
        for (int i = 0; i < n; i++)
        {
            float x = p + s * i;
            if (i > 0 && p < 0f && x < s) x = (x + s) / 2f;
            if (x < 4f * stackedOnLeft)
            {
                x = 4f * stackedOnLeft;
                stackedOnLeft++;
            }
            xs[i] = x;
        }
        stackedOnRight = 0;
        for (int i = n - 1; i >= 0; i--)
        {
            float x = xs[i];
            if (x > v - s) x -= (hidden - s * (n - 1 - i)) / 2f;
            float limit = v + spacing - 4f * stackedOnRight;
            if (x > limit)
            {
                x = limit;
                stackedOnRight++;
            }
            xs[i] = x;
        }
        for (int i = 0; i < n; i++)
        {
            var rt = scrollingElements[i];
            if (rt is null) continue;
            rt.AnchoredPosition = new Vector2(xs[i], rt.AnchoredPosition.Y);
            float width = i < n - 1 ? xs[i + 1] - spacing - xs[i] : Math.Clamp(v - xs[i], 9f, prefferedElementSize);
            if (i < n - 1 && width == -spacing) width = 0f;
            rt.SizeDelta = new Vector2(width, BookmarkHeight);
        }
    }

    /// <summary>A touch that begins on the strip while no sheet hangs starts watching for a tap or a pull.</summary>
    protected override void Update()
    {
        // A window that changes size changes the canvas's width and scale: measure and lay out again.
        if (Count > 0 && measuredScreen != (Screen.Width, Screen.Height))
        {
            canvasScale = UIMenu.canvasScale;
            MeasureWrapper();
            ScrollValueChanged(scrollRect?.NormalizedPosition ?? Vector2.Zero);
        }
        var input = InputManager.In(this.App());
        if (input is null || input.touchCount != 1) return;
        foreach (var touch in input.touches)
        {
            // A free slot, or a finger already under way, changes nothing here: the guard against a second sheet
            // stays until the sheet has gone back or the strip has slid in again.
            if (ReferenceEquals(touch, InputManager.nullTouch) || touch.phase != TouchPhase.Began) continue;
            if (!showingTissue && ReferenceEquals(input.GetGraphicGOContainingScreenPos(touch.position), GameObject))
                StartCoroutine(TrackGesture(touch));
        }
    }

    /// <summary>Decides whether a touch on the strip is a tap on a bookmark, a pull down, or a sideways scroll.</summary>
    public IEnumerator TrackGesture(MyTouch touch)
    {
        int index = GetIndexOfTappedElement(touch.position);
        while (true)
        {
            float travel = touch.travelled * canvasScale;
            if (index >= 0 && travel > DecideTravel)
            {
                if (MathF.Abs(touch.position.X - touch.initPos.X) < -(touch.position.Y - touch.initPos.Y))
                    StartCoroutine(Pull(index, touch));
                yield break;
            }
            if (touch.phase == TouchPhase.Ended)
            {
                if (index >= 0 && travel < DecideTravel) TissueBookmarkTapped(index);
                yield break;
            }
            if (touch.phase == TouchPhase.Canceled) yield break;
            yield return null;
        }
    }

    public void TissueBookmarkTapped(int i)
    {
        if (showingTissue) return;
        AudioManager.In(this.App())?.PlayOneShot("ButtonTapGeneric");
        int n = Count;
        if (i < stackedOnLeft - 1)
        {
            var velocity = new Vector2(100f * (stackedOnLeft - i), 0f);
            Log.Info("Tapped on stacked LEFT, Vector2.right * 100f * (stackedOnLeft - i) = " + string.Create(CultureInfo.InvariantCulture, $"({velocity.X:0.0}, {velocity.Y:0.0})"));
            NudgeScroll(velocity);
        }
        else if (i > n - 1 - stackedOnRight)
        {
            Log.Info("Tapped on stacked RIGHT");
            NudgeScroll(new Vector2(-100f * (i + stackedOnRight - n), 0f));
        }
        else
        {
            UIMenu.In(this.App())?.SetUIButtonsInteractable(false);
            Log.Info("Button (" + i + ") Tapped");
            FullWidth(i);
            CreateUITissue(i);
            StartCoroutine(OpenTissue(i, -500f));
        }
    }

    private void NudgeScroll(Vector2 velocity)
    {
        if (scrollRect is null) return;
        scrollRect.HorizontalNormalizedPosition = Math.Clamp(scrollRect.HorizontalNormalizedPosition, 0.0001f, 0.9999f);
        scrollRect.Velocity = velocity;
    }

    private void FullWidth(int i)
    {
        if (scrollingElements[i] is { } rt) rt.SizeDelta = new Vector2(prefferedElementSize, BookmarkHeight);
    }

    /// <summary>The sheet hanging from bookmark <paramref name="i"/>: the size of the sheet that drops over the paper, one canvas height above it.</summary>
    public void CreateUITissue(int i)
    {
        var bookmark = scrollingElements[i];
        if (bookmark is null) return;
        if (tissueGapObscurer.Exists()) Destroy(tissueGapObscurer);
        if (tissueGapObscurerPrefab is not null)
        {
            var obscurer = GameObject.Instantiate(tissueGapObscurerPrefab, bookmark.Transform.Parent);
            obscurer.Name = "TissueGapObscurer";
            obscurer.SetActive(true);
            var ort = obscurer.GetComponent<RectTransform>()!;
            ort.AnchorMin = bookmark.AnchorMin;
            ort.AnchorMax = bookmark.AnchorMax;
            ort.Pivot = bookmark.Pivot;
            ort.AnchoredPosition = bookmark.AnchoredPosition;
            ort.SizeDelta = new Vector2(prefferedElementSize, BookmarkHeight);
            if (obscurer.GetComponent<Image>() is { } oi && bookmark.GameObject.GetComponent<Image>() is { } bi) oi.Sprite = bi.Sprite;
            tissueGapObscurer = obscurer;
        }
        bookmark.Transform.SetAsLastSibling();
        var canvasRt = canvasTrasnform ?? UIMenu.In(this.App())?.canvasRect ?? bookmark.GameObject.GetComponentInParent<Canvas>()!.RootCanvas.GameObject.GetComponent<RectTransform>()!;
        // The sheet hangs one canvas height above the place it drops to: over the paper, as the sheet lying there.
        float b = MainCamera.Existing?.mainCamera?.OrthographicSize ?? CreativePlayScene.CameraSize;
        float k = UIMenu.CanvasHeight / (2f * b);
        var (min, max) = TissuesController.SheetRect();
        var sheet = UIFactory.CreateRect(HangingSheetName, canvasRt.Transform, (max - min) * k);
        sheet.Transform.LocalPosition = Vector3.Zero;
        sheet.Transform.LocalScale = Vector3.One;
        sheet.AnchorMin = sheet.AnchorMax = new Vector2(0.5f, 0.5f);
        sheet.Pivot = new Vector2(0.5f, 0.5f);
        sheet.AnchoredPosition = (min + max) / 2f * k + new Vector2(0f, UIMenu.CanvasHeight);
        sheet.SizeDelta = (max - min) * k;
        sheet.Transform.SetParent(bookmark.Transform, true);
        var raw = sheet.GameObject.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        raw.Color = new Color(1f, 1f, 1f, TissuesController.In(this.App())?.sheetAlpha ?? TissuesController.SheetAlpha);
        if (tissues[i] is null) tissues[i] = SheetTexture(i);
        raw.UvRect = new Rect(min.X / b + 0.5f, min.Y / b + 0.5f, (max.X - min.X) / b, (max.Y - min.Y) / b);
        raw.Texture = tissues[i];
        showingTissue = true;
    }

    private Texture2D? SheetTexture(int i)
    {
        var t = tissuePallette is { } p && i < p.tissues.Length ? p.tissues[i] : null;
        if (t is not null) t.WrapMode = TextureWrapMode.Repeat;
        return t;
    }

    private void PanelsToFront()
    {
        UIMenu.In(this.App())?.tissuePanelRect?.Transform.SetAsLastSibling();
        UIMenu.In(this.App())?.paintPanelRect?.Transform.SetAsLastSibling();
    }

    /// <summary>The finger drags the bookmark down; the strip slides up by twice the drag.</summary>
    public IEnumerator Pull(int i, MyTouch touch)
    {
        Log.Info("Pulling " + i);
        FullWidth(i);
        openTissueID++;
        CreateUITissue(i);
        float time = 0f, flickSpeed = 0f;
        var previous = touch.position;
        PanelsToFront();
        UIMenu.In(this.App())?.SetUIButtonsInteractable(false);
        Log.Info(touch.phase.ToString());
        var strip = Strip;
        while (true)
        {
            if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                if (flickSpeed == 0f && time > 0f && time < 0.1f) flickSpeed = (touch.position.Y - previous.Y) / time;
                Log.Info(touch.phase.ToString());
                ReleasePull(i, touch, flickSpeed);
                yield break;
            }
            if (scrollRect is not null) scrollRect.Enabled = false;
            float b = MathF.Min((touch.position.Y - touch.initPos.Y) * canvasScale, 0f);
            strip.AnchoredPosition = new Vector2(activePos.X, -2f * b);
            if (scrollingElements[i] is { } rt) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, 3f * b);
            if (time > 0.1f)
            {
                flickSpeed = (touch.position.Y - previous.Y) * 10f;
                time -= 0.1f;
                previous = touch.position;
            }
            time += Time.DeltaTime;
            yield return null;
        }
    }

    /// <summary>A fast flick down, or letting go in the lower two thirds, drops the sheet; otherwise it goes back up.</summary>
    public void ReleasePull(int i, MyTouch touch, float flickSpeed)
    {
        Log.Info("FlickSpeed: " + flickSpeed.ToString("0.0", CultureInfo.InvariantCulture));
        if (!ReleaseOpens(flickSpeed, touch.position.Y, Screen.Height)) StartCoroutine(CloseTissue(i, flickSpeed));
        else StartCoroutine(OpenTissue(i, flickSpeed < -100f ? flickSpeed : 0f));
    }

    /// <summary>
    /// Whether a pull let go at height <paramref name="y"/> (pixels, y up) with <paramref name="flickSpeed"/> (pixels
    /// per second, negative downwards) drops the sheet: a flick down faster than 100, or a slow release in the lower
    /// two thirds of the screen.
    /// </summary>
    public static bool ReleaseOpens(float flickSpeed, float y, float screenHeight) =>
        flickSpeed < -100f || (flickSpeed <= 0f && y < 0.67f * screenHeight);

    private void Place(int i, float travel)
    {
        Strip.AnchoredPosition = new Vector2(activePos.X, Math.Clamp(-2f * travel, 0f, 2f * CanvasHeight));
        if (scrollingElements[i] is { } rt) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, Math.Clamp(3f * travel, -3f * CanvasHeight, 0f));
    }

    /// <summary>The sheet drops by itself, faster and faster, until it covers the screen; then the full-screen sheet takes over.</summary>
    public IEnumerator OpenTissue(int i, float flickSpeed)
    {
        int id = ++openTissueID;
        indexOfLastOpened = i;
        float travel = -0.5f * Strip.AnchoredPosition.Y;
        float time = 0f;
        PanelsToFront();
        AudioManager.In(this.App())?.PlayOneShot("TissueSwish");
        while (true)
        {
            if (Strip.AnchoredPosition.Y >= 2f * CanvasHeight || openTissueID != id)
            {
                if (openTissueID == id)
                {
                    TissuesController.In(this.App())?.FullScreenTissue(i);
                    scrollingElements[i]?.GameObject.SetActive(false);
                }
                yield break;
            }
            if (scrollRect is not null) scrollRect.Enabled = false;
            float speed = flickSpeed + (-5000f - flickSpeed) * Math.Clamp(time, 0f, 1f);
            travel += speed * Time.DeltaTime;
            Place(i, travel);
            time += Time.DeltaTime;
            yield return null;
        }
    }

    /// <summary>The sheet goes back up and the strip comes down to its place.</summary>
    public IEnumerator CloseTissue(int i, float flickSpeed)
    {
        openTissueID++;
        Log.Warning("CloseTissue");
        UIMenu.In(this.App())?.SetUIButtonsInteractable(true);
        scrollingElements[i]?.GameObject.SetActive(true);
        float travel = -0.5f * Strip.AnchoredPosition.Y;
        float time = 0f;
        PanelsToFront();
        while (Strip.AnchoredPosition.Y > 0f)
        {
            float speed = flickSpeed + (5000f - flickSpeed) * Math.Clamp(time, 0f, 1f);
            travel += speed * Time.DeltaTime;
            Place(i, travel);
            time += Time.DeltaTime;
            yield return null;
        }
        Place(i, 0f);
        UIMenu.In(this.App())?.SetToolButtonsActive(true);
        DestroyHangingSheet(i);
        if (tissueGapObscurer.Exists()) Destroy(tissueGapObscurer);
        tissueGapObscurer = null;
        showingTissue = false;
        if (scrollRect is not null) scrollRect.Enabled = true;
        ScrollValueChanged(scrollRect?.NormalizedPosition ?? Vector2.Zero);
        if (StatePatternTools.In(this.App()) is { } tools) tools.ChangeState(tools.moveToolState);
    }

    private void DestroyHangingSheet(int i)
    {
        if (i < 0 || i >= Count || scrollingElements[i] is not { } rt) return;
        foreach (var child in rt.Transform.Children.ToList())
            if (child.GameObject.Name == HangingSheetName) Destroy(child.GameObject);
    }

    /// <summary>The cancel button over the full-screen sheet: the sheet vanishes and the strip comes back down.</summary>
    public void CancelTissueButtonClicked(int _)
    {
        AudioManager.In(this.App())?.PlayOneShot("ButtonTapGeneric");
        StatePatternTools.In(this.App())?.ChangeState(null);
        TissuesController.In(this.App())?.StartFade(0f);
        StartCoroutine(CloseTissue(indexOfLastOpened, 0f));
    }

    /// <summary>After a cut: the bookmarks come back and the strip slides in from above.</summary>
    public void SlideInPallette()
    {
        if (scrollRect is not null) scrollRect.Enabled = true;
        ScrollValueChanged(scrollRect?.NormalizedPosition ?? Vector2.Zero);
        UIMenu.In(this.App())?.SetUIButtonsInteractable(true);
        for (int i = 0; i < Count; i++)
        {
            if (scrollingElements[i] is not { } rt || rt.GameObject.ActiveSelf) continue;
            rt.GameObject.SetActive(true);
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, 0f);
            DestroyHangingSheet(indexOfLastOpened);
            if (tissueGapObscurer.Exists()) Destroy(tissueGapObscurer);
            tissueGapObscurer = null;
        }
        StartCoroutine(AnimateSlideIn());
    }

    public IEnumerator AnimateSlideIn()
    {
        int id = ++openTissueID;
        var start = new Vector2(activePos.X, 90f);
        var target = activePos;
        var strip = Strip;
        for (float elapsed = 0f; elapsed < 0.5f; elapsed += Time.DeltaTime)
        {
            if (openTissueID != id)
            {
                showingTissue = false;
                yield break;
            }
            float u = elapsed / 0.5f;
            strip.AnchoredPosition = start + (target - start) * Math.Clamp(-u * (u - 2f), 0f, 1f);
            yield return null;
        }
        strip.AnchoredPosition = target;
        showingTissue = false;
    }

    /// <summary>The first bookmark, in index order, whose rectangle holds the screen point; −1 when none.</summary>
    public int GetIndexOfTappedElement(Vector2 screenPos)
    {
        for (int i = 0; i < Count; i++)
            if (scrollingElements[i] is { } rt && rt.GameObject.ActiveInHierarchy && RectTransformUtility.RectangleContainsScreenPoint(rt, screenPos, cam))
                return i;
        return -1;
    }

    /// <summary>A point on the strip (canvas units) for a hint hand: on the first bookmark not pressed against the left edge.</summary>
    public Vector2 GetSomePalletteTabPos()
    {
        var strip = Strip;
        int l = stackedOnLeft;
        float x = l < Count && scrollingElements[l] is { } rt
            ? rt.AnchoredPosition.X + strip.OffsetMin.X + 15f + prefferedElementSize * 0.5f
            : (scrollingElements.Length > 0 ? scrollingElements[0]?.AnchoredPosition.X ?? 0f : 0f) + strip.OffsetMin.X + 30f;
        return new Vector2(x, CanvasHeight - 55f + strip.AnchoredPosition.Y);
    }
}
