/*
 * The command returned for unusable links; running it only logs.
 */
using Wumblet.Engine;

namespace Tallowick.Linking
{
    public sealed class InvalidDeepLink : DeepLink
    {
        public override void Execute() => Log.Error("Invalid Deep Link - check logs for more details");
    }
}
