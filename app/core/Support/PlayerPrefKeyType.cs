namespace Tallowick.Core
{
    /// <summary>Kind of value stored under a stored-settings key (booleans are stored as the integers 1 and 0).</summary>
    public enum PlayerPrefKeyType
    {
        Int32 = 0,
        String = 1,
        Boolean = 2,
        Single = 3,
    }
}
