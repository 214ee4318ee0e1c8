/*
 * Builds one fixed canvas in a headless host and times several kinds of work on it through Steady.
 * Run fills a grid with panels, steps until the first layout is done, prints the size of the
 * recorded draw list and reports single frames that allocate. Only then does it time whole frames,
 * forced layout, the draw-list build and a text change. The measurements share the same canvas and
 * host, so each starts from the state the one before left behind.
 */
using System.Diagnostics;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;

namespace Wumblet.Bench;

/// <summary>
/// A 1280 × 720 canvas of about 200 UI elements (sliced panels, buttons, icons, texts) with about 2,000 glyphs:
/// cost per frame of the layout pass and the draw-list build, and bytes allocated per steady frame.
/// </summary>
public static class UiFrameBenchmark
{
    public static void Run()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
        UIFactory.CreateEventSystem();
        var canvas = UIFactory.CreateCanvas("Bench Canvas", new Vector2(1280, 720));
        var grid = UIFactory.CreateRect("Grid", canvas.Transform, Vector2.Zero).Stretch(10, 10, 10, 10);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        // With 10 units taken off each side, the grid is 1260 wide, which six columns fill
        // exactly: 6 × 205 + 5 × 6 = 1260. Eighteen panels make three rows, 3 × 225 + 2 × 6 = 687
        // of the 700 units of height.
        g.CellSize = new Vector2(205, 225);
        g.Spacing = new Vector2(6, 6);
        var texts = new List<UIText>();
        string[] words = { "Äpfel", "Bär", "Café", "Drache", "Eule", "Fuß", "Igel", "Käfer" };
        var disc = UiSprites.Disc(32);
        // Each panel adds a title, a body and four button labels to the list, so 18 panels give
        // 108 texts.
        for (int p = 0; p < 18; p++)
        {
            var panel = UIFactory.CreatePanel(grid.Transform, "Panel " + p, Vector2.Zero, Color.White);
            var v = panel.GameObject.AddComponent<VerticalLayoutGroup>();
            v.Padding = new RectOffset(8, 8, 8, 8);
            v.Spacing = 4;
            v.ChildForceExpandHeight = false;
            texts.Add(UIFactory.CreateText(panel.Transform, "Title", $"Seite {p + 1}: Grüße", 22, Color.Black, new Vector2(180, 26)));
            texts.Add(UIFactory.CreateText(panel.Transform, "Body", "Schön, dass du da bist – l'œuf est là… Voilà! Äpfel, Öl und Übermut für alle Kinder, jeden Tag.", 12, Color.Black, new Vector2(180, 40), TextAnchor.UpperLeft));
            for (int b = 0; b < 4; b++)
            {
                // The word index wraps round the eight words: panel 6, button 3 gives 9 % 8 = 1,
                // the label "Bär 4".
                var button = UIFactory.CreateButton(panel.Transform, "Button " + b, words[(p + b) % words.Length] + " " + (b + 1), new Vector2(180, 28), Color.Hex("#7CC35A"), Color.White, 18);
                texts.Add(button.GetComponentInChildren<UIText>()!);
            }
            UIFactory.CreateImage(panel.Transform, "Icon", new Vector2(180, 20), Color.Hex("#FFD23F"), disc).PreserveAspect = true;
        }
        host.Step(30); // warm up: JIT, atlases, first layout
        int graphics = canvas.GetComponentsInChildren<Graphic>().Length;
        int glyphs = texts.Sum(t => t.TextInfo.Characters.ToArray().Count(c => c.IsVisible));
        // The scene renderer asks the canvas for its geometry: read the canvas's pass of the recorded frame.
        var dl = Wumblet.Engine.Rendering.Graphics.Frame.Passes.Last(p => p.DrawList.VertexCount > 0).DrawList;
        Console.WriteLine($"{graphics} graphics, {glyphs} glyphs; draw list {dl.VertexCount} vertices, {dl.TriangleCount} triangles, {dl.Batches.Count} batches");

        // Which steady frames allocate, if any.
        for (int i = 0; i < 300; i++)
        {
            // The counter covers the whole process, other threads included. The difference is
            // taken before printing, so the message's own allocations stay out of it.
            long b0 = GC.GetTotalAllocatedBytes(true);
            host.Step();
            long d = GC.GetTotalAllocatedBytes(true) - b0;
            if (d > 0) Console.WriteLine($"  steady frame {host.Frame} allocated {d} bytes");
        }
        const int frames = 1200;
        Measure("steady frame (placement check, draw-list build)", frames, () => host.Step());
        // The grid is marked again before each step, because one mark would only cover the next
        // layout pass.
        Measure("frame with a full layout pass", frames, () => { LayoutRebuilder.MarkLayoutForRebuild(grid); host.Step(); });
        // One list serves all the calls, so creating it is not part of the figure.
        var list = new DrawList();
        Measure("draw-list build alone", frames, () => canvas.BuildDrawList(list));
        Measure("layout pass alone", frames, () => { LayoutRebuilder.ForceRebuildLayoutImmediate(canvas.RectTransform); });
        int n = 0;
        // The text alternates between 14 and 15 characters, so from the second call on each frame
        // sets a string that differs from the last.
        Measure("frame with one text changing", frames, () => { texts[0].Text = (n++ & 1) == 0 ? "Seite 1: Grüße" : "Seite 1: Hallo!"; host.Step(); });
    }

    /// <summary>
    /// The action is measured before the result is formatted. Formatting the first result of a
    /// process also measures the empty-frame floor, which adds a pause but does not alter the
    /// figure.
    /// </summary>
    private static void Measure(string name, int frames, Action frame) =>
        Console.WriteLine($"  {name,-50} {Steady.Measure(frame)}");
}
