using System.Drawing;
using System.Globalization;
using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Layout;

/// <summary>
/// What a child would find wrong with the screen as it is now: a control under the heap of dots, a control that a tap
/// on its middle does not reach (another control or a blocking picture lies over it), a control not wholly inside the
/// window. Surfaces (backgrounds, veils, drawing areas) are not checked; controls of a scroll view only where they show.
/// </summary>
internal static class LayoutCheck
{
    /// <summary>The problems found, one line each, prefixed with <paramref name="where"/>; <paramref name="known"/> lists the findings to leave out (name fragments).</summary>
    public static List<string> Problems(string where, IReadOnlyCollection<string>? known = null)
    {
        var problems = new List<string>();
        var heap = ControlMap.Heap();
        float w = Screen.Width, h = Screen.Height;
        foreach (var c in ControlMap.Collect())
        {
            if (c.IsSurface) continue;
            string Line(string what) => string.Create(CultureInfo.InvariantCulture, $"{where} {w}x{h}: {c} {what}");
            void Add(string line)
            {
                if (known is null || !known.Any(k => line.Contains(k, StringComparison.Ordinal))) problems.Add(line);
            }
            foreach (var (centre, radius) in heap)
                if (ControlMap.Touches(c.Visible, centre, radius))
                {
                    Add(Line("lies under the heap of dots"));
                    break;
                }
            var r = c.Scrolls ? c.Visible : c.Rect;
            // A control wholly outside is parked there (a keyboard put away, a piece still to fly in), not shown.
            if (r.Right <= 0 || r.Bottom <= 0 || r.Left >= w || r.Top >= h) continue;
            if (r.Left < -1 || r.Top < -1 || r.Right > w + 1 || r.Bottom > h + 1) Add(Line("reaches outside the window"));
            var visible = RectangleF.Intersect(c.Visible, new RectangleF(0, 0, w, h));
            if (visible.IsEmpty) continue;
            var (hit, handler) = ControlMap.TapAt(new Vector2(visible.X + visible.Width / 2, visible.Y + visible.Height / 2));
            if (handler != c.Handler)
                Add(Line("is not reached by a tap on its middle: " + (hit is null ? "nothing is hit" : ControlMap.Path(hit) + " takes it")));
        }
        return problems;
    }

    /// <summary>
    /// What a child would find wrong with the labels on the screen as it is now: a label whose letters run into another
    /// label's, a label over (or under) a control it does not belong to, a label whose text stands out from what lies
    /// behind it by less than <see cref="LabelMap.MinContrast"/>. One line each, as <see cref="Problems"/>.
    /// </summary>
    public static List<string> LabelProblems(string where, IReadOnlyCollection<string>? known = null)
    {
        var problems = new List<string>();
        float w = Screen.Width, h = Screen.Height;
        var labels = LabelMap.Collect();
        var controls = ControlMap.Collect().Where(c => !c.IsSurface).ToList();
        void Add(string line)
        {
            if (known is null || !known.Any(k => line.Contains(k, StringComparison.Ordinal))) problems.Add(line);
        }
        string Line(LabelMap.Label l, string what) => string.Create(CultureInfo.InvariantCulture, $"{where} {w}x{h}: {l} {what}");
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (l.Contrast < LabelMap.MinContrast)
                Add(Line(l, string.Create(CultureInfo.InvariantCulture,
                    $"has a contrast of {l.Contrast:0.0}:1 ({LabelMap.Hex(l.Fore)} on {LabelMap.Hex(l.Back)}), below {LabelMap.MinContrast:0.0}:1")));
            for (int j = i + 1; j < labels.Count; j++)
                if (Overlap(l.Ink, labels[j].Ink) is { IsEmpty: false })
                    Add(Line(l, "runs into " + labels[j]));
            foreach (var c in controls)
            {
                if (BelongsTo(l.Text.GameObject, c)) continue;
                var o = Overlap(l.Ink, c.Visible);
                if (!o.IsEmpty && o.Width * o.Height >= ForeignShare * l.Ink.Width * l.Ink.Height) Add(Line(l, "lies over " + c));
            }
        }
        return problems;
    }

    /// <summary>The share of a label's letters that may reach into a control it does not belong to (its rectangle is looser than what it draws).</summary>
    private const float ForeignShare = 0.1f;

    /// <summary>The overlap of two rectangles, empty unless it is more than a sliver (two pixels) each way.</summary>
    private static RectangleF Overlap(RectangleF a, RectangleF b)
    {
        var o = RectangleF.Intersect(a, b);
        return o.Width > 2 && o.Height > 2 ? o : RectangleF.Empty;
    }

    /// <summary>Whether the label is part of the control: inside the object that takes its taps, or answering the same taps.</summary>
    private static bool BelongsTo(GameObject label, ControlMap.Control c)
    {
        for (var t = label.Transform; t is not null; t = t.Parent)
            if (t.GameObject == c.Handler || t.GameObject == c.Target) return true;
        return ControlMap.HandlerOf(label) == c.Handler;
    }

    /// <summary>Closes every open dialog (a scene opened without what it plays reports it in one).</summary>
    public static void CloseDialogs()
    {
        if (Velk.Core.UI.Dialogs.DialogService.Instance is not { } dialogs) return;
        foreach (var d in dialogs.OpenDialogs.ToArray()) GameObject.Destroy(d);
    }
}
