using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>A level scene's list of objects whose visibility the shell is told at start; telling it changes nothing.</summary>
    public sealed class ObjectsVisibleController : Behaviour
    {
        public GameObject[] gameObjects = Array.Empty<GameObject>();

        public void MakeVisible(bool show) { }
    }
}
