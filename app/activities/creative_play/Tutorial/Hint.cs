using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.CreativePlay;

/// <summary>
/// The tutorial's animated hand on the creative-play UI canvas: it slides in and taps a control (the hand presses, a
/// ring pulses under the fingertip), or presses and traces a line. Positions are canvas units from the canvas's
/// bottom-left corner. Nothing shows while another menu covers the activity. Each animation step checks its
/// generation number, so a newer animation, or <see cref="HideHint"/>, stops an older one at its next step.
/// </summary>
public sealed class Hint : Behaviour
{
    public static readonly Vector2 OffScreen = new(0f, -100f);

    public Image? handUpImage;
    public Image? hnadDownImage;
    public Image? tapRingImage;
    /// <summary>While any of these is active, no hint is shown.</summary>
    public GameObject?[] conflictingUI = Array.Empty<GameObject?>();
    public RectTransform? rect;
    /// <summary>Trace speed in canvas units per second.</summary>
    public float traceSpeed = 1f;
    public Color ringColor = Color.White;
    public GameObject? mainCamGO;
    public int hintAnimID;
    public int animateRingID;
    /// <summary>The hand pictures: pointing up, and reaching down from above for targets near the bottom edge.</summary>
    public Sprite? handUpSprite, handDownSprite, handUpFromAboveSprite, handDownFromAboveSprite;
    /// <summary>Targets below this share of the canvas height are tapped from above.</summary>
    public float fromAboveBelow = 0.3f;
    /// <summary>The fingertip in the hand pictures (unit coordinates, pointing up).</summary>
    public Vector2 fingertip = new(0.5f, 1f);

    public static Hint? Instance => AppRuntimeContext.CurrentOrNull?.GetInstance<Hint>();

    protected override void Awake()
    {
        this.App().SetInstance(this);
        rect = GameObject.GetComponent<RectTransform>();
        if (tapRingImage is not null) ringColor = tapRingImage.Color;
    }

    protected override void OnDestroy() => this.App().ClearInstance(this);

    protected override void OnEnable() => Transform.SetAsLastSibling();

    protected override void Start()
    {
        GameObject.SetActive(false);
        mainCamGO = MainCamera.Existing?.GameObject;
    }

