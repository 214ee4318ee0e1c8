namespace Tallowick.Inputs
{
    /// <summary>A screen that takes over the back key while it is on top of the back-button stack.</summary>
    public interface IHardwareButtonListener
    {
        void BackButton();
    }
}
