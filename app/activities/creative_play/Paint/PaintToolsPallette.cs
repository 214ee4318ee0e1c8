using System.Collections;
using System.Globalization;
using System.Numerics;
using Tallowick.Core;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.App.Core.Painting;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.CreativePlay;

/// <summary>
/// The paint panel: a row of paint blobs (one colour on at a time), the brush, the crayon and the undo button. It hands
/// the chosen way of painting to the tool machine: brush or crayon with the chosen colour, the finger when a colour is
/// touched with no tool chosen (or the chosen tool is tapped again), and the move tool when the finger's colour is
/// switched off. It is the tool menu's paint area (<see cref="IPaintArea"/>): built under
/// <see cref="UIMenu.paintPanelRect"/>, opened through <see cref="OpenPaintArea"/>, slid with <see cref="Show"/> and
/// <see cref="Hide"/>.
/// </summary>
public sealed class PaintToolsPallette : Behaviour, IPaintArea
{
    public enum PaintTool { None = 0, Brush = 1, Crayon = 2, Finger = 3 }

    public const string BrushSelectSound = "BrushTappedToSelect";
    public const string BrushUnselectSound = "BrushTappedToUnselect";
    public const string CrayonSelectSound = "CrayonTappedToSelect";
    public const string CrayonUnselectSound = "CrayonTappedToUnselect";
    public const string BlobSelectSound = "PaintBlobSelect";
    public const float SelectedBlobScale = 1.2f;

    private static readonly AppSlot<PaintPallette?> Palette = new(null);

    /// <summary>The paint palette the next <see cref="Init"/> reads (set by the scene controller; kept across scenes).</summary>
    public static PaintPallette? paintPallette { get => Palette.Value; set => Palette.Value = value; }

    public bool oneColorForBothTools = true;
    public RectTransform? rect;
    public RectTransform? tapGestureCatcherRect;
    public Button? undoButton;
    public RectTransform? undoTapAreaRect;
    public Button? brushButton;
    public RectTransform? brushTapAreaRect;
    public Button? crayonButton;
    public RectTransform? crayonTapAreaRect;
    public RectTransform? brushRect;
    public Image? brushColorImage;
    public RectTransform? crayonRect;
    public Image? crayonColorImage;
    public PaintTool initTool = PaintTool.None;
    public PaintTool currentTool;
    public int currentColorIndex;
    public GameObject? colorSwatchPrefab;
    public Texture2D?[] paintBlobSprites = Array.Empty<Texture2D?>();
    public Texture2D?[] paintBlobGlossSprites = Array.Empty<Texture2D?>();
    public Color[] colors = Array.Empty<Color>();
    public readonly Dictionary<RectTransform, int> animateIDs = new();
    public int[] swatchAnimationScaleIDs = Array.Empty<int>();
    public Toggle?[] swatchToggles = Array.Empty<Toggle?>();
    public ToggleGroup? swatchToggleGroup;
    public Color brushColor;
    public Color crayonColor;
    public int brushColorIndex;
    public int crayonColorIndex;
    public Texture2D? brushBrushTexture;
    public Texture2D? crayonBrushTexture;
    public float brushWidth = 1f;
    public float crayonWidth = 0.2f;
    public float smudgeWidth = 1.5f;
    public RectTransform? scissorsButtonRect;
    public LinkedList<PaintToolState.BrushStroke>? brushStrokes;
    public Vector2 brushUpPos = new(9, 25);
    public Vector2 brushDownPos = Vector2.Zero;
    public Vector2 crayonUpPos = new(11, 32);
    public Vector2 crayonDownPos = Vector2.Zero;
    public int initialBlobAnimationCount;
    public bool initialBlobAnimationDone;
    public int prevBrushstrokesCount = -1;
    public int hideShowID;

    public static PaintToolsPallette? Instance => AppRuntimeContext.CurrentOrNull?.GetInstance<PaintToolsPallette>();

