using Tallowick.Messaging.EventSystem;
using Velk.Coding.Activity;

namespace Velk.Coding.Messaging
{
    /// <summary>The payload of the "Coding" channel: the level being played and the index of the challenge to play.</summary>
    public sealed class CodingSettingsEvent : SimpleEvent
    {
        public LevelDescriptor? Level;
        public int CurrentChallenge;
    }
}
