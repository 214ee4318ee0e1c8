using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// The tab in the top corner that switches between the tissues (cutting) and the paints: the tissue row slides out to
/// the left and the paint panel in from the right, or back. Entering the paints re-applies the way of painting
/// (<see cref="PaintToolsPallette.OpenPaintArea"/>); leaving them returns to the move tool.
/// </summary>
public sealed class PaintAreaTab : Behaviour
{
    /// <summary>Seconds per canvas unit of the panels' slide.</summary>
    public const float SlideSecondsPerUnit = 0.00075f;

    public RectTransform? tissuePanel;
    public RectTransform? paintPanel;
    public Image? icon;
    public Texture2D? paintIcon;
    public Texture2D? tissueIcon;
    public bool inPaintArea;
    /// <summary>The first opening chooses the brush; later ones re-apply the way of painting in use.</summary>
    public bool openedOnce;

    private Vector2 tissueHome, paintHome;
    private int transitionID;

    private float CanvasWidth => Transform.Parent?.GameObject.GetComponent<RectTransform>()?.Rect.Width ?? 1366f;

    protected override void Start()
    {
        tissueHome = tissuePanel?.AnchoredPosition ?? Vector2.Zero;
        paintHome = paintPanel?.AnchoredPosition ?? Vector2.Zero;
        if (paintPanel is not null) paintPanel.AnchoredPosition = paintHome + new Vector2(CanvasWidth, 0f);
        ShowIcon();
    }

    private void ShowIcon()
    {
        var tex = inPaintArea ? tissueIcon : paintIcon;
        if (icon is not null && tex is not null) icon.Sprite = Sprite.Create(tex);
    }

    /// <summary>Bound to the tab's button.</summary>
    public void Tapped()
    {
        AudioManager.Instance?.PlayOneShot("ButtonTapGeneric");
        if (inPaintArea) ToScissors();
        else ToPaint();
    }

    public void ToPaint()
    {
        inPaintArea = true;
        ShowIcon();
        this.App().GetInstance<PaintToolsPallette>()?.OpenPaintArea(!openedOnce);
        openedOnce = true;
        StartCoroutine(Slide(paintHome, tissueHome - new Vector2(CanvasWidth, 0f)));
    }

    public void ToScissors()
    {
        inPaintArea = false;
        ShowIcon();
        if (this.App().GetInstance<StatePatternTools>() is { } tools) tools.ChangeState(tools.moveToolState);
        StartCoroutine(Slide(paintHome + new Vector2(CanvasWidth, 0f), tissueHome));
    }

    private static void SetX(RectTransform r, float x) => r.AnchoredPosition = new Vector2(x, r.AnchoredPosition.Y);

    private IEnumerator Slide(Vector2 paintTarget, Vector2 tissueTarget)
    {
        int id = ++transitionID;
        if (paintPanel is null || tissuePanel is null) yield break;
        // Only x: the paint panel's own slide up and down keeps y.
        float paintStart = paintPanel.AnchoredPosition.X, tissueStart = tissuePanel.AnchoredPosition.X;
        float duration = MathF.Abs(paintTarget.X - paintStart) * SlideSecondsPerUnit;
        for (float elapsed = 0f; elapsed < duration && id == transitionID; elapsed += Time.DeltaTime)
        {
            float u = elapsed / duration, k = -u * (u - 2f);
            SetX(paintPanel, paintStart + (paintTarget.X - paintStart) * k);
            SetX(tissuePanel, tissueStart + (tissueTarget.X - tissueStart) * k);
            yield return null;
        }
        if (id != transitionID) yield break;
        SetX(paintPanel, paintTarget.X);
        SetX(tissuePanel, tissueTarget.X);
    }
}
