/*
 * Lays the glyph library out as a grid under an orthographic camera sized from the grid's height.
 * Register hands DemoScene a callback to Build, which creates the camera and glyphs and leaves the
 * start of tracing to a GlyphSheetStarter.
 */
using System.Numerics;
using Tallowick.UI;
using Velk.Core.UI;
using Velk.RUR123.Tracing;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// Hidden scene "SCN_GlyphSheet": every tracing glyph at once with its guides and drag handle, for looking at the
    /// shapes together (console "glyph_sheet", or "--config Debug.GlyphSheet=true").
    /// </summary>
    public static class GlyphSheetScene
    {
        public const string SceneName = "SCN_GlyphSheet";
        public const int Columns = 11;
        public const float CellWidth = 7.2f, CellHeight = 8.6f;

        public static void Register(SceneManager scenes) => DemoScene.Register(scenes, SceneName, _ => Build(), "glyph_sheet", "Debug.GlyphSheet");

        public static List<SplineTracingController> Build()
        {
            var glyphs = GlyphLibrary.All.ToList();
            // Rounds up so that a part-filled last row counts: 62 glyphs give (62 + 10) / 11 = 6
            // rows.
            int rows = (glyphs.Count + Columns - 1) / Columns;
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            var cam = camGo.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = rows * CellHeight / 2f + 1f;
            cam.BackgroundColor = Palette.Cream;
            camGo.Transform.Position = new Vector3(0, 0, -10);
            var list = new List<SplineTracingController>();
            for (int i = 0; i < glyphs.Count; i++)
            {
                int row = i / Columns, col = i % Columns;
                var go = GlyphFactory.Create(glyphs[i]);
                // Centres the grid on the origin with row 0 on top: with 6 rows, glyph 0 lies at
                // (-36, 21.5) and glyph 61 at (7.2, -21.5).
                go.Transform.Position = new Vector3((col - (Columns - 1) / 2f) * CellWidth, ((rows - 1) / 2f - row) * CellHeight, 0);
                var controller = go.GetComponent<SplineTracingController>()!;
                list.Add(controller);
            }
            // The starter and the caller share this list, which must be assigned before Start
            // runs, as the starter's own list is empty.
            new GameObject("GlyphSheet").AddComponent<GlyphSheetStarter>().controllers = list;
            return list;
        }
    }
}
