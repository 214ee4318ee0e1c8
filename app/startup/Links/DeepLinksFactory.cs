using System.Collections.Generic;
using Tallowick.AppStore;
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Tallowick.Support;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Tallowick.Linking
{
    public static class DeepLinksFactory
    {
        public static GameObject Construct(string objectName)
        {
            var go = new GameObject(objectName);
            EngineObject.DontDestroyOnLoad(go);
            go.AddComponent<DeepLinksManager>();
            return go;
        }
    }
}
