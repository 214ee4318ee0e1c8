namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// The paint area's palette as the tool menu sees it. The palette registers itself in the app context
/// (<c>this.App().SetInstance&lt;IPaintArea&gt;(this)</c>) and builds its controls under the menu's
/// <see cref="Velk.CreativePlay.UIMenu.paintPanelRect"/>; without one the menu offers no paint area.
/// </summary>
public interface IPaintArea
{
    /// <summary>The palette has its colours and can take a tool.</summary>
    bool IsReady { get; }

    /// <summary>Entering the area again: the palette switches the paint tool back on with the tool it had.</summary>
    void ReapplyTool();

    /// <summary>Entering the area as the activity opens: the brush.</summary>
    void SelectBrush();

    /// <summary>Shows the palette.</summary>
    void Show();
}
