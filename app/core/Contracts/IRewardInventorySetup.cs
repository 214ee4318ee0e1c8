namespace Wumblet.App.Core
{
    /// <summary>
    /// The rewards' part of start-up: reading the stored reward inventory. The app's entry puts it in the app context
    /// (<see cref="Wumblet.App.Core.AppRuntimeContext.SetInstance{T}"/>) before start-up runs; start-up calls it in its inventory step.
    /// </summary>
    public interface IRewardInventorySetup
    {
        /// <summary>Reads the stored inventory; returns what it created (for the log).</summary>
        string InitializeInventory();
    }
}
