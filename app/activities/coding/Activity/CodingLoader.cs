using Velk.Main;
using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>
    /// Creates the coding activity's root object when the scene starts: from the template built into the app when it is
    /// registered, else through the addressable loader.
    /// </summary>
    public sealed class CodingLoader : Behaviour
    {
        public string sceneRef = Wumblet.App.Activities.Coding.CodingTemplates.ActivityKey;
        public IActivityLoader activityLoader = new AddressablesActivityLoader();

        protected override void Start()
        {
            if (GetComponent<Wumblet.App.Activities.Coding.CodingDemo>() is { WaitsForLevel: true }) return;
            if (Templates.Contains(sceneRef)) Templates.Instantiate(sceneRef);
            else activityLoader.LoadSceneTemplate(sceneRef);
        }
    }
}
