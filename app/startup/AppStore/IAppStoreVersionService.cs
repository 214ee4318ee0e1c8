/*
 * Lets callers ask for the version check without knowing the class that answers.
 */
namespace Tallowick.AppStoreVersion
{
    public interface IAppStoreVersionService
    {
        bool NeedsUpdate();
    }
}
