using Wumblet.Engine;

namespace Wumblet.App.Core;

/// <summary>What the fade action needs of a UI graphic: its tint colour.</summary>
public interface IActionGraphic
{
    Color Color { get; set; }
}
