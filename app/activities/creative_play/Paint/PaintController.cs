/*
 * Forwards paint choices to StatePatternTools through PaintToolState, and undo to the strokes that
 * Start takes from the CollageCanvas. SetPaintPallette should come before SetPaintTool, which
 * otherwise falls back to the current brush colour, no texture and the widths written here.
 */
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.CreativePlay;

/// <summary>The scene's paint switch for its controls: the way of painting and its colour, undo of the newest stroke, the stroke count.</summary>
public sealed class PaintController : SingletonBehaviour<PaintController>
{
    public PaintTool currentTool;
    public PaintPallette? paintPallette;
    public LinkedList<PaintToolState.BrushStroke>? brushStrokes;

    private StatePatternTools? Tools => this.App().GetInstance<StatePatternTools>();

    protected override void Start() => brushStrokes = this.App().GetInstance<CollageCanvas>()?.brushStrokes;

    public void SetPaintPallette(PaintPallette palette) => paintPallette = palette;

    /// <summary>
    /// The tool is recorded even when the scene has no StatePatternTools; nothing else happens
    /// then.
    /// </summary>
    public void SetPaintTool(PaintTool tool, int colorIndex)
    {
        currentTool = tool;
        if (Tools is not { } tools) return;
        var colours = paintPallette?.colors ?? Array.Empty<Color>();
        // An index out of range takes the nearest end: with nine colours, 12 gives the last and -1
        // the first.
        var colour = colours.Length == 0 ? tools.brushColor : colours[Math.Clamp(colorIndex, 0, colours.Length - 1)];
        switch (tool)
        {
            case PaintTool.Brush: PaintToolState.Choose(tools, tool, colour, paintPallette?.brushBrushTexture, paintPallette?.brushWidth ?? 1f); break;
            case PaintTool.Crayon: PaintToolState.Choose(tools, tool, colour, paintPallette?.crayonBrushTexture, paintPallette?.crayonWidth ?? 0.2f); break;
            case PaintTool.Finger: PaintToolState.Choose(tools, tool, colour, null, paintPallette?.smudgeWidth ?? 1.5f); break;
            default: PaintToolState.Choose(tools, PaintTool.None, colour, null, 0f); break;
        }
    }

    public void SetBrushColor(Color color)
    {
        if (Tools is { } tools) tools.brushColor = color;
    }

    public void Undo() => PaintToolState.UndoLast(brushStrokes, this.App().GetInstance<CollageCanvas>());

    /// <summary>
    /// Gives 0 until Start has found a canvas with a stroke list.
    /// </summary>
    public int GetBrushStrokeCount() => brushStrokes?.Count ?? 0;
}
