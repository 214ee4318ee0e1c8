using System.Collections.Generic;
using Tallowick.AppStore;
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Tallowick.Support;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Tallowick.Linking
{
    /// <summary>A command made from a deep link.</summary>
    public abstract class DeepLink
    {
        protected DeepLinksParameters _params = new();

        public DeepLinksParameters Parameters => _params;

        public virtual void Initialize() { }

        public abstract void Execute();

        public void SetParameters(DeepLinksParameters parameters) => _params = parameters;
    }
}
