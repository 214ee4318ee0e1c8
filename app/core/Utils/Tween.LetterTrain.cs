/*
 * Lets code in Velk.LetterTrain call the inherited static easing functions through Tween.
 */
namespace Velk.LetterTrain
{
    public sealed class Tween : EasingEquations
    {
        private Tween() { }
    }
}
