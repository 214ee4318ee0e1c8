using System.Text;
using Tallowick.Core;
using Wumblet.Engine;

namespace Tallowick.Inputs
{
    /// <summary>Delivers the hardware back key to the listener on top of a stack.</summary>
    public interface IHardwareButtonService
    {
        /// <summary>Puts the listener on top; the same listener may stand on the stack more than once.</summary>
        void PushListener(IHardwareButtonListener listener);

        /// <summary>Removes the listener; listeners pop themselves in the reverse order of their pushes.</summary>
        void PopListener(IHardwareButtonListener listener);
    }
}
