/*
 * Applies a remote flag to a component or to its whole object. Start applies the current flag and
 * then registers with RemoteActivationManager, and OnDestroy takes the registration back.
 * CheckActivation reads the flag afresh, so it can be called again whenever the flags change.
 */
using Tallowick.Core;
using System.Collections;
using Wumblet.Engine;
using Wumblet.App.Core;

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
            // Asked first so that teardown does not reach for a manager that is not there.
            if (RemoteActivationManager.HasInstance) RemoteActivationManager.In(this.App()).RemoveRemoteActivation(this);
            base.OnDestroy();
        }

        public virtual void CheckActivation()
        {
            // Exclusive or: a flag that is on gives true, but false with invertCondition; a flag
            // that is off gives the reverse.
            bool value = Active ^ invertCondition;
            if (component is null || !component.Exists()) return;
            if (activationType == ActivationType.Component)
            {
                // Only a Behaviour has an Enabled switch; other components are left alone with a
                // warning.
                if (component is Behaviour b) b.Enabled = value;
                else Log.Warning("[RemoteActivation] '" + objectId + "': the target component cannot be enabled or disabled.");
            }
            else
            {
                component.GameObject.SetActive(value);
            }
        }
    }
}
