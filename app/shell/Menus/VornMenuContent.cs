namespace Velk_Core
{
    /// <summary>What a menu entry opens; activities derive their own content descriptions from it.</summary>
    public class VornMenuContent
    {
        public string activityName = "";
    }
}