    /// <summary>True while the main camera is off or a conflicting menu is open.</summary>
    public bool OtherUIMenuOpened()
    {
        if (mainCamGO is not null && !mainCamGO.ActiveInHierarchy) return true;
        foreach (var go in conflictingUI)
            if (go.Exists() && go!.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>Stops every running hand animation at its next step and puts the hand off screen.</summary>
    public void HideHint()
    {
        hintAnimID++;
        if (rect is not null) rect.AnchoredPosition = OffScreen;
    }

    /// <summary>The hand taps at a canvas position.</summary>
    public void DoTapHint(float x, float y)
    {
        Log.Warning("DoTapHint");
        if (OtherUIMenuOpened()) return;
        GameObject.SetActive(true);
        StartCoroutine(TapAnimation(new Vector2(x, y)));
    }

    /// <summary>
    /// The hand traces the polyline of <paramref name="worldVerts"/> (template vertices, scaled and moved as the
    /// template is drawn); returns how long the trace takes, or 5 when another menu is open.
    /// </summary>
    public float DoTraceHint(Vector3[] worldVerts, float scaleMultiplier, Vector2 posOffset)
    {
        if (OtherUIMenuOpened()) return 5f;
        GameObject.SetActive(true);
        var cam = MainCamera.Existing?.mainCamera;
        var points = new Vector2[worldVerts.Length];
        for (int i = 0; i < worldVerts.Length; i++)
        {
            var v = worldVerts[i];
            var world = new Vector3(posOffset.X + v.X * scaleMultiplier, posOffset.Y + v.Y * scaleMultiplier, v.Z * scaleMultiplier);
            var screen = cam is null ? world : cam.WorldToScreenPoint(world);
            points[i] = new Vector2(screen.X, screen.Y) * UIMenu.canvasScale;
        }
        StartCoroutine(TraceAnimation(points));
        return Geometry.GetLineLength(points, forceClose: false) / traceSpeed;
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image is not null) image.Color = new Color(1f, 1f, 1f, alpha);
    }

    private static void Show(Image? image, bool shown)
    {
        image?.GameObject.SetActive(shown);
        if (shown) SetAlpha(image, 1f);
    }

    private void Place(Vector2 p)
    {
        if (rect is not null) rect.AnchoredPosition = p;
    }

    private IEnumerator Fade(int id, float from, float to, float duration)
    {
        for (float t = 0f; t < duration; t += Time.DeltaTime)
        {
            if (id != hintAnimID) yield break;
            SetAlpha(handUpImage, from + (to - from) * t / duration);
            yield return null;
        }
    }

    /// <summary>Turns the hand to point up, or down from above, with the fingertip on the rectangle's position.</summary>
    private void Orient(bool fromAbove)
    {
        var pivot = fromAbove ? new Vector2(fingertip.X, 1f - fingertip.Y) : fingertip;
        foreach (var (image, up, down) in new[] { (handUpImage, handUpSprite, handUpFromAboveSprite), (hnadDownImage, handDownSprite, handDownFromAboveSprite) })
        {
            if (image is null) continue;
            if ((fromAbove ? down : up) is { } sprite) image.Sprite = sprite;
            image.RectTransform.Pivot = pivot;
            image.RectTransform.AnchoredPosition = Vector2.Zero;
        }
    }

    private IEnumerator TapAnimation(Vector2 p)
    {
        int id = ++hintAnimID;
        Transform.SetAsLastSibling();
        bool fromAbove = p.Y < fromAboveBelow * UIMenu.CanvasHeight && (handUpFromAboveSprite is not null || handDownFromAboveSprite is not null);
        Orient(fromAbove);
        Show(handUpImage, true);
        Show(hnadDownImage, false);
        var from = p + new Vector2(0f, fromAbove ? 80f : -80f);
        for (float t = 0f; t < 0.6f; t += Time.DeltaTime)
        {
            if (id != hintAnimID) yield break;
            Place(from + (p - from) * Tween.QuadOut(t, 0f, 1f, 0.6f));
            SetAlpha(handUpImage, t / 0.6f);
            yield return null;
        }
        if (id != hintAnimID) yield break;
        Place(p);
        SetAlpha(handUpImage, 1f);
        yield return new WaitForSeconds(0.6f);
        if (id != hintAnimID) yield break;
        Show(hnadDownImage, true);
        Show(handUpImage, false);
        StartCoroutine(RingPulse());
        yield return new WaitForSeconds(0.3f);
        if (id != hintAnimID) yield break;
        Show(hnadDownImage, false);
        Show(handUpImage, true);
        yield return new WaitForSeconds(1f);
        yield return Fade(id, 1f, 0f, 1f);
        if (id != hintAnimID) yield break;
        Show(handUpImage, false);
        GameObject.SetActive(false);
    }

    private IEnumerator RingPulse()
    {
        int id = ++animateRingID;
        if (tapRingImage is null) yield break;
        tapRingImage.GameObject.SetActive(true);
        var clear = ringColor with { A = 0f };
        for (float t = 0f; t < 0.6f; t += Time.DeltaTime)
        {
            if (id != animateRingID) yield break;
            float e = Tween.CubicOut(t, 0f, 1f, 0.6f);
            tapRingImage.Transform.LocalScale = new Vector3(1.5f * e, 1.5f * e, 1f);
            tapRingImage.Color = Color.Lerp(ringColor, clear, e);
            yield return null;
        }
        if (id == animateRingID) tapRingImage.GameObject.SetActive(false);
    }

    private IEnumerator TraceAnimation(Vector2[] points)
    {
        int id = ++hintAnimID;
        if (points.Length == 0) yield break;
        Orient(fromAbove: false);
        Show(handUpImage, true);
        Show(hnadDownImage, false);
        Place(points[0]);
        yield return Fade(id, 0f, 1f, 0.6f);
        if (id != hintAnimID) yield break;
        SetAlpha(handUpImage, 1f);
        yield return new WaitForSeconds(0.6f);
        if (id != hintAnimID) yield break;
        Show(hnadDownImage, true);
        Show(handUpImage, false);
        yield return new WaitForSeconds(0.2f);
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            float duration = Vector2.Distance(a, b) / traceSpeed;
            for (float t = 0f; t < duration; t += Time.DeltaTime)
            {
                if (id != hintAnimID) yield break;
                Place(a + (b - a) * Math.Clamp(t / duration, 0f, 1f));
                yield return null;
            }
        }
        if (id != hintAnimID) yield break;
        Place(points[^1]);
        yield return new WaitForSeconds(0.2f);
        if (id != hintAnimID) yield break;
        Show(hnadDownImage, false);
        Show(handUpImage, true);
        yield return Fade(id, 1f, 0f, 1f);
        if (id != hintAnimID) yield break;
        Show(handUpImage, false);
        GameObject.SetActive(false);
    }
}
