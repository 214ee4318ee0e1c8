using Tallowick;
using Tallowick.Reader;

namespace Wumblet.App.Reader
{
    /// <summary>Alignment of an element in a grid cell, or of text lines in a text block.</summary>
    public enum ElementAnchor
    {
        UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
        MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
        LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
    }
}
