/*
 * Contract for registering link commands by key and parsing links into them.
 */
namespace Tallowick.Linking
{
    public interface IDeepLinkSystem
    {
        bool RegisterDeepLinkActivator(string key, Func<DeepLink> factory);
        bool ReplaceDeepLinkActivator(string key, Func<DeepLink> factory);
        DeepLink Parse(string deepLink);
    }
}
