using System.Collections;
using System.Globalization;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Tallowick.Core
{
    /// <summary>
    /// Chooses the rendering quality level for the device, stores it, adapts it to the measured frame rate until the
    /// rate is stable and then locks it for good, and frees memory at start and on a low-memory warning.
    /// Lives on the persistent object "QualityControl", made by <see cref="Create"/> once the first scene has loaded.
    /// </summary>
    public sealed class QualityControl : Behaviour
    {
        public enum QualityLevels
        {
            Low = 0,
            Medium = 1,
            High = 2,
        }

        public const string QualityLevelKey = "QualityLevel";
        public const string LockQualityKey = "LockQuality";

        private const int switchThreshold = 60;
        private const int highTargetFPS = 45;
        private const int lowTargetFPS = 25;
        private const int lockInFrameTarget = 600;
        private const int scoreLimit = 100;

        /// <summary>Below this much system memory (MB) a device whose API level is unknown starts at Low.</summary>
        public const int LowMemoryThresholdMb = 1100;
        /// <summary>Below this much system memory (MB) a device whose API level is unknown starts at Medium.</summary>
        public const int MediumMemoryThresholdMb = 2048;

        private static QualityControl? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
        private static readonly AppSlot<QualityControl?> _instanceSlot = new(default(QualityControl?)!);

        private float deltaTime;
        private int frameScore;
        private int stableFrames;
        private bool lockQuality;

        /// <summary>The level in force.</summary>
        public static QualityLevels QualityLevel { get => QualityLevelSlot.Value; private set => QualityLevelSlot.Value = value; }
        private static readonly AppSlot<QualityLevels> QualityLevelSlot = new(QualityLevels.High);

        public static bool CanShowParticles => QualityLevel > QualityLevels.Low;

        /// <summary>
        /// Raised by a memory clean-up before the garbage collection: owners of cached assets release what nothing uses.
        /// Objects they destroy are gone at the end of that frame; the collection runs on the next one.
        /// </summary>
        public static event Action? UnloadUnusedAssets { add => UnloadUnusedAssetsSlot.Value += value; remove => UnloadUnusedAssetsSlot.Value -= value; }
        private static readonly AppSlot<Action?> UnloadUnusedAssetsSlot = new((Action?)null);

        public bool IsQualityLocked => lockQuality;
        public int FrameScore => frameScore;

        /// <summary>Creates the persistent "QualityControl" object; a second call returns the live one.</summary>
        public static QualityControl Create()
        {
            if (instance.Exists())
            {
                Log.Warning("QualityControl::Create - the quality control object exists already");
                return instance;
            }
            var go = new GameObject("QualityControl");
            instance = go.AddComponent<QualityControl>();
            return instance;
        }

        protected override void Awake()
        {
            base.Awake();
            LogRenderPipeline();
            AutoDetectQuality();
            KeepAcrossScenes(GameObject);
            StartCoroutine(MemoryCleanup());
            Runtime.Scenes.SceneLoaded += OnSceneLoaded;
            Wumblet.App.Core.MemoryReport.RegisterCommand();
        }

        /// <summary>
        /// Frames a newly loaded scene runs before the memory clean-up: building it leaves garbage (loaded data, the
        /// first layouts and uploads) that the collector would otherwise keep for a long while.
        /// </summary>
        public const int CleanupAfterFrames = 30;
        private int sceneLoads;

        private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            int load = ++sceneLoads;
            StartCoroutine(CleanupAfterFirstFrames(scene.Name, load));
        }

        private IEnumerator CleanupAfterFirstFrames(string scene, int load)
        {
            for (int i = 0; i < CleanupAfterFrames; i++)
            {
                yield return null;
                if (load != sceneLoads) yield break; // another scene came first: its own clean-up follows
            }
            Log.Info("QualityControl - memory cleanup after the first frames of " + scene);
            yield return MemoryCleanup();
            if (Wumblet.App.Core.MemoryReport.Requested) Wumblet.App.Core.MemoryReport.Log(Runtime, "after the clean-up of " + scene);
        }

        protected override void OnDestroy()
        {
            Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
            base.OnDestroy();
            if (ReferenceEquals(instance, this)) instance = null;
        }

        public void AutoDetectQuality()
        {
            QualityLevel = QualityLevels.High;
            lockQuality = StoredSettings.GetInt(LockQualityKey, 0) > 0;
            var os = DeviceInfo.OperatingSystem;
            var model = DeviceInfo.DeviceModel;
            Log.Info("Quality Control Device information: OS " + os + " Device Model " + model + " Devie Name " + DeviceInfo.DeviceName);

            if (StoredSettings.HasKey(QualityLevelKey))
            {
                switch (StoredSettings.GetInt(QualityLevelKey, 2))
                {
                    case 1: SetMediumQuality(); break;
                    case 0: SetLowQuality(); break;
                    default: SetHighQuality(); break;
                }
                return;
            }

            switch (DetectLevel(os, model, DeviceInfo.SystemMemorySize))
            {
                case QualityLevels.Low: SetLowQuality(); break;
                case QualityLevels.Medium: SetMediumQuality(); break;
                default: SetHighQuality(); break;
            }
        }

        /// <summary>
        /// The level for a device seen for the first time: Amazon TV and tablet models first, then the Android API level;
        /// a device that names no API level (the desktop) is judged by its memory.
        /// </summary>
        public static QualityLevels DetectLevel(string operatingSystem, string deviceModel, int systemMemoryMb)
        {
            var lower = deviceModel.ToLowerInvariant();
            if (lower.Contains("aftt") || lower.Contains("aftrs") || lower.Contains("aftm")) return QualityLevels.Low;
            if (lower.Contains("aft")) return QualityLevels.High;
            if (deviceModel == "Amazon KFAUWI") return QualityLevels.Low;
            if (DeviceInfo.ParseApiLevel(operatingSystem) is int api)
            {
                if (api <= 20) return QualityLevels.Low;
                if (api >= 23) return QualityLevels.High;
                return QualityLevels.Medium;
            }
            if (systemMemoryMb < LowMemoryThresholdMb) return QualityLevels.Low;
            if (systemMemoryMb < MediumMemoryThresholdMb) return QualityLevels.Medium;
            return QualityLevels.High;
        }

        public void SetLowQuality() => SetLevel(QualityLevels.Low, "Quality Level set to Low");
        public void SetMediumQuality() => SetLevel(QualityLevels.Medium, "Quality Level set to Medium");
        public void SetHighQuality() => SetLevel(QualityLevels.High, "Quality Level set to High");

        private void SetLevel(QualityLevels level, string message)
        {
            Log.Info(message);
            frameScore = 0;
            QualityLevel = level;
            StoredSettings.SetInt(QualityLevelKey, (int)level);
            StoredSettings.Save();
            QualitySettings.SetQualityLevel((int)level, true);
            LogRenderPipeline();
        }

        protected override void Update()
        {
            if (this.Runtime.Scenes.ActiveScene.BuildIndex < 2) return;

            // Real frame time, so a paused game (time scale 0) does not read as a fast device.
            deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
            if (lockQuality) return;

            float fps = 1f / deltaTime;
            if (fps >= highTargetFPS && QualityLevel < QualityLevels.High) frameScore++;
            else if (fps <= lowTargetFPS && QualityLevel > QualityLevels.Low) frameScore--;
            else frameScore -= Math.Sign(frameScore);

            if (frameScore == 0)
            {
                stableFrames++;
                if (stableFrames >= lockInFrameTarget)
                {
                    lockQuality = true;
                    StoredSettings.SetInt(LockQualityKey, 1);
                    StoredSettings.Save();
                    Log.Info("Quality Level locked at " + QualityLevel);
                }
            }
            else
            {
                stableFrames = 0;
            }

            frameScore = Math.Clamp(frameScore, -scoreLimit, scoreLimit);

            if (frameScore >= switchThreshold)
            {
                if (QualityLevel == QualityLevels.Low) SetMediumQuality();
                else if (QualityLevel == QualityLevels.Medium) SetHighQuality();
            }
            else if (frameScore <= -switchThreshold)
            {
                if (QualityLevel == QualityLevels.High) SetMediumQuality();
                else if (QualityLevel == QualityLevels.Medium) SetLowQuality();
            }
        }

        /// <summary>Entry for the platform's low-memory notification.</summary>
        public void DidReceiveMemoryWarning(string msg)
        {
            Log.Info("");
            StartCoroutine(MemoryCleanup());
        }

        public static void ForceGarbageCollection(string msg) =>
            Log.Info("[GarbageCollector Info] ForceGarbageCollection " + msg);

        public static void ForceGarbageCollectionImmediate(string msg) =>
            Log.Info("[GarbageCollector Info] ForceGarbageCollectionImmediate " + msg);

        /// <summary>
        /// Frees what the last load left behind. Each step runs in a frame of its own, as together they took 40 to
        /// 250 ms: one frame that long shows as a stutter, and the clean-up comes while the new screen is revealed.
        /// </summary>
        /// <summary>Frames after the one that starts a memory clean-up until the one that ends it (each does one step).</summary>
        public const int MemoryCleanupFrames = 4;

        private static IEnumerator MemoryCleanup()
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, " Memory cleanup starting - GC Total memory {0} MB", HeapMegabytes(false)));
            RaiseUnloadUnusedAssets();
            yield return null;
            // The young generations first (what the load just made), so the full collection after has less to move.
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
            yield return null;
            // Compacting, and giving the freed heap back to the system (a plain collection keeps it committed).
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            yield return null;
            // The C heap too: the driver's and the libraries' temporaries of the load are free but still resident.
            NativeHeap.Trim();
            yield return null;
            // And the program's own pages of code and read-only data that only starting and building the scene ran
            // (about 15 of the native program's 26 resident MB on the hub); what the scene runs comes back at once.
            if (Environment.ProcessPath is { } program) ResidentCode.Release(path => string.Equals(path, program, StringComparison.Ordinal));
            Log.Info(string.Format(CultureInfo.InvariantCulture, " Memory cleanup done - GC Total memory {0} MB", HeapMegabytes(false)));
        }

        private static void RaiseUnloadUnusedAssets()
        {
            var handlers = UnloadUnusedAssetsSlot.Value;
            if (handlers is null) return;
            foreach (Action h in handlers.GetInvocationList())
            {
                try { h(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }

        private static double HeapMegabytes(bool afterCollection) =>
            Math.Round(GC.GetTotalMemory(afterCollection) / 1048576.0, 2);

        private static void LogRenderPipeline()
        {
            var defaultPipeline = QualitySettings.DefaultRenderPipeline;
            var overridePipeline = QualitySettings.GetRenderPipelineAt(QualitySettings.Level);
            Log.Info(defaultPipeline is not null
                ? "The default render pipeline is defined by " + defaultPipeline
                : "The default render pipeline is the Built-in Render Pipeline");
            Log.Info(overridePipeline is not null
                ? "The override render pipeline for the current quality level is defined by " + overridePipeline
                : "No override render pipeline exists for the current quality level");
            Log.Info(defaultPipeline is not null && overridePipeline is not null
                ? "The active render pipeline is the override render pipeline"
                : "The active render pipeline is the default render pipeline");
            var active = overridePipeline ?? defaultPipeline;
            Log.Info(active is not null
                ? "The active render pipeline is defined by " + active
                : "The active render pipeline is the Built-in Render Pipeline");
        }
    }
}
