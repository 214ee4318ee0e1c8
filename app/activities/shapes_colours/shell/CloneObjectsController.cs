using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>The registry of what a level creates outside its scene object, cleared at once when the level is replaced.</summary>
    public sealed class CloneObjectsController : SingletonBehaviour<CloneObjectsController>
    {
        public List<GameObject> list = new();

        public void AddClone(GameObject go) => list.Add(go);

        /// <summary>Destroys every registered object that still exists, in order, and empties the list.</summary>
        public void Clear()
        {
            foreach (var go in list)
                if (go.Exists()) Destroy(go);
            list.Clear();
        }
    }
}
