/*
 * Packs the app's log file and delivers it as a problem report, either by posting it to a support
 * host or, when no base address is set, by writing it into a folder. Start subscribes to remote
 * configuration updates, and the first update sets the flag the report routine waits for.
 * Subscribing to UploadBugReport starts UploadRoutine, which checks its conditions, closes and
 * compresses the log, then hands over to KeepAsFile or PostRoutine. The uploading flag and
 * fileObserver belong to the one running report; success and failure alike clear both before the
 * subscriber is notified.
 */
using System.Collections;
using System.Globalization;
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Tallowick.Configuration.Remote;
using Tallowick.Core;
using Tallowick.Support;
using Wumblet.Engine;
using Wumblet.Engine.Net;

namespace Tallowick.Logs
{
    /// <summary>
    /// Sends the app's log to the maker. The remote configuration can switch the feature off
    /// ("Common.Support.FileSystemLog.Enabled"); it is off until a remote configuration has arrived.
    /// Only one upload runs at a time; a second one is refused with an error.
    /// </summary>
    public sealed class FileSystemService : Singleton<FileSystemService>, IFileSystemService
    {
        public const string _sKey_FileSystemLogEnabled = "Common.Support.FileSystemLog.Enabled";
        /// <summary>
        /// Applies to the log before compression, and a file of exactly 2,097,152 bytes still
        /// passes. FileSystemLog trims its file at the same size by default, so raising that cap
        /// alone would let logs grow until they fail here with ErrorTooBig.
        /// </summary>
        public const long MaxLogBytes = 2L * 1024 * 1024;
        public const string FieldName = "file";
        public const string ContentType = "application/zip";

        /// <summary>
        /// Fail and Finish hand texts from this group to the subscriber as exception messages, so
        /// changing one changes what a caller sees.
        /// </summary>
        public const string ErrorInternet = "Internet Error";
        public const string ErrorInvalidUrl = "Invalid URL";
        public const string ErrorInvalidUuid = "Invalid UUID";
        public const string ErrorTooBig = "File Size too big";
        public const string ErrorBusy = "A bug report is already being sent";
        public const string ErrorNoLog = "Log file not found";
        public const string ErrorNoCompressedFile = "Compressed file not found";
        public const string ErrorInvalidPackage = "Invalid package identifier";

        private string mUUID = "";
        private bool mIsSandbox;
        private bool mEnabled;
        private string mBaseUri = "";
        private string savepath = "";
        private string destpath = "";
        private string filename = "";
        /// <summary>
        /// Turns true at the first configuration update and is not reset, so later reports do not
        /// wait for another one.
        /// </summary>
        private bool remoteConfigReady;
        private IObserver<bool>? fileObserver;
        private FileSystemLog? fileSystemLog;
        private IRemoteConfig? remoteConfig;
        private bool uploading;

        public string Uuid
        {
            get
            {
                // A non-empty identifier is kept for the life of the object; an empty one is asked
                // for again at the next read.
                if (mUUID.Length > 0) return mUUID;
                mUUID = SupportIdentifierService.GetUUID();
                return mUUID;
            }
        }

        public bool IsEnabled { get => mEnabled; set => mEnabled = value; }
        public bool IsSandbox { get => mIsSandbox; set => mIsSandbox = value; }
        /// <summary>
        /// Null is stored as "", so the report code can trim it without a null check. A blank value
        /// selects the report folder instead of an upload.
        /// </summary>
        public string baseUri { get => mBaseUri; set => mBaseUri = value ?? ""; }

        /// <summary>
        /// Where a report goes when no support host is configured (a desktop with no server of ours): the user's
        /// documents folder unless set.
        /// </summary>
        public string? ReportFolder { get; set; }

        /// <summary>The file the last report was written to when it was kept as a file (null when it was uploaded).</summary>
        public string? SavedReportPath { get; private set; }

        public const string ReportFilePrefix = "Wumblet problem report ";

        /// <summary>True while an upload runs.</summary>
        public bool IsUploading => uploading;

        protected override void Start()
        {
            base.Start();
            fileSystemLog = FileSystemLog.In(this.App());
            if (ServiceContainer.HasService<IRemoteConfig>())
            {
                remoteConfig = ServiceContainer.GetService<IRemoteConfig>();
                if (remoteConfig is not null) remoteConfig.RemoteConfigUpdatedEvent += OnRemoteConfigUpdated;
            }
            // Unless an update has already come in, this call just logs the warning; the settings
            // are then read when the update handler calls SetUpData again.
            SetUpData();
        }

        protected override void OnDestroy()
        {
            if (remoteConfig is not null) remoteConfig.RemoteConfigUpdatedEvent -= OnRemoteConfigUpdated;
            remoteConfig = null;
            base.OnDestroy();
        }

        private void OnRemoteConfigUpdated(IRemoteConfig config)
        {
            // Must be set before SetUpData runs, which otherwise returns early with its warning.
            remoteConfigReady = true;
            remoteConfig = config;
            SetUpData();
        }

