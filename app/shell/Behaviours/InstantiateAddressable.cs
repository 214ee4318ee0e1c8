using Wumblet.App.Content.Addressables;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Core.UI
{
    /// <summary>Places a ready-made object, named by its content address, into the scene on its first frame.</summary>
    public sealed class InstantiateAddressable : Behaviour
    {
        public AssetReference? objectToLoad;

        /// <summary>The object placed (null until then, or when the address names nothing).</summary>
        public GameObject? Instance { get; private set; }

        protected override void Start()
        {
            var key = objectToLoad?.AssetGUID;
            if (string.IsNullOrEmpty(key)) return;
            if (!Templates.Contains(key))
            {
                Log.Warning("InstantiateAddressable - there is no object at the address '" + key + "'");
                return;
            }
            Instance = Templates.Instantiate(key);
        }
    }
}
