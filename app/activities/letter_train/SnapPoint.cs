using Wumblet.Engine;

namespace Velk.LetterTrain
{
    /// <summary>A place on a wagon that accepts exactly one letter (case included).</summary>
    public sealed class SnapPoint : Behaviour
    {
        public char SnappingLetter;
    }
}
