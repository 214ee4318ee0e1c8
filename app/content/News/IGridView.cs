using System.Numerics;

namespace Velk.Core.News
{
    /// <summary>The thin view of the grid that holds the tiles.</summary>
    public interface IGridView
    {
        Vector2 Spacing { get; set; }
    }
}
