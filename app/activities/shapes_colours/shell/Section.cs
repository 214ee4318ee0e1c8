namespace Velk.ShapesColors
{
    /// <summary>One section of the activity: its name, the folder of its level assets and the overlay's arrow beats.</summary>
    public sealed class Section
    {
        public string name = "";
        public bool isUnlocked = true;
        public string path = "";
        public int[] navigationBeats = Array.Empty<int>();
    }
}
