namespace Velk.Coding.Activity
{
    /// <summary>The command vocabulary of the coding game: one step in a direction, or an empty slot.</summary>
    public enum DirectionEnum
    {
        None = -1,
        Up = 0,
        Right = 1,
        Down = 2,
        Left = 3,
    }
}
