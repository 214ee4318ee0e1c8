using Tallowick.Core;
using System.Collections;
using Tallowick.Messaging;
using Velk.Coding.Activity;
using Velk.Coding.Messaging;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Coding
{
    /// <summary>
    /// Hidden demo of the challenge scene ("Debug.CodingDemo=program:RRU" or "run:RRU", optionally "@level"): opened
    /// without a level, it fetches the coding content, plays the named level (the first by default), writes the given
    /// program into the slots (U, R, D, L) and, for "run", presses run a moment later.
    /// </summary>
    public sealed class CodingDemo : Behaviour
    {
        public const string Key = "Debug.CodingDemo";
        public const string DefaultLevel = "coding_level_1";

        public string mode = "program";
        public string program = "";
        public string level = DefaultLevel;

        /// <summary>Adds the demo to the scene when the configuration asks for it.</summary>
        public static void AddIfAsked(GameObject host)
        {
            var value = AppOptions.Current.ConfigOverride(Key);
            if (string.IsNullOrEmpty(value)) return;
            var parts = value.Split('@');
            var head = parts[0].Split(':');
            var demo = host.AddComponent<CodingDemo>();
            demo.mode = head[0];
            demo.program = head.Length > 1 ? head[1] : "";
            if (parts.Length > 1 && parts[1].Length > 0) demo.level = parts[1];
        }

        /// <summary>The scene came without a level: the demo fetches one and opens the scene again with it.</summary>
        public bool WaitsForLevel { get; private set; }

        protected override void Awake() => WaitsForLevel = !MessagingManager.In(this.App()).HasQueueItems(Velk.ActivityStringConstants.CODING_CHANNEL);

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            var messaging = MessagingManager.In(this.App());
            if (WaitsForLevel)
            {
                var download = Addressables.DownloadDependenciesAsync("coding");
                while (!download.IsDone) yield return null;
                var load = Addressables.LoadAssetAsync<LevelDescriptor>(Velk.Coding.Menu.CodingMenuController._assetPath + level + ".asset");
                while (!load.IsDone) yield return null;
                if (load.Result is null)
                {
                    Log.Error("CodingDemo - the level \"" + Log.Escape(level) + "\" cannot be had: " + Log.Escape(load.OperationException?.Message ?? "unknown error"));
                    yield break;
                }
                if (load.Result.Problem() is { } problem)
                {
                    Log.Error("CodingDemo - the level \"" + Log.Escape(level) + "\" cannot be played: " + problem);
                    yield break;
                }
                messaging.ClearChannel(Velk.ActivityStringConstants.CODING_CHANNEL);
                messaging.QueueMessage(Velk.ActivityStringConstants.CODING_CHANNEL, new CodingSettingsEvent { Level = load.Result, CurrentChallenge = 0 });
                Runtime.Scenes.LoadScene(CodingManager._codingSceneName);
                yield break;
            }
            while (CodingManager.In(this.App()) is not { IsReady: true }) yield return null;
            yield return new WaitForSeconds(2.5f);
            var m = CodingManager.In(this.App())!;
            foreach (char c in program)
            {
                var d = char.ToUpperInvariant(c) switch { 'U' => DirectionEnum.Up, 'R' => DirectionEnum.Right, 'D' => DirectionEnum.Down, 'L' => DirectionEnum.Left, _ => DirectionEnum.None };
                if (d != DirectionEnum.None) m.AddInstructionOnFreeSlot(d, CodingArt.Command(d));
                yield return new WaitForSeconds(0.25f);
            }
            if (mode == "run")
            {
                yield return new WaitForSeconds(0.5f);
                m._codingCanvas?._runButton?.Press();
            }
        }
    }
}
