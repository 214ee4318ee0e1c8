using Wumblet.App.Core;

namespace Tallowick.Inputs
{
    /// <summary>A screen that takes over the back key while it is on top of the back-button stack.</summary>
    public interface IHardwareButtonListener
    {
        void BackButton();

        /// <summary>
        /// Where the listener stands on the stack (<see cref="BackKeyLayers"/>): a listener of a higher layer is drawn
        /// over the lower ones and stays above them, whatever the order of the pushes.
        /// </summary>
        int BackKeyLayer => BackKeyLayers.ScreenLayer;
    }
}
