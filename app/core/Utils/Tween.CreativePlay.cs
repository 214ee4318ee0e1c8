/*
 * Lets code in Velk.CreativePlay call the inherited static easing functions through Tween.
 */
namespace Velk.CreativePlay
{
    public sealed class Tween : EasingEquations
    {
        private Tween() { }
    }
}
