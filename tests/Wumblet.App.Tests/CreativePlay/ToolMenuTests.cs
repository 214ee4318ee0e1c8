using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>The activity tool menu: its measures, the two areas, the canvas border, the scissors handle and the saved-picture flight.</summary>
public class ToolMenuTests
{
    [Theory]
    [InlineData(1024, 768, 1f, 1024f)]
    [InlineData(2048, 1536, 0.5f, 1024f)]
    [InlineData(1600, 800, 0.96f, 1536f)]
    public void The_canvas_is_768_units_high_whatever_the_screen(int width, int height, float scale, float canvasWidth)
    {
        using var app = new AppTestHost();
        Screen.SetSize(width, height);
        Assert.Equal(scale, UIMenu.canvasScale, 4);
        Assert.Equal(new Vector2(canvasWidth, 768f), UIMenu.canvasSize);
    }

    /// <summary>A paint palette that only records what the menu asks of it.</summary>
    private sealed class PaintStub : IPaintArea
    {
        public readonly List<string> Calls = new();
        public bool IsReady => true;
        public void ReapplyTool() => Calls.Add("reapply");
        public void SelectBrush() => Calls.Add("brush");
        public void Show() => Calls.Add("show");
    }

    private static float Alpha(RectTransform panel) => panel.GameObject.GetComponent<CanvasGroup>()?.Alpha ?? 1f;

