using Tallowick.Core;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Core;

namespace Velk.CreativePlay;

/// <summary>
/// The paint tool: up to three touches paint strokes at once with the tool machine's brush settings. Entering it glues
/// the loose cut-outs under the paint (or, with none, makes the last painting's strokes undoable again); leaving it
/// glues the new strokes onto the canvas, or releases the shapes when nothing was painted. The canvas never holds more
/// than <see cref="maxBrushStrokes"/> strokes (the oldest goes) and a stroke never more than
/// <see cref="maxVertsPerBrushStroke"/> points; finger paint runs out the longer the smudge.
/// </summary>
public sealed partial class PaintToolState : IToolState
{
    public const int MaxBrushStrokes = 500;
    public const int LowEndMaxBrushStrokes = 50;
    public const int MaxVertsPerBrushStroke = 500;
    public const string PaintingFiguredOutKey = Tutorial.PaintingFiguredOutKey;
    /// <summary>A finger stroke narrower than this has run out of paint.</summary>
    public const float FingerPaintEmpty = 0.2f;
    /// <summary>Each moving frame takes this much of the finger's width per unit of the stroke's length.</summary>
    public const float FingerPaintUse = 0.01f;

    public StatePatternTools statePatternTools;
    public LinkedList<BrushStroke> brushStrokes = new();
    public BrushStroke?[] activeBrushStrokes = new BrushStroke?[3];
    public int smudgeCounter;
    public int maxVertsPerBrushStroke = MaxVertsPerBrushStroke;
    public int maxBrushStrokes = MaxBrushStrokes;

    public PaintToolState(StatePatternTools tools)
    {
        statePatternTools = tools;
        var device = DeviceProfile.Current;
        if (CollageCanvas.IsLowEnd(device.ApiLevel, device.MemoryMb)) maxBrushStrokes = LowEndMaxBrushStrokes;
        if (Canvas is { } canvas) canvas.brushStrokes = brushStrokes;
    }

    private CollageCanvas? Canvas => statePatternTools.App().GetInstance<CollageCanvas>();

    private InputManager? Input => statePatternTools.App().GetInstance<InputManager>();

    public void InitState()
    {
        Log.Info("PaintToolState Inited");
        if (Input is { } input) input.SupportedTouches = 3;
        statePatternTools.App().GetInstance<Tutorial>()?.ShowSaveImageToGalleryTutorial();
        var canvas = Canvas;
        if (canvas is null) return;
        if (canvas.cutoutShapes.Count > 0)
        {
            // The strokes stay glued on the canvas; the new paint lies over the shapes glued now.
            brushStrokes.Clear();
            canvas.GlueShapesTogether();
        }
        else
        {
            int i = 0;
            foreach (var stroke in brushStrokes)
            {
                stroke.SetSortingLayerAndOrder(BrushStroke.SortingLayer, i++);
                stroke.gameObject.Transform.SetParent(null, true);
                canvas.gluedBrushstrokes.Remove(stroke);
            }
        }
    }