    /// <summary>True once <see cref="Init"/> has built the blobs.</summary>
    public bool Initialised => colors.Length > 0 && swatchToggles.Length == colors.Length;

    protected override void Awake()
    {
        this.App().SetInstance(this);
        this.App().SetInstance<IPaintArea>(this);
    }

    protected override void OnDestroy()
    {
        this.App().ClearInstance(this);
        this.App().ClearInstance<IPaintArea>(this);
    }

    bool IPaintArea.IsReady => Initialised;

    void IPaintArea.SelectBrush() => OpenPaintArea(true);

    void IPaintArea.ReapplyTool() => OpenPaintArea(false);

    private StatePatternTools? Tools => this.App().GetInstance<StatePatternTools>();

    private CollageCanvas? Canvas => this.App().GetInstance<CollageCanvas>();

    private static Color ColourAt(Color[] list, int i) => list.Length == 0 ? Color.White : list[Math.Clamp(i, 0, list.Length - 1)];

    /// <summary>Builds one blob per colour from the palette and takes the initial tool.</summary>
    public void Init()
    {
        AdaptToXWideScreen();
        var palette = paintPallette;
        if (palette is null || palette.colors.Length == 0)
        {
            Log.Error("PaintToolsPallette::Init - there is no paint palette");
            return;
        }
        colors = (Color[])palette.colors.Clone();
        paintBlobSprites = palette.paintBlobSprites;
        paintBlobGlossSprites = palette.paintBlobGlossSprites;
        brushBrushTexture = PaintPanel.StrokeTexture(palette.brushBrushTexture, BrushTextures.Kind.Brush, 1);
        crayonBrushTexture = PaintPanel.StrokeTexture(palette.crayonBrushTexture, BrushTextures.Kind.Crayon, 2);
        brushWidth = palette.brushWidth;
        crayonWidth = palette.crayonWidth;
        currentTool = initTool;
        var template = colorSwatchPrefab;
        swatchToggleGroup = template?.GetComponent<Toggle>()?.Group;
        swatchToggles = new Toggle?[colors.Length];
        swatchAnimationScaleIDs = new int[colors.Length];
        if (template is not null)
            for (int i = 0; i < colors.Length; i++)
            {
                var blob = GameObject.Instantiate(template, template.Transform.Parent, false);
                blob.Name = "PaintBlob_" + i.ToString(CultureInfo.InvariantCulture);
                if (blob.GetComponent<Image>() is { } image)
                {
                    if (paintBlobSprites.Length > 0 && paintBlobSprites[i % paintBlobSprites.Length] is { } tex) image.Sprite = Sprite.Create(tex);
                    image.Color = colors[i];
                }
                if (blob.Transform.ChildCount > 0 && blob.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } gloss
                    && paintBlobGlossSprites.Length > 0 && paintBlobGlossSprites[i % paintBlobGlossSprites.Length] is { } glossTex)
                {
                    gloss.Sprite = Sprite.Create(glossTex);
                    gloss.Color = Color.White;
                }
                var toggle = blob.GetComponent<Toggle>();
                if (toggle is not null)
                {
                    int index = i;
                    toggle.Group = swatchToggleGroup;
                    toggle.OnValueChanged.AddListener(_ => SwatchToggleValueChanged(index));
                }
                swatchToggles[i] = toggle;
            }
        brushColor = crayonColor = ColourAt(colors, 1);
        brushColorIndex = crayonColorIndex = Math.Min(1, colors.Length - 1);
        if (brushColorImage is not null) brushColorImage.Color = brushColor;
        if (crayonColorImage is not null) crayonColorImage.Color = crayonColor;
        SetCurrentToolState();
        if (template.Exists()) Destroy(template);
        colorSwatchPrefab = null;
        brushStrokes = Canvas?.brushStrokes;
    }

    /// <summary>
    /// The panel keeps clear of the corners: on screens more than twice as wide as high 340 units on the left and 250 on
    /// the right, otherwise room for the back button on the left and a small margin on the right. A panel wider than
    /// the room left is made smaller as a whole; it stays in the middle when it fits there.
    /// </summary>
    public void AdaptToXWideScreen()
    {
        if (rect is null || Screen.Height <= 0) return;
        float width = UIMenu.canvasSize.X;
        bool xWide = (float)Screen.Width / Screen.Height > 2f;
        float left = xWide ? 340f : PaintPanel.LeftRoom, right = xWide ? 250f : PaintPanel.RightRoom;
        if (rect.AnchorMin.X != rect.AnchorMax.X)
        {
            rect.OffsetMin = new Vector2(left, rect.OffsetMin.Y);
            rect.OffsetMax = new Vector2(-right, rect.OffsetMax.Y);
            return;
        }
        float room = MathF.Max(1f, width - left - right);
        float scale = MathF.Min(1f, room / MathF.Max(1f, rect.SizeDelta.X));
        rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
        // The panel's centre from the canvas's centre: 0 when it fits there, else pushed into the room.
        float half = rect.SizeDelta.X * scale / 2f;
        float lo = left - width / 2f + half, hi = width / 2f - right - half;
        float x = lo > hi ? (lo + hi) / 2f : Math.Clamp(0f, lo, hi);
        rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
    }

    /// <summary>Places the tool icons and selects the swatch of <see cref="currentTool"/>.</summary>
    public void SetCurrentToolState()
    {
        brushStrokes = Canvas?.brushStrokes;
        if (currentTool == PaintTool.Brush)
        {
            Place(brushRect, brushDownPos);
            SelectSwatch(brushColorIndex);
        }
        else Place(brushRect, brushUpPos);
        if (currentTool == PaintTool.Crayon)
        {
            Place(crayonRect, crayonDownPos);
            SelectSwatch(crayonColorIndex);
        }
        else Place(crayonRect, crayonUpPos);
        if (currentTool == PaintTool.Finger)
        {
            SelectSwatch(brushColorIndex);
            if (swatchToggleGroup is not null) swatchToggleGroup.AllowSwitchOff = true;
        }
    }

    private static void Place(RectTransform? r, Vector2 position)
    {
        if (r is not null) r.AnchoredPosition = position;
    }

    /// <summary>
    /// The tool menu's way into the paint area: re-applies the tool in use (the brush when the activity starts there)
    /// and slides the panel in.
    /// </summary>
    public void OpenPaintArea(bool atStart)
    {
        SetCurrentToolState();
        SelectPaintTool(atStart ? PaintTool.Brush : currentTool);
        Show();
    }

    /// <summary>Switches every blob off, then blob <paramref name="swatchIndex"/> on (an index out of range leaves all off).</summary>
    public void SelectSwatch(int swatchIndex)
    {
        Log.Info("SelectSwatch(" + swatchIndex.ToString(CultureInfo.InvariantCulture) + ")");
        currentColorIndex = swatchIndex;
        if (swatchToggleGroup is not null) swatchToggleGroup.AllowSwitchOff = true;
        foreach (var t in swatchToggles)
            if (t is not null) t.IsOn = false;
        if (swatchIndex >= 0 && swatchIndex < swatchToggles.Length && swatchToggles[swatchIndex] is { } on)
        {
            on.IsOn = true;
            if (swatchToggleGroup is not null) swatchToggleGroup.AllowSwitchOff = false;
        }
    }

    /// <summary>Does nothing: a blob's touch reaches the panel through its toggle.</summary>
    public void ColorSwatchTapped() { }

    private bool IsOn(int i) => i >= 0 && i < swatchToggles.Length && swatchToggles[i] is { IsOn: true };

    public void SwatchToggleValueChanged(int i)
    {
        Log.Info("SwatchToggleValueChanged[" + i.ToString(CultureInfo.InvariantCulture) + "]");
        var colour = ColourAt(colors, i);
        if (oneColorForBothTools)
        {
            if (brushColorImage is not null) brushColorImage.Color = colour;
            brushColorIndex = i;
            brushColor = colour;
            if (crayonColorImage is not null) crayonColorImage.Color = colour;
            crayonColorIndex = i;
            crayonColor = colour;
        }
        else if (currentTool == PaintTool.Brush)
        {
            if (brushColorImage is not null) brushColorImage.Color = colour;
            brushColorIndex = i;
            brushColor = colour;
        }
        else if (currentTool == PaintTool.Crayon)
        {
            if (crayonColorImage is not null) crayonColorImage.Color = colour;
            crayonColorIndex = i;
            crayonColor = colour;
        }
        else if (currentTool == PaintTool.Finger) brushColor = colour;
        bool on = IsOn(i);
        if (on && Tools is { } tools) tools.brushColor = colour;
        if (currentTool == PaintTool.None && on) SelectPaintTool(PaintTool.Finger);
        if (currentTool == PaintTool.Finger && !on) SelectPaintTool(PaintTool.None);
        if (i >= 0 && i < swatchToggles.Length) StartCoroutine(AnimateToggleScale(i, on ? SelectedBlobScale : 1f));
    }

    /// <summary>Hands the way of painting to the tool machine.</summary>
    public void SelectPaintTool(PaintTool paintTool)
    {
        currentTool = paintTool;
        if (Tools is not { } tools) return;
        switch (paintTool)
        {
            case PaintTool.Brush: PaintToolState.Choose(tools, Velk.CreativePlay.PaintTool.Brush, ColourAt(colors, brushColorIndex), brushBrushTexture, brushWidth); break;
            case PaintTool.Crayon: PaintToolState.Choose(tools, Velk.CreativePlay.PaintTool.Crayon, ColourAt(colors, crayonColorIndex), crayonBrushTexture, crayonWidth); break;
            case PaintTool.Finger: PaintToolState.Choose(tools, Velk.CreativePlay.PaintTool.Finger, ColourAt(colors, brushColorIndex), null, smudgeWidth); break;
            default: PaintToolState.Choose(tools, Velk.CreativePlay.PaintTool.None, tools.brushColor, null, 0f); break;
        }
    }

    private void Play(string sound) => AudioManager.In(this.App())?.PlayOneShot(sound);

    public void BrushTapped()
    {
        Log.Info("BrushTapped()");
        if (crayonRect is not null) StartCoroutine(Animate(crayonRect, crayonUpPos));
        if (currentTool == PaintTool.Brush)
        {
            if (brushRect is not null) StartCoroutine(Animate(brushRect, brushUpPos));
            SelectPaintTool(PaintTool.Finger);
            if (swatchToggleGroup is not null) swatchToggleGroup.AllowSwitchOff = true;
            Play(BrushUnselectSound);
        }
        else
        {
            if (brushRect is not null) StartCoroutine(Animate(brushRect, brushDownPos));
            SelectPaintTool(PaintTool.Brush);
            SelectSwatch(brushColorIndex);
            Play(BrushSelectSound);
        }
    }

    public void CrayonTapped()
    {
        Log.Info("CrayonTapped()");
        if (brushRect is not null) StartCoroutine(Animate(brushRect, brushUpPos));
        if (currentTool == PaintTool.Crayon)
        {
            if (crayonRect is not null) StartCoroutine(Animate(crayonRect, crayonUpPos));
            SelectPaintTool(PaintTool.Finger);
            if (swatchToggleGroup is not null) swatchToggleGroup.AllowSwitchOff = true;
            Play(CrayonUnselectSound);
        }
        else
        {
            if (crayonRect is not null) StartCoroutine(Animate(crayonRect, crayonDownPos));
            SelectPaintTool(PaintTool.Crayon);
            SelectSwatch(crayonColorIndex);
            Play(CrayonSelectSound);
        }
    }

    /// <summary>Takes back the newest stroke (also from the glued strokes) and deletes it.</summary>
    public void UndoButtonTapped() => PaintToolState.UndoLast(brushStrokes, Canvas);

    protected override void Update()
    {
        if (brushStrokes is null) return;
        int count = brushStrokes.Count;
        if (count == prevBrushstrokesCount) return;
        if (undoButton is not null) undoButton.Interactable = count > 0;
        prevBrushstrokesCount = count;
    }

    public void Show() => StartCoroutine(YPosAnimation(0f));

    public void Hide() => StartCoroutine(YPosAnimation((rect?.Rect.Height ?? 0f) - 15f));

    private static float EaseOut(float start, float change, float u) => start - change * u * (u - 2f);

    /// <summary>Moves an icon to <paramref name="target"/> with an ease-out, 0.01 s per unit of distance.</summary>
    public IEnumerator Animate(RectTransform target, Vector2 position)
    {
        animateIDs.TryGetValue(target, out int id);
        animateIDs[target] = ++id;
        var start = target.AnchoredPosition;
        float duration = Vector2.Distance(start, position) * 0.01f;
        for (float elapsed = 0f; elapsed < duration && animateIDs[target] == id; elapsed += Time.DeltaTime)
        {
            float u = elapsed / duration;
            target.AnchoredPosition = start + (position - start) * Math.Clamp(-u * (u - 2f), 0f, 1f);
            yield return null;
        }
        if (animateIDs[target] == id) target.AnchoredPosition = position;
    }

    /// <summary>Grows blob <paramref name="i"/> to <paramref name="scale"/> in 0.1 s; the first three changes are silent.</summary>
    public IEnumerator AnimateToggleScale(int i, float scale)
    {
        var blob = swatchToggles[i]?.Transform;
        if (blob is null) yield break;
        if (initialBlobAnimationDone)
        {
            if (scale == SelectedBlobScale && blob.LocalScale.X != SelectedBlobScale) Play(BlobSelectSound);
        }
        else if (++initialBlobAnimationCount >= 3) initialBlobAnimationDone = true;
        int id = ++swatchAnimationScaleIDs[i];
        var start = blob.LocalScale;
        var target = new Vector3(scale, scale, scale);
        for (float elapsed = 0f; elapsed < 0.1f && swatchAnimationScaleIDs[i] == id; elapsed += Time.DeltaTime)
        {
            blob.LocalScale = start + (target - start) * Math.Clamp(elapsed / 0.1f, 0f, 1f);
            yield return null;
        }
        if (swatchAnimationScaleIDs[i] == id) blob.LocalScale = target;
    }

    /// <summary>Slides the panel to <paramref name="targetY"/> (ease-out, 0.01 s per unit); the touch catcher's inset follows.</summary>
    public IEnumerator YPosAnimation(float targetY)
    {
        int id = ++hideShowID;
        if (rect is null) yield break;
        float start = rect.AnchoredPosition.Y, change = targetY - start;
        float duration = MathF.Abs(change) * 0.01f;
        float catcherStart = tapGestureCatcherRect?.OffsetMin.Y ?? 0f, catcherTarget = targetY * -0.167f;
        for (float elapsed = 0f; elapsed < duration && hideShowID == id; elapsed += Time.DeltaTime)
        {
            float u = elapsed / duration;
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, EaseOut(start, change, u));
            if (tapGestureCatcherRect is not null) tapGestureCatcherRect.OffsetMin = new Vector2(0f, catcherStart + (catcherTarget - catcherStart) * u);
            yield return null;
        }
        if (hideShowID != id) yield break;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, targetY);
        if (tapGestureCatcherRect is not null) tapGestureCatcherRect.OffsetMin = new Vector2(0f, catcherTarget);
    }
}
