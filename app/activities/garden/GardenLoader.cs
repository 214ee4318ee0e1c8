using Wumblet.Engine;
using Wumblet.App.Activities.Garden;

namespace Velk.Garden
{
    /// <summary>Placed in the garden scene: on its first frame creates the garden's root object from its template.</summary>
    public sealed class GardenLoader : Behaviour
    {
        public string templateReference = GardenScene.TemplatePath;
        private bool loaded;

        protected override void Start()
        {
            if (loaded) return;
            loaded = true;
            if (Templates.TryGet(templateReference, out var template)) template.Instantiate();
            else Log.Error("GardenLoader - no garden template at '" + templateReference + "'");
        }
    }
}
