using System.Numerics;

namespace Wumblet.App.Content
{
    /// <summary>The thin view of the grid that holds the tiles.</summary>
    public interface IGridView
    {
        Vector2 Spacing { get; set; }
    }
}
