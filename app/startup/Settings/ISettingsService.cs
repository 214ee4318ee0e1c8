using Tallowick.Events;

namespace Velk.Settings
{
    /// <summary>The parents' sound setting, stored across runs.</summary>
    public interface ISettingsService
    {
        bool AudioEnabled { get; set; }

        /// <summary>Raised with the new value when <see cref="AudioEnabled"/> changes.</summary>
        IEventRegister<bool> AudioToggled { get; }
    }
}
