/*
 * Setup merges the labels and asset references into one key list, and its size query settles
 * IsContentAvailable, which OnButtonClick reads to choose between the callback and a download.
 * While a download runs, _downloadOperation is the shared state: it blocks a second start and
 * keeps ProgressRoutine looping. The completion handler clears it and writes the final bar value,
 * so a later click can start afresh after a failure.
 */
using System.Collections;
using Tallowick.Core;
using Tallowick.UI;
using Velk.Core.UI;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;

namespace Velk_Core.Scripts.UI
{
    /// <summary>Download button of addressable content: asks the size at start, downloads every dependency on a click while missing.</summary>
    public class AddressablesDownloadButton : Behaviour
    {
        /// <summary>Run by a click when the content is on the device.</summary>
        public Action? callback;
        public bool IsContentAvailable { get; private set; }
        public List<AssetLabelReference> Dependencies = new();
        public List<string> dependencies = new();
        public List<GameObject> progressObjects = new();
        private readonly List<IDisplayProgress> _downloadOverlay = new();
        private AddressableOperation<bool>? _downloadOperation;
        public List<AssetReference> miscAddressables = new();
        private readonly List<object> combinedDependencies = new();

        public bool HasDownloadOperation => _downloadOperation is not null;
        public int DownloadsStarted { get; private set; }

        private static void Info(string method, string message) => Log.Info("AddressablesDownloadButton::" + method + " : " + message);
        private static void Error(string method, string message, Exception? e) =>
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}::{1} : {2} - {3}", "AddressablesDownloadButton", method, message, e));

        /// <summary>
        /// Turns the plain label strings into references here because Setup, run from Start, reads
        /// Dependencies to build the key list. Null and empty strings are skipped.
        /// </summary>
        protected override void Awake()
        {
            foreach (var d in dependencies)
                if (!string.IsNullOrEmpty(d)) Dependencies.Add(new AssetLabelReference(d));
        }

        protected override void Start() => Setup();

        protected virtual void Setup()
        {
            _downloadOverlay.Clear();
            // Objects without an IDisplayProgress component are passed over, so the overlay list
            // may be shorter than progressObjects.
            foreach (var o in progressObjects)
                if (o.GetComponent<IDisplayProgress>() is { } d) _downloadOverlay.Add(d);
            combinedDependencies.Clear();
            combinedDependencies.AddRange(Dependencies.Select(d => (object)d.RuntimeKey));
            combinedDependencies.AddRange(miscAddressables.Select(m => m.RuntimeKey));
            // A copy of the list is passed because the keys are read only after the catalogue has
            // loaded, and another Setup would clear the shared list in the meantime.
            var op = Addressables.GetDownloadSizeAsync(combinedDependencies.ToList());
            op.Completed += _ =>
            {
                if (op.Status == AsyncOperationStatus.Succeeded)
                {
                    Info("Setup", GameObject.Name + " total dependencies size: " + op.Result);
                    // The result counts the bytes still missing from the cache: 0 makes the
                    // content available with full bars, while 5000 leaves it unavailable with
                    // empty bars. A failed query changes neither the flag nor the bars.
                    IsContentAvailable = op.Result == 0;
                    UpdateProgressBars(op.Result == 0 ? 1f : 0f);
                }
                else Error("Setup", "GetDownloadSize did not complete correctly", op.OperationException);
            };
        }

        public void OnButtonClick()
        {
            if (IsContentAvailable) { callback?.Invoke(); return; }
            Download();
        }

        private void Download()
        {
            if (_downloadOperation is not null && !_downloadOperation.IsDone)
            {
                // Another tap while the download runs: it goes on and its progress keeps showing.
                Info("Download", GameObject.Name + " is downloading already; the tap is ignored");
                return;
            }
            if (_downloadOperation is not null)
            {
                Error("Download", "A operation was found but flag was not set to true", new InvalidOperationException("Download was not completed"));
                _downloadOperation = null;
            }
            foreach (var d in Dependencies) Info("Download", "Downloading " + d.labelString);
            // The combined list is empty until Setup has filled it; the labels alone then serve as
            // keys. Either way the operation gets its own list, which later changes to the fields
            // do not touch.
            var op = Addressables.DownloadDependenciesAsync(combinedDependencies.Count > 0 ? combinedDependencies.ToList() : Dependencies.Select(d => (object)d.RuntimeKey).ToList(), MergeMode.Union, false);
            _downloadOperation = op;
            DownloadsStarted++;
            // The field must be assigned before this call, since ProgressRoutine ends as soon as
            // it finds _downloadOperation null.
            StartCoroutine(ProgressRoutine());
            op.Completed += _ =>
            {
                if (op.Status == AsyncOperationStatus.Succeeded)
                {
                    // The handler clears the field only if it still holds this operation, so a
                    // late completion cannot drop a newer download. Clearing it also ends
                    // ProgressRoutine.
                    if (ReferenceEquals(_downloadOperation, op)) _downloadOperation = null;
                    IsContentAvailable = true;
                    UpdateProgressBars(1f);
                }
                else
                {
                    Error("Download", "Download failed", op.OperationException);
                    // A later tap starts again; the cover shows nothing fetched.
                    if (ReferenceEquals(_downloadOperation, op)) _downloadOperation = null;
                    // The button may be gone by the time the download fails; the field is cleared
                    // before this check, and the bars and dialog are touched only after it.
                    if (!this.Exists()) return;
                    UpdateProgressBars(0f);
                    ServiceContainer.GetService<IDialogService>()?.ShowError(DialogString.ErrorDownloading.GetLocalisedString());
                }
            };
        }

        private IEnumerator ProgressRoutine()
        {
            // The field is read again on each pass, so the routine follows whatever operation is
            // current and stops after the completion handler has cleared it.
            while (_downloadOperation is { } op)
            {
                UpdateProgressBars(op.GetDownloadStatus().Percent);
                yield return WaitForEndOfFrame.Instance;
            }
        }

        public void UpdateProgressBars(float progress)
        {
            foreach (var d in _downloadOverlay) d.UpdateVisual(progress);
        }
    }
}
