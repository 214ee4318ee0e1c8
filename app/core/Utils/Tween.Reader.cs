/*
 * Lets code in Tallowick.Reader call the inherited static easing functions through Tween.
 */
namespace Tallowick.Reader
{
    public sealed class Tween : EasingEquations
    {
        private Tween() { }
    }
}
