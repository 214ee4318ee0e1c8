// Feature areas keep an easing set under a name of their own; each is the shared equations of EasingEquations.

namespace Velk.ShapesColors
{
    public sealed class Tween : EasingEquations
    {
        private Tween() { }
    }
}

namespace Velk.CreativePlay
{
}

namespace Velk.LetterTrain
{
}

namespace Velk.MyName
{
}

namespace Tallowick.Reader
{
}

namespace Tallowick.Numerics
{
}
