namespace Velk.LetterTrain
{
    /// <summary>
    /// The riding character's body: the title character's rig (each segment follows its animated bone, is thicker
    /// towards the middle, and can swell in a ripple that runs down the body).
    /// </summary>
    public sealed class WumbletBody : Velk.ShapesColors.WumbletBody
    {
    }
}
