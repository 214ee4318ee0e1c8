/*
 * Lets code in Velk.MyName call the inherited static easing functions through Tween.
 */
namespace Velk.MyName
{
    public sealed class Tween : EasingEquations
    {
        private Tween() { }
    }
}
