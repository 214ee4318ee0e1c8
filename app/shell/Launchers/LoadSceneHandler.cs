/*
 * Opens a button's scene from downloadable content, or fetches that content first. Start collects
 * the progress displays and sets them from a cache query; a tap queries the cache under the label
 * and leads either to Open or to a download that feeds the same displays. Answers come through
 * callbacks, and Open leaves the load itself to the overlay's callback when that service exists.
 */
using Tallowick.Core;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Core.UI
{
    /// <summary>
    /// The launcher of an addressable activity: opens the scene once its content (under <see cref="label"/>) is on the
    /// device, else downloads it with progress on the button's progress objects; the child taps again afterwards. A tap
    /// while that content downloads does nothing.
    /// </summary>
    public class LoadSceneHandler : ItemButtonClickHandler
    {
        public const string SavedNameKey = LoadSceneClickHandler.SavedNameKey;

        public string scene = "";
        public string alternativeScene = "";
        public string label = "";
        public IContentController _contentController = new AddressablesContentController();
        public List<GameObject> progressObjects = new();
        public readonly List<IDisplayProgress> progressDisplayer = new();
        public bool IsVadodUdArez;

        protected override void Start() => OnFirstEnabled();

        protected virtual void OnFirstEnabled()
        {
            progressDisplayer.Clear();
            foreach (var go in progressObjects)
                if (go.GetComponent<IDisplayProgress>() is { } display) progressDisplayer.Add(display);
            _contentController.GetIsContentCached(scene, cached => ShowProgress(cached ? 1f : 0f));
        }

        public override void InvokeItemAction()
        {
            _contentController.GetIsContentCached(label, cached =>
            {
                // The completion callback writes the last value: a download that fails at 0.6 puts
                // the displays back to 0, a finished one sets them to 1.
                if (cached) Open();
                else _contentController.Download(label, ok => ShowProgress(ok ? 1f : 0f), ShowProgress);
            });
        }

        private void Open()
        {
            // The swap needs all three conditions and writes the field itself, so later taps on
            // this button use the alternative scene too.
            if (IsVadodUdArez && !string.IsNullOrEmpty(StoredSettings.GetString(SavedNameKey, "")) && !string.IsNullOrEmpty(alternativeScene))
                scene = alternativeScene;
            // Copied to a local so the deferred callback loads the scene chosen by this tap,
            // whatever the field holds by then.
            string target = scene;
            var overlay = Tallowick.Core.ServiceContainer.GetService<IUIOverlay>();
            if (overlay is null) AddressableContent.LoadScene(UIOverlay.In(this.App()), target);
            else overlay.Hide(() => AddressableContent.LoadScene(UIOverlay.In(this.App()), target), UIOverlayTransitionType.FORWARD, SceneTransitions.ForwardTime);
        }

        private void ShowProgress(float progress)
        {
            foreach (var display in progressDisplayer) display.UpdateVisual(progress);
        }
    }
}
