using System.Globalization;
using System.Collections;
using Velk.Core.UI.Navigation;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;
using Velk;
using Velk.Core;
using Velk.Core.UI;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// Addressable scenes and objects: a key's content is made sure to be on the device (downloading what is missing), then
    /// the scene of that name replaces the open scenes, or the template of that name is instantiated. A key that cannot be
    /// had ends in the recovery of <see cref="SceneTransitions.LoadFailed"/> (scenes) or a logged error (objects).
    /// </summary>
    public static class AddressableContent
    {
        /// <summary>Loads the addressable scene <paramref name="key"/> (single mode, activated on load) on <paramref name="runner"/>.</summary>
        public static void LoadScene(Behaviour runner, string key) => runner.StartCoroutine(LoadSceneRoutine(key));

        private static IEnumerator LoadSceneRoutine(string key)
        {
            var deps = Addressables.DownloadDependenciesAsync(key);
            while (!deps.IsDone) yield return null;
            if (deps.Status != AsyncOperationStatus.Succeeded)
            {
                SceneTransitions.LoadFailed(string.Format(CultureInfo.InvariantCulture, "the addressable scene '{0}' could not be had: {1}", key, deps.OperationException?.Message));
                yield break;
            }
            var op = SceneTransitions.LoadAsync(key);
            if (op is null) yield break;
            while (!op.IsDone) yield return null;
        }

        /// <summary>Instantiates the addressable object <paramref name="key"/>; <paramref name="done"/> gets whether it worked.</summary>
        public static void Instantiate(Behaviour runner, string key, Action<bool, Exception?>? done) =>
            InstantiateObject(runner, key, (instance, error) => done?.Invoke(instance is not null, error));

        /// <summary>Instantiates the addressable object <paramref name="key"/>; <paramref name="done"/> gets the instance, or null and why.</summary>
        public static void InstantiateObject(Behaviour runner, string key, Action<GameObject?, Exception?>? done) => runner.StartCoroutine(InstantiateRoutine(key, done));

        private static IEnumerator InstantiateRoutine(string key, Action<GameObject?, Exception?>? done)
        {
            var deps = Addressables.DownloadDependenciesAsync(key);
            while (!deps.IsDone) yield return null;
            if (deps.Status != AsyncOperationStatus.Succeeded)
            {
                done?.Invoke(null, deps.OperationException ?? new InvalidOperationException("download failed: " + key));
                yield break;
            }
            if (!Templates.Contains(key))
            {
                done?.Invoke(null, new KeyNotFoundException("No object template for the key '" + key + "'"));
                yield break;
            }
            GameObject instance;
            try { instance = Templates.Instantiate(key); }
            catch (Exception e)
            {
                done?.Invoke(null, e);
                yield break;
            }
            done?.Invoke(instance, null);
        }
    }
}