    [Fact]
    public void The_menu_switches_areas_shows_the_border_and_the_handle_and_flies_a_saved_picture_into_the_gallery_icon()
    {
        using var rig = new CreativePlayRig();
        rig.OpenTemplate(4);
        var menu = UIMenu.Instance!;
        var tools = StatePatternTools.Instance!;
        float width = UIMenu.canvasSize.X;
        Assert.Equal(UIMenu.ScissorsArea, menu.currentToolArea);
        Assert.Equal(menu.paintPanelActivePos + new Vector2(width, 0), menu.paintPanelRect!.AnchoredPosition);
        // The activity's paint palette offers the paint area; without one the area is not offered.
        Assert.True(menu.paintToolsButton!.GameObject.ActiveSelf);
        var palette = rig.App.Context.GetInstance<IPaintArea>()!;
        rig.App.Context.ClearInstance(palette);
        menu.SetToolButtonsActive(true);
        Assert.False(menu.paintToolsButton.GameObject.ActiveSelf);

        // With one: the paint area slides in from the right in 0.00075 s per unit, the tissue panel out to the left.
        var paint = new PaintStub();
        rig.App.Context.SetInstance<IPaintArea>(paint);
        menu.SetToolButtonsActive(true);
        Assert.True(menu.paintToolsButton.GameObject.ActiveSelf);
        rig.TapUi("PaintToolsButton");
        Assert.Equal(UIMenu.PaintArea, menu.currentToolArea);
        Assert.Equal(new[] { "reapply", "show" }, paint.Calls);
        rig.Seconds(width * 0.00075f * 0.5f);
        Assert.InRange(menu.paintPanelRect.AnchoredPosition.X, menu.paintPanelActivePos.X + 1f, menu.paintPanelActivePos.X + width * 0.5f);
        rig.Seconds(width * 0.00075f);
        Assert.Equal(menu.paintPanelActivePos, menu.paintPanelRect.AnchoredPosition);
        Assert.Equal(menu.tissuePanelActivePos - new Vector2(width, 0), menu.tissuePanelRect!.AnchoredPosition);
        // Back to the scissors: the tissue panel returns, and the tool is the one at rest.
        tools.ChangeState(null);
        rig.TapUi("ScissorsButton");
        Assert.Same(tools.moveToolState, tools.currentState);
        rig.Seconds(1f);
        Assert.Equal(menu.tissuePanelActivePos, menu.tissuePanelRect.AnchoredPosition);
        // A transition whose panel is already in place ends in its first step.
        int id = menu.transitionID;
        menu.GalleryClosed();
        Assert.Equal(id + 1, menu.transitionID);
        Assert.Equal(menu.paintPanelActivePos + new Vector2(width, 0), menu.paintPanelRect.AnchoredPosition);
        rig.App.Context.ClearInstance<IPaintArea>(paint);
        rig.App.Context.SetInstance(palette);

        // The border: palettes and buttons fade within 0.2 s while it closes in on the paper; showing twice does nothing.
        var border = menu.canvasBorderRect!;
        Assert.False(border.GameObject.ActiveSelf);
        menu.ShowCanvasBorder();
        int borderId = menu.canvasBorderAnimID;
        menu.ShowCanvasBorder();
        Assert.Equal(borderId, menu.canvasBorderAnimID);
        rig.Step(5);
        Assert.InRange(Alpha(menu.tissuePanelRect), 0.01f, 0.99f);
        rig.Seconds(0.2f);
        Assert.True(border.GameObject.ActiveSelf);
        Assert.Equal(0f, Alpha(menu.tissuePanelRect));
        Assert.Equal(Vector2.Zero, border.OffsetMin);
        Assert.Equal(0f, menu.scissorsButton!.Colors.NormalColor.A);
        // Shown again at alpha 0: no time at all. Hidden: back to 30 units beyond the paper, everything opaque.
        menu.showingCanvasBorder = false;
        menu.ShowCanvasBorder();
        Assert.Equal(Vector2.Zero, border.OffsetMin);
        menu.HideCanvasBorder();
        rig.Seconds(0.25f);
        Assert.False(border.GameObject.ActiveSelf);
        Assert.Equal(1f, Alpha(menu.tissuePanelRect));
        Assert.Equal(new Vector2(-30, -30), border.OffsetMin);
        Assert.Equal(new Vector2(30, 30), border.OffsetMax);
        Assert.Equal(new Color(1f, 1f, 1f, 0.26f), menu.scissorsButton.Colors.DisabledColor);

        // The scissors handle: invisible when shown, it follows the finger in canvas units and breathes when idle.
        var handle = menu.scissorsHandle!;
        menu.ShowScissorsHandle(20f);
        Assert.True(handle.GameObject.ActiveSelf);
        Assert.Equal(0f, handle.Transform.LocalScale.X);
        Assert.Equal(new Vector2(40, 40), handle.SizeDelta);
        menu.UpdateScissorsHandle(new Vector2(300, 150));
        Assert.Equal(new Vector2(300, 150) * UIMenu.canvasScale, handle.AnchoredPosition);
        menu.ScissorsHandleIdle();
        rig.Seconds(0.4f);
        Assert.InRange(handle.Transform.LocalScale.X, 0.95f, 1.1f);
        rig.Seconds(0.4f);
        Assert.InRange(handle.Transform.LocalScale.X, 0.9f, 1.05f);
        menu.HideScissorsHandle();
        Assert.False(handle.GameObject.ActiveSelf);

        // The saved picture: flash, then a 1.5 s flight; the gallery icon shows 1.05 s into it; the texture is freed.
        var picture = new Texture2D(64, 36) { Name = "Saved" };
        menu.DoFramedImageAnimation(picture);
        var framed = menu.framedImageGO!;
        Assert.True(framed.ActiveSelf);
        Assert.Equal(UIMenu.CanvasHeight - 110f, framed.GetComponent<RectTransform>()!.SizeDelta.Y);
        Assert.True(menu.faderImage!.GameObject.ActiveSelf);
        rig.Seconds(0.2f + 1.6f + 1.0f);
        Assert.False(menu.tempMenuAndGalleryPanel!.GameObject.ActiveSelf);
        rig.Seconds(0.1f);
        Assert.True(menu.tempMenuAndGalleryPanel.GameObject.ActiveSelf);
        Assert.True(framed.GetComponent<RectTransform>()!.Transform.LocalScale.X < 0.6f);
        rig.Seconds(0.9f);
        Assert.False(framed.ActiveSelf);
        Assert.False(menu.faderImage.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, menu.animatingIconRect!.Transform.LocalScale);
        Assert.False(picture.Exists());
    }
}