        private void SetUpData()
        {
            if (!remoteConfigReady)
            {
                Log.Warning("Unable to read FileSystemService config. Invalid Remote service.");
                return;
            }
            // A configuration without the key leaves the feature on. Each update starts again from
            // true, so a value assigned through IsEnabled lasts until the next update.
            mEnabled = true;
            if (remoteConfig is not null && remoteConfig.TryGetValue<bool>(_sKey_FileSystemLogEnabled, out var on)) mEnabled = on;
            if (!mEnabled) return;
            mUUID = Uuid;
            if (mUUID.Length > 0 && mUUID != "unknown")
                Log.Info(string.Format(CultureInfo.InvariantCulture, "FileSystemService::OnInitialize - initializing with UUID: {0}.", LogMask.Identifier(mUUID)));
        }

        /// <summary>
        /// The body runs at each subscription, not when the method is called. The returned
        /// disposable is empty, so disposing the subscription does not stop the routine: further
        /// reports are refused until it ends or the object is disabled.
        /// </summary>
        public IObservable<bool> UploadBugReport() => Observable.Create<bool>(observer =>
        {
            if (uploading)
            {
                Log.Error("FileSystemService::UploadBugReport - an upload is already running; this one is refused.");
                observer.OnError(new InvalidOperationException(ErrorBusy));
                return Disposable.Empty;
            }
            // The flag and the observer are set before the routine starts, because its early
            // checks can end the report through Finish, which needs the observer and clears the
            // flag.
            uploading = true;
            fileObserver = observer;
            StartCoroutine(UploadRoutine());
            return Disposable.Empty;
        });

        /// <summary>"{n}B" below 1 KiB, "{n}KB" below 1 MiB, else "{n}MB" (whole numbers).</summary>
        public static string SizeText(long length) => length switch
        {
            < 1024 => length.ToString(CultureInfo.InvariantCulture) + "B",
            < 1_048_576 => (length / 1024).ToString(CultureInfo.InvariantCulture) + "KB",
            _ => (length / 1_048_576).ToString(CultureInfo.InvariantCulture) + "MB",
        };

        /// <summary>
        /// The upload address: the back end's host (https unless the setting names its own scheme), "/filesys/",
        /// the identifier, then "&amp;Sandbox" or "&amp;PROD".
        /// </summary>
        public static string BuildAddress(string baseUri, string uuid, bool sandbox)
        {
            var root = baseUri.Trim().TrimEnd('/');
            if (!root.Contains("://", StringComparison.Ordinal)) root = "https://" + root;
            return root + "/filesys/" + uuid + (sandbox ? "&Sandbox" : "&PROD");
        }

