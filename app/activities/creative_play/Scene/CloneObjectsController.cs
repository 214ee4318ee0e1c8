using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>The objects creative play makes at run time that must die with the activity: shapes, lines, strokes, the template.</summary>
public sealed class CloneObjectsController : SingletonBehaviour<CloneObjectsController>
{
    public readonly List<GameObject?> list = new();

    public void AddClone(GameObject sceneObject) => list.Add(sceneObject);

    /// <summary>Destroys every entry still alive, then empties the list.</summary>
    public void Clear()
    {
        foreach (var go in list)
            if (go.Exists()) Destroy(go);
        list.Clear();
    }
}
