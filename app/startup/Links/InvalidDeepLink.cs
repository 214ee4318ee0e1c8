using System.Collections.Generic;
using Tallowick.AppStore;
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Tallowick.Support;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Tallowick.Linking
{
    public sealed class InvalidDeepLink : DeepLink
    {
        public override void Execute() => Log.Error("Invalid Deep Link - check logs for more details");
    }
}
