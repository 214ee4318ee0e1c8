/*
 * Lays out a centred row of buttons, one per palette sprite, and keeps the chosen index in
 * `selected`, which TemplatePieceCutter reads through `Instance` when it cuts a piece. `row` has
 * to be set before `Init` runs, or no buttons are built. Both `Init` and a button's click go
 * through `Select`, which stores the index and restyles the whole row.
 */
using System.Numerics;
using Tallowick.Core;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// The row of tissue bookmarks along the top of the craft table until the pull-down tissue palette arrives: a tap on
/// a bookmark chooses the tissue the next piece is cut from; the chosen one stands a little lower and larger.
/// </summary>
public sealed class TissueChooser : Behaviour
{
    public const float BookmarkWidth = 84f;
    public const float BookmarkHeight = 120f;
    public const float Spacing = 10f;

    public RectTransform? row;
    public readonly List<Button> bookmarks = new();
    public int selected;

    public static TissueChooser? Instance
    {
        get => AppRuntimeContext.CurrentOrNull?.GetInstance<TissueChooser>();
    }

    protected override void Awake() => this.App().SetInstance(this);

    protected override void OnDestroy() => this.App().ClearInstance(this);

    /// <summary>Builds one bookmark per tissue of <paramref name="palette"/>.</summary>
    public void Init(TissuePallette? palette)
    {
        // Clearing comes before the null check, so a repeated call never stacks rows, and a null
        // palette leaves the row empty with `selected` unchanged.
        foreach (var b in bookmarks) Destroy(b.GameObject);
        bookmarks.Clear();
        if (row is null || palette is null) return;
        int count = palette.sprites.Length;
        // Three tissues give 3 * 84 + 2 * 10 = 272, so the centres fall at x = -94, 0 and 94.
        float total = count * BookmarkWidth + (count - 1) * Spacing;
        for (int i = 0; i < count; i++)
        {
            // The click handler needs its own copy, since a captured `i` would equal `count` by
            // the time of a tap.
            int index = i;
            var rect = UIFactory.CreateRect("Tissue_" + i, row.Transform, new Vector2(BookmarkWidth, BookmarkHeight));
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.AnchoredPosition = new Vector2(-total / 2f + BookmarkWidth / 2f + i * (BookmarkWidth + Spacing), 0f);
            var image = rect.GameObject.AddComponent<Image>();
            if (palette.sprites[i] is { } tex) image.Sprite = Sprite.Create(tex);
            image.Color = Color.White;
            var button = rect.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            button.OnClick.AddListener(() => Select(index));
            bookmarks.Add(button);
        }
        // Keeps the earlier choice where the new palette still has it; the inner Max stops Clamp
        // from throwing on an empty palette.
        Select(Math.Clamp(selected, 0, Math.Max(0, count - 1)), quiet: true);
    }

    public void Select(int index, bool quiet = false)
    {
        selected = index;
        for (int i = 0; i < bookmarks.Count; i++)
        {
            var rt = bookmarks[i].GameObject.GetComponent<RectTransform>()!;
            bool on = i == index;
            rt.Transform.LocalScale = on ? new Vector3(1.12f, 1.12f, 1f) : Vector3.One;
            var p = rt.AnchoredPosition;
            // Y is set outright, not shifted, so choosing the same bookmark twice doesn't lower it
            // further.
            rt.AnchoredPosition = new Vector2(p.X, on ? -14f : 0f);
        }
        if (!quiet) AudioManager.Instance?.PlayOneShot("TissueSwish");
    }
}