        private IEnumerator UploadRoutine()
        {
            SavedReportPath = null;
            // A report kept as a file needs neither a network nor an identifier, so both checks
            // are skipped for it.
            bool toFile = mBaseUri.Trim().Length == 0;
            if (!toFile && Application.InternetReachability == NetworkReachability.Offline) { Fail(ErrorInternet); yield break; }
            var uuid = Uuid;
            if (!toFile && (uuid.Length == 0 || uuid == "unknown" || !SafeNames.IsPlainIdentifier(uuid))) { Fail(ErrorInvalidUuid); yield break; }

            savepath = FileSystemLog.Path;
            long size;
            // FileInfo.Length throws FileNotFoundException, which is an IOException, when the file
            // is missing, so an absent log ends here with ErrorNoLog.
            try { size = new FileInfo(savepath).Length; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(ErrorNoLog); yield break; }
            Log.Info("FileSystemService::PrepareFile - GetFile from location " + savepath + " and Size " + SizeText(size));
            if (size > MaxLogBytes) { Fail(ErrorTooBig); yield break; }

            while (!remoteConfigReady) yield return null;

            var package = Application.Identifier;
            // The identifier becomes part of a file name, so it is checked before the path is
            // built: "com.example.app" gives "file-com.example.app.zip".
            if (!SafeNames.IsPackageIdentifier(package)) { Fail(ErrorInvalidPackage); yield break; }
            filename = "file-" + package + ".zip";
            destpath = Application.PersistentDataPath + "/" + filename;

            (fileSystemLog ?? FileSystemLog.In(this.App())).DisposeFileStream();
            // The log's writer was closed just above and reopens at the next message. All
            // exception types are caught because one that left the routine would skip Finish,
            // leaving uploading true and every later report refused.
            try
            {
                Tallowick.Archiver.Archiver.Compress(savepath, destpath, true);
            }
            catch (Exception e)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "FileSystemService::PrepareFile - An unhandled exception of type '{0}' occured trying to compress log file. Message: '{1}'.", e.GetType().Name, e.Message));
                Log.Error(string.Format(CultureInfo.InvariantCulture, "FileSystemService::PrepareFile - Stacktrace: {0}", e.StackTrace));
                DeleteCompressedFile();
                Finish(e);
                yield break;
            }
            // Compress can return without writing a file and without throwing, so its success is
            // confirmed here.
            if (!File.Exists(destpath))
            {
                Log.Error("FileSystemService::PrepareFile - the compressed log is missing at " + destpath);
                Finish(new IOException(ErrorNoCompressedFile));
                yield break;
            }
            Log.Info("FileSystemService::PrepareFile - Saved Compress File to location " + destpath);
            if (toFile) KeepAsFile();
            else yield return PostRoutine(BuildAddress(mBaseUri, uuid, mIsSandbox), uuid);
        }

        // No support host: the compressed log is written into the report folder under a name of its own (never over
        // an earlier report), and the caller learns where from SavedReportPath.
        private void KeepAsFile()
        {
            try
            {
                var folder = ReportFolder ?? UserFolders.Documents();
                Directory.CreateDirectory(folder);
                var bytes = File.ReadAllBytes(destpath);
                // Dots separate the time parts because Windows file names cannot hold colons. The
                // stamp stops at seconds, so two reports within one second need the counter below.
                var stem = ReportFilePrefix + DateTime.Now.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
                for (int n = 1; n < 1000; n++)
                {
                    // The first try carries no number, the second adds " (2)", and so on up to "
                    // (999)". The ending is ".txt.gz" because Archiver writes a single file as a
                    // GZIP stream, whatever the temporary file is called.
                    var path = Path.Combine(folder, stem + (n == 1 ? "" : " (" + n.ToString(CultureInfo.InvariantCulture) + ")") + ".txt.gz");
                    if (!AtomicFile.TryWriteNew(path, bytes)) continue;
                    // Set before OnNext, so the subscriber can already read the path in its
                    // callback.
                    SavedReportPath = path;
                    Log.Info("FileSystemService::KeepAsFile - no support host is configured; the report was written to " + Log.Escape(path));
                    DeleteCompressedFile();
                    var observer = fileObserver;
                    fileObserver = null;
                    uploading = false;
                    observer?.OnNext(true);
                    observer?.OnCompleted();
                    return;
                }
                // Caught by the handler below, so running out of names ends like any other failed
                // write.
                throw new IOException("no free report file name in " + folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("FileSystemService::KeepAsFile - the report could not be written: " + Log.Escape(e.Message));
                DeleteCompressedFile();
                Finish(new IOException(e.Message));
            }
        }

        private IEnumerator PostRoutine(string address, string uuid)
        {
            // The address contains the identifier, so it is masked before logging. Replace throws
            // on an empty search string, but UploadRoutine has already refused an empty identifier
            // on this path.
            Log.Info("FileSystemService::PrepareFile sending verify data to " + address.Replace(uuid, LogMask.Identifier(uuid), StringComparison.Ordinal));
            yield return null;
            Log.Info("Loaded file successfully");

            // Stays null when the read fails, which the check after the handler turns into
            // ErrorNoCompressedFile.
            byte[]? data = null;
            try { data = File.ReadAllBytes(destpath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("FileSystemService::PrepareFile - could not read the compressed log: " + e.Message);
            }
            if (data is null)
            {
                DeleteCompressedFile();
                Finish(new IOException(ErrorNoCompressedFile));
                yield break;
            }

            var form = new MultipartForm().AddFile(FieldName, data, filename, ContentType);
            using var request = WebRequest.Post(address, form);
            yield return request.SendWebRequest();

            // The subscriber gets ErrorInternet whatever went wrong with the request; the detail
            // is found in the log line alone.
            if (request.Result != WebRequestResult.Success)
            {
                Log.Error("FileSystemService::PrepareFile Network Error - " + request.Error);
                DeleteCompressedFile();
                Finish(new IOException(ErrorInternet));
                yield break;
            }
            Log.Info("FileSystemService::PrepareFile - Uploaded log file Successfully");
            // The temporary file goes first and the state is released next. A subscriber that
            // starts a new report from its callback is then not refused, and its new file at the
            // same path is not deleted by this run.
            DeleteCompressedFile();
            var observer = fileObserver;
            fileObserver = null;
            uploading = false;
            observer?.OnNext(true);
            observer?.OnCompleted();
        }

        private void DeleteCompressedFile()
        {
            try
            {
                // The path is empty until a report has reached the compression step. A failed
                // deletion is logged as a warning and does not change the report's outcome.
                if (destpath.Length > 0 && File.Exists(destpath)) File.Delete(destpath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("FileSystemService::PrepareFile - could not delete " + destpath + ": " + e.Message);
            }
        }

        private void Fail(string message) => Finish(new InvalidOperationException(message));

        private void Finish(Exception error)
        {
            // Taking the observer into a local and clearing the field means a second call notifies
            // nobody, and a retry from within OnError is accepted.
            var observer = fileObserver;
            fileObserver = null;
            uploading = false;
            observer?.OnError(error);
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            // Routines stop with the object: a waiting caller hears of it rather than waiting for ever.
            if (uploading) Finish(new OperationCanceledException(ErrorInternet));
        }
    }
}
