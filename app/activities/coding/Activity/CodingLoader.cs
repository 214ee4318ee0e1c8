using Velk.Main;
using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>Creates the coding activity's root object from its template when the scene starts.</summary>
    public sealed class CodingLoader : Behaviour
    {
        public string sceneRef = Wumblet.App.Activities.Coding.CodingTemplates.ActivityKey;
        public IActivityLoader activityLoader = new AddressablesActivityLoader();

        protected override void Start() => activityLoader.LoadSceneTemplate(sceneRef);
    }
}
