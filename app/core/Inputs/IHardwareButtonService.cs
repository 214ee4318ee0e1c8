namespace Tallowick.Inputs
{
    /// <summary>Delivers the hardware back key to the listener on top of a stack.</summary>
    public interface IHardwareButtonService
    {
        /// <summary>Puts the listener on top (nothing when it is on top already); it may stand lower on the stack too.</summary>
        void PushListener(IHardwareButtonListener listener);

        /// <summary>Removes the listener; listeners pop themselves in the reverse order of their pushes.</summary>
        void PopListener(IHardwareButtonListener listener);
    }
}
