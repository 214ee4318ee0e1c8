using Wumblet.Engine;

namespace Wumblet.App.Activities.Music
{
    /// <summary>
    /// The bear's head look: with <see cref="Weight"/> 0 it faces the child, with 1 its eyes and head turn fully to the
    /// source object (the rig reads both after the animation of the frame).
    /// </summary>
    public sealed class BearLook : Behaviour
    {
        private float _weight;
        public float Weight { get => _weight; set => _weight = Math.Clamp(value, 0f, 1f); }
        public Transform? Source;
    }
}
