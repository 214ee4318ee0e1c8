// Feature areas keep an easing set under a name of their own; each is the shared equations of EasingEquations.

namespace Velk.ShapesColors
{
    public sealed class Tween : EasingEquations
    {
        private Tween() { }
    }
}
