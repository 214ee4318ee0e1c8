namespace Velk.Jigsaw
{
    /// <summary>One shadow state of a piece (the shader's strength, thickness and six side components).</summary>
    public struct AnimatePieceShadowsParameters
    {
        public float shadowStrength;
        public float shadowThickness;
        public float shadowDistLX;
        public float shadowDistLY;
        public float shadowDistRX;
        public float shadowDistRY;
        public float shadowDistBY;
        public float shadowDistTY;
    }
}
