using System.Collections;
using Tallowick.Core;
using Tallowick.UI;
using Velk.Core.UI;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;

namespace AddressablesManager
{
    /// <summary>Persistent-singleton base of this module: creates "(Singleton) " + the type's name when there is no live instance.</summary>
    public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
    {
        private static T? _instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
        private static readonly AppSlot<T?> _instanceSlot = new(default(T?)!);
        public bool IsInitialized { get; private set; }
        public event Action? Initialized;

        public static T Instance
        {
            get
            {
                if (_instance.Exists()) return _instance;
                var go = new GameObject("(Singleton) " + typeof(T).Name);
                _instance = go.AddComponent<T>();
                DontDestroyOnLoad(go);
                return _instance;
            }
        }

        protected override void Awake() => Initialize();

        public void Initialize()
        {
            if (IsInitialized) return;
            OnInitialize();
            IsInitialized = true;
            Initialized?.Invoke();
        }

        protected virtual void OnInitialize() { }
    }

    public interface ICoroutineService
    {
        Coroutine InitializeCoroutine(IEnumerator routine);
        void CancelCoroutine(IEnumerator routine);
        void CancelCoroutine(Coroutine handle);
    }

    /// <summary>Runs routines for plain code on a persistent object.</summary>
    public sealed class CoroutineService : Singleton<CoroutineService>, ICoroutineService
    {
        public static ICoroutineService Service => Instance;
        public Coroutine InitializeCoroutine(IEnumerator routine) => StartCoroutine(routine);
        public void CancelCoroutine(IEnumerator routine) => StopCoroutine(routine);
        public void CancelCoroutine(Coroutine handle) => StopCoroutine(handle);
    }

    /// <summary>Thin library over the addressable-content system: cached-or-not, download with progress, release, load callbacks.</summary>
    public static class AddressablesManager
    {
        public const string LOG_TAG = "TW AddressablesManager: ";

        private static void LogSuccess() => Log.Info(LOG_TAG + "Operation completed with success");
        private static void LogFailure(Exception? e) => Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}Operation failed\nException: {1}", LOG_TAG, e));

        /// <summary>Calls back whether the reference's content is on the device; a failed query answers false (not cached).</summary>
        public static void IsCachedOnDevice(object assetReference, Action<bool>? resultCallback)
        {
            var op = Addressables.GetDownloadSizeAsync(assetReference);
            op.Completed += _ =>
            {
                if (op.Status == AsyncOperationStatus.Succeeded) { LogSuccess(); resultCallback?.Invoke(op.Result == 0); }
                else { LogFailure(op.OperationException); resultCallback?.Invoke(false); }
            };
        }

        public static async Task<bool> IsCachedOnDevice(object assetReference)
        {
            var op = Addressables.GetDownloadSizeAsync(assetReference);
            while (!op.IsDone) await Task.Yield();
            if (op.Status == AsyncOperationStatus.Succeeded) { LogSuccess(); return op.Result == 0; }
            LogFailure(op.OperationException);
            return false;
        }

        /// <summary>Downloads the reference's dependencies on the routine service; progress each frame, then the result.</summary>
        public static void Download(object assetReference, Action<bool>? resultCallback, Action<float>? progressCallback) =>
            CoroutineService.Service.InitializeCoroutine(AddressableDownloadCoroutine(assetReference, resultCallback, progressCallback));

        public static async Task<bool> Download(object assetReference)
        {
            var op = Addressables.DownloadDependenciesAsync(assetReference, MergeMode.Union, false);
            while (!op.IsDone) await Task.Yield();
            if (op.Status == AsyncOperationStatus.Succeeded) { LogSuccess(); return true; }
            LogFailure(op.OperationException);
            return false;
        }

        public static void Release(object assetReference) => Addressables.Release(assetReference);

        public static void RegisterAsyncCallback<T>(AddressableOperation<T> operation, Action<T?>? onComplete, Action<Exception?>? onFail)
        {
            operation.Completed += _ =>
            {
                if (operation.Status == AsyncOperationStatus.Succeeded) onComplete?.Invoke(operation.Result);
                else onFail?.Invoke(operation.OperationException);
            };
        }

        private static IEnumerator AddressableDownloadCoroutine(object assetReference, Action<bool>? resultCallback, Action<float>? progressCallback)
        {
            var op = Addressables.DownloadDependenciesAsync(assetReference, MergeMode.Union, false);
            Log.Info(LOG_TAG + "Downloading asset via coroutine");
            progressCallback ??= static _ => { };
            while (!op.IsDone)
            {
                progressCallback(op.GetDownloadStatus().Percent);
                yield return null;
            }
            if (op.Status == AsyncOperationStatus.Failed) { LogFailure(op.OperationException); resultCallback?.Invoke(false); }
            else { LogSuccess(); resultCallback?.Invoke(true); }
        }
    }
}

