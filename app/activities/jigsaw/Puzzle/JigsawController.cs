using Wumblet.App.Activities.Jigsaw;
using System.Collections;
using Velk.Main;
using Wumblet.Engine;

namespace Velk.Jigsaw
{
    /// <summary>The puzzle scene's loader: brings in the activity's root object from its template.</summary>
    public sealed class JigsawController : ActivityLoaderController
    {
        public string? sceneTemplate = JigsawScenes.ActivityTemplate;

        /// <summary>The activity object once it is made.</summary>
        public GameObject? Activity { get; private set; }

        public override void SetActivityParameters()
        {
            assetBundlePath = "Activity";
            activityTemplatePath = sceneTemplate ?? "";
        }

        protected override void Start()
        {
            SetActivityParameters();
            if (string.IsNullOrEmpty(sceneTemplate))
            {
                Log.Error("Could not load Jigsaw scene prefab.");
                return;
            }
            StartCoroutine(Load());
        }

        private IEnumerator Load()
        {
            // The template is the app's own; like a catalogue load it arrives on a later frame.
            yield return null;
            if (Templates.TryGet(sceneTemplate!, out var template)) Activity = template.Instantiate();
            else Log.Error("Could not load Jigsaw scene prefab.");
        }

        public override GameObject? LoadSceneTemplate() =>
            Templates.TryGet("Activity" + activityTemplatePath, out var t) ? t.Instantiate() : base.LoadSceneTemplate();
    }
}
