using Velk;
using Velk.CreativePlay;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// The creative-play scene's touch dispatcher as the navigation sees it: it registers itself in the app context
    /// (<c>AppRuntimeContext.Current.SetInstance&lt;ICreativePlayInput&gt;</c>) and is switched off before the scene is left.
    /// </summary>
    public interface ICreativePlayInput
    {
        void SwitchOff();
    }
}