    public void UpdateState()
    {
        var input = Input;
        if (input is null) return;
        for (int i = 0; i < activeBrushStrokes.Length; i++)
        {
            // A stroke undone while its finger is still down is gone: that finger paints nothing more until it lifts.
            if (activeBrushStrokes[i] is { } gone && !gone.gameObject.Exists()) activeBrushStrokes[i] = null;
            if (activeBrushStrokes[i] is { } s && s.baseVerts.Count > maxVertsPerBrushStroke) input.EndTouch(i);
        }
        if (input.touchCount <= 0) return;
        var tools = statePatternTools;
        int slots = Math.Min(activeBrushStrokes.Length, input.touches.Length);
        for (int i = 0; i < slots; i++)
        {
            var touch = input.touches[i];
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    if (input.GetGraphicGOContainingScreenPos(touch.position) is not null) break;
                    var stroke = NewStroke(tools);
                    if (stroke is null) break;
                    AddBrushStrokeToList(stroke);
                    activeBrushStrokes[i] = stroke;
                    if (tools.readPressure) stroke.ApplyPressure(touch.pressure, 0.1f, PressureLimit(tools));
                    stroke.StartStroke(touch.position);
                    stroke.UpdateStroke(touch.position);
                    break;
                case TouchPhase.Moved:
                    if (tools.isFingerPainting && activeBrushStrokes[i] is { } smudge)
                    {
                        smudge.brushSize -= FingerPaintUse * smudge.length;
                        if (smudge.brushSize < FingerPaintEmpty) EndBrushStroke(i);
                    }
                    if (activeBrushStrokes[i] is { } moving)
                    {
                        if (tools.readPressure) moving.ApplyPressure(touch.pressure, 0.1f, PressureLimit(tools));
                        moving.UpdateStroke(touch.position);
                    }
                    break;
                case TouchPhase.Ended:
                    EndBrushStroke(i);
                    break;
            }
        }
    }

    private static float PressureLimit(StatePatternTools tools) => tools.isFingerPainting ? 2.5f : 1.5f;

    /// <summary>A stroke with the machine's settings: the brush texture, or the next finger texture when finger painting.</summary>
    private BrushStroke? NewStroke(StatePatternTools tools)
    {
        var shader = tools.brushShader ?? Shader.Find("Unlit/Transparent");
        if (shader is null) return null;
        var material = new Material(shader) { Name = "BrushStroke" };
        if (tools.isFingerPainting && tools.smudgeTextures.Length > 0)
        {
            material.MainTexture = tools.smudgeTextures[smudgeCounter % tools.smudgeTextures.Length];
            smudgeCounter++;
        }
        else material.MainTexture = tools.brushTexture;
        var stroke = new BrushStroke(tools.brushSize, material, tools.brushColor);
        // The stroke draws with its own copy.
        EngineObject.Destroy(material);
        return stroke;
    }

    /// <summary>Appends a new stroke; at the limit the oldest goes first (the oldest glued one when any is glued).</summary>
    public void AddBrushStrokeToList(BrushStroke stroke)
    {
        var canvas = Canvas;
        var glued = canvas?.gluedBrushstrokes;
        if (brushStrokes.Count + (glued?.Count ?? 0) >= maxBrushStrokes)
        {
            BrushStroke? oldest = null;
            if (glued is { Count: > 0 })
            {
                oldest = glued.First!.Value;
                glued.RemoveFirst();
                brushStrokes.Remove(oldest);
            }
            else if (brushStrokes.Count > 0)
            {
                oldest = brushStrokes.First!.Value;
                brushStrokes.RemoveFirst();
            }
            if (oldest is not null)
            {
                for (int i = 0; i < activeBrushStrokes.Length; i++)
                    if (ReferenceEquals(activeBrushStrokes[i], oldest)) activeBrushStrokes[i] = null;
                oldest.Delete();
            }
        }
        brushStrokes.AddLast(stroke);
    }

    /// <summary>Finishes the stroke of a touch slot (its bounds) and clears the slot.</summary>
    public void EndBrushStroke(int slot)
    {
        if (slot < 0 || slot >= activeBrushStrokes.Length || activeBrushStrokes[slot] is not { } stroke) return;
        stroke.RecalculateBounds();
        Tutorial.StepFound(statePatternTools.App(), PaintingFiguredOutKey);
        activeBrushStrokes[slot] = null;
    }

    /// <summary>
    /// Hands a way of painting to the tool machine: the move tool for <see cref="PaintTool.None"/>; otherwise the paint
    /// tool with the colour and width, the texture for brush and crayon (the finger keeps the machine's texture and
    /// paints with the finger textures).
    /// </summary>
    public static void Choose(StatePatternTools tools, PaintTool tool, Color colour, Texture2D? texture, float size)
    {
        if (tool == PaintTool.None)
        {
            tools.ChangeState(tools.moveToolState);
            tools.isFingerPainting = false;
            return;
        }
        tools.ChangeState(tools.paintToolState);
        tools.brushColor = colour;
        tools.brushSize = size;
        tools.isFingerPainting = tool == PaintTool.Finger;
        if (tool != PaintTool.Finger) tools.brushTexture = texture;
    }

    /// <summary>Takes the newest loose stroke back (from the glued strokes too) and deletes it; false when there is none.</summary>
    public static bool UndoLast(LinkedList<BrushStroke>? strokes, CollageCanvas? canvas)
    {
        if (strokes is not { Count: > 0 }) return false;
        var last = strokes.Last!.Value;
        canvas?.gluedBrushstrokes.Remove(last);
        strokes.RemoveLast();
        last.Delete();
        return true;
    }

    public void EndState()
    {
        Log.Info("PaintToolState END");
        for (int i = 0; i < activeBrushStrokes.Length; i++) EndBrushStroke(i);
        var canvas = Canvas;
        if (canvas is null) return;
        if (brushStrokes.Count == 0)
        {
            int i = 0;
            foreach (var shape in canvas.cutoutShapes)
            {
                shape.solidBaseRenderer.SortingLayerName = CutoutShape.SortingLayer;
                shape.SetSortingOrder(i++);
                shape.DropShadow();
                canvas.gluedShapes.Remove(shape);
                shape.gameObject.Transform.SetParent(null, true);
            }
            return;
        }
        canvas.cutoutShapes.Clear();
        foreach (var stroke in brushStrokes)
        {
            if (canvas.gluedBrushstrokes.Contains(stroke)) continue;
            canvas.gluedBrushstrokes.AddLast(stroke);
            stroke.gameObject.Transform.SetParent(canvas.Transform, true);
            stroke.SetSortingLayerAndOrder(CollageCanvas.FlattenedSortingLayer, canvas.gluedShapes.Count + canvas.gluedBrushstrokes.Count);
        }
    }
}
