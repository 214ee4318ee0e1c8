namespace Velk.RUR123.NumberQuantity
{
    /// <summary>One animation of a creature: its trigger, its weight and its range on the cumulative scale.</summary>
    public struct AnimationProbabilityParameters
    {
        public string animationName;
        public float probability;
        public float probabilityIndexMin;
        public float probabilityIndexMax;

        public AnimationProbabilityParameters(string animationName, float probability)
        {
            this.animationName = animationName;
            this.probability = probability;
            probabilityIndexMin = 0;
            probabilityIndexMax = 0;
        }
    }
}
