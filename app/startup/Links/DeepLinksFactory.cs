/*
 * Builds the game object that carries DeepLinksManager and keeps it across scene changes, so links
 * still find a listener.
 */
using Wumblet.Engine;

namespace Tallowick.Linking
{
    public static class DeepLinksFactory
    {
        public static GameObject Construct(string objectName)
        {
            var go = new GameObject(objectName);
            EngineObject.KeepAcrossScenes(go);
            go.AddComponent<DeepLinksManager>();
            return go;
        }
    }
}
