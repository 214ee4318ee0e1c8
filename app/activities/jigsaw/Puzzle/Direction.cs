namespace Velk.Jigsaw
{
    /// <summary>A side of a piece.</summary>
    public enum Direction { None = 0, Left = 1, Right = 2, Top = 3, Bottom = 4, Count = 5 }
}