namespace Velk.Core
{
    /// <summary>What menus use for addressable content: cached or not, download with progress, delete.</summary>
    public interface IContentController
    {
        void GetIsContentCached(object contentPointer, Action<bool>? onComplete);
        bool GetIsContentCached(object contentPointer);
        void Download(object contentPointer, Action<bool>? onComplete, Action<float>? onProgress);
        bool IsDownloading(object contentPointer);
        void Delete(object contentPointer);
    }

    /// <summary>Remembers per key whether a download runs and whether the content is known to be cached.</summary>
    public sealed class AddressablesContentController : IContentController
    {
        public struct ContentStatus
        {
            public bool Downloading;
            public bool Cached;
        }

        private readonly Dictionary<string, ContentStatus> _status = new(StringComparer.Ordinal);

        private static string Key(object p) => ContentCatalog.KeyText(p);

        public void GetIsContentCached(object contentPointer, Action<bool>? onComplete)
        {
            var key = Key(contentPointer);
            if (_status.TryGetValue(key, out var s))
            {
                if (s.Downloading) return;
                if (s.Cached) { onComplete?.Invoke(true); return; }
            }
            else _status[key] = default;
            AddressablesManager.AddressablesManager.IsCachedOnDevice(contentPointer, cached =>
            {
                var st = _status.GetValueOrDefault(key);
                st.Cached = cached;
                _status[key] = st;
                onComplete?.Invoke(cached);
            });
        }

        /// <summary>Answers from memory or from the loaded catalogue at once; a failed query means not cached.</summary>
        public bool GetIsContentCached(object contentPointer)
        {
            var key = Key(contentPointer);
            if (_status.TryGetValue(key, out var s))
            {
                if (s.Downloading) return false;
                if (s.Cached) return true;
            }
            var size = Addressables.GetDownloadSizeNow(contentPointer, out _);
            var st = _status.GetValueOrDefault(key);
            st.Cached = size == 0;
            _status[key] = st;
            return st.Cached;
        }

        public void Download(object contentPointer, Action<bool>? onComplete, Action<float>? onProgress)
        {
            var key = Key(contentPointer);
            var st = _status.GetValueOrDefault(key);
            if (st.Downloading || st.Cached) return;
            st.Downloading = true;
            _status[key] = st;
            AddressablesManager.AddressablesManager.Download(contentPointer, ok =>
            {
                _status[key] = new ContentStatus { Downloading = false, Cached = ok };
                onComplete?.Invoke(ok);
            }, onProgress);
        }

        public bool IsDownloading(object contentPointer) => _status.TryGetValue(Key(contentPointer), out var s) && s.Downloading;

        public void Delete(object contentPointer) => Addressables.ClearDependencyCacheAsync(contentPointer);
    }
}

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

        protected override void Awake()
        {
            foreach (var d in dependencies)
                if (!string.IsNullOrEmpty(d)) Dependencies.Add(new AssetLabelReference(d));
        }

        protected override void Start() => Setup();

        protected virtual void Setup()
        {
            _downloadOverlay.Clear();
            foreach (var o in progressObjects)
                if (o.GetComponent<IDisplayProgress>() is { } d) _downloadOverlay.Add(d);
            combinedDependencies.Clear();
            combinedDependencies.AddRange(Dependencies.Select(d => (object)d.RuntimeKey));
            combinedDependencies.AddRange(miscAddressables.Select(m => m.RuntimeKey));
            var op = Addressables.GetDownloadSizeAsync(combinedDependencies.ToList());
            op.Completed += _ =>
            {
                if (op.Status == AsyncOperationStatus.Succeeded)
                {
                    Info("Setup", GameObject.Name + " total dependencies size: " + op.Result);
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
                ServiceContainer.GetService<IDialogService>()?.ShowError(DialogString.ErrorDownloading.GetLocalisedString());
                return;
            }
            if (_downloadOperation is not null)
            {
                Error("Download", "A operation was found but flag was not set to true", new InvalidOperationException("Download was not completed"));
                _downloadOperation = null;
            }
            foreach (var d in Dependencies) Info("Download", "Downloading " + d.labelString);
            var op = Addressables.DownloadDependenciesAsync(combinedDependencies.Count > 0 ? combinedDependencies.ToList() : Dependencies.Select(d => (object)d.RuntimeKey).ToList(), MergeMode.Union, false);
            _downloadOperation = op;
            DownloadsStarted++;
            StartCoroutine(ProgressRoutine());
            op.Completed += _ =>
            {
                if (op.Status == AsyncOperationStatus.Succeeded)
                {
                    if (ReferenceEquals(_downloadOperation, op)) _downloadOperation = null;
                    IsContentAvailable = true;
                    UpdateProgressBars(1f);
                }
                else Error("Download", "Download failed", op.OperationException);
            };
        }

        private IEnumerator ProgressRoutine()
        {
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
