using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.UI;

/// <summary>Draws one canvas (a root canvas or one with its own sorting) as a pass of the scene renderer.</summary>
internal sealed class CanvasRenderPass(Canvas canvas) : IRenderPassProvider
{
    public Camera? Camera => canvas.EventCamera as Camera;
    public int SortingOrder => canvas.SortingOrder;
    public bool IsActive => canvas.IsActiveAndEnabled && canvas.HasOwnDrawList;
    public void BuildPass(RenderPass pass) => canvas.BuildDrawList(pass.DrawList);

    /// <summary>Hands every enabled canvas to the engine's scene renderer, which then asks it for its geometry each frame.</summary>
    internal static void Connect(EngineRuntime runtime, UISystem ui)
    {
        var renderer = Graphics.World(runtime);
        var providers = new Dictionary<Canvas, CanvasRenderPass>(ReferenceEqualityComparer.Instance);
        ui.BuildPassesEachFrame = false;
        ui.CanvasEnabled += c =>
        {
            if (providers.ContainsKey(c)) return;
            var p = new CanvasRenderPass(c);
            providers[c] = p;
            renderer.AddPassProvider(p);
        };
        ui.CanvasDisabled += c =>
        {
            if (providers.Remove(c, out var p)) renderer.RemovePassProvider(p);
        };
    }
}
