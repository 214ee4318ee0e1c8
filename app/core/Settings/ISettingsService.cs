using Tallowick.Events;

namespace Velk.Settings
{
    /// <summary>The parents' settings that screens share: the sound switch.</summary>
    public interface ISettingsService
    {
        /// <summary>The stored sound switch ("Velk.Settings.AudioEnabled", 1 = on); setting a new value stores it and raises <see cref="AudioToggled"/>.</summary>
        bool AudioEnabled { get; set; }

        IEventRegister<bool> AudioToggled { get; }
    }
}
