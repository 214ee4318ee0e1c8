using Tallowick.Core;
using System.Collections;
using Wumblet.Engine;

namespace Tallowick.Configuration.Remote
{
    /// <summary>Switches its target on or off by the activation flag of its object id.</summary>
    public class RemoteActivation : Behaviour
    {
        public enum ActivationType
        {
            SceneObject = 0,
            Component = 1,
        }

        public string objectId = "";
        public Component? component;
        public ActivationType activationType = ActivationType.SceneObject;
        public bool invertCondition;

        public bool Active => RemoteActivationManager.In(this.App()).GetKey(objectId);

        protected override void Start()
        {
            base.Start();
            CheckActivation();
            RemoteActivationManager.In(this.App()).AddRemoteActivation(this);
        }

        protected override void OnDestroy()
        {
            if (RemoteActivationManager.HasInstance) RemoteActivationManager.In(this.App()).RemoveRemoteActivation(this);
            base.OnDestroy();
        }

        public virtual void CheckActivation()
        {
            bool value = Active ^ invertCondition;
            if (component is null || !component.Exists()) return;
            if (activationType == ActivationType.Component)
            {
                if (component is Behaviour b) b.Enabled = value;
                else Log.Warning("[RemoteActivation] '" + objectId + "': the target component cannot be enabled or disabled.");
            }
            else
            {
                component.GameObject.SetActive(value);
            }
        }
    }

    /// <summary>The shared download of the template and jigsaw copies (kept unparsed).</summary>
    internal static class ConfigCopy
    {
        public const string LogTag = "TemplateRemoteConfig";

        public static RemoteFileFetch? Start(Behaviour host, string format, string fileName, string etagKey, bool versioned, string startLog, out string url, out string path)
        {
            if (!ConfigPaths.TryBuild(format, fileName, versioned, out url, out path))
            {
                TaggedLog.Error(LogTag, "The bundle identifier, deployment target or version is not a plain name; " + fileName + " is not downloaded.");
                return null;
            }
            Log.Info(startLog + url);
            var fetch = new RemoteFileFetch(url, path, etagKey, LogTag)
            {
                ETagTag = S3RemoteConfig.LogTag,
                HeadErrorFormat = "Error downloading template remote config:{0}, trying again in {1} seconds",
            };
            host.StartCoroutine(Run(fetch, path));
            return fetch;
        }

        private static IEnumerator Run(RemoteFileFetch fetch, string path)
        {
            fetch.IsOnDisk = File.Exists(path);
            yield return fetch.Run();
        }
    }
}
