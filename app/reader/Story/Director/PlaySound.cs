/*
 * Lets authored calls play sounds at a transform's position, its own unless another is passed. The
 * PlayAudioClip overloads end in the private Fire, which notes the name and asks the app's
 * StorySounds to play it; PlaySoundGroup goes there directly and leaves LastPlayed unchanged.
 */
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>Plays named story sounds (<see cref="StorySounds"/>) from authored calls.</summary>
public sealed class PlaySound : Behaviour
{
    public string[] soundEvents = Array.Empty<string>();

    public void PlayAudioClip()
    {
        if (GameObject is null) { Log.Error("No transform found, consider using override to manually assign."); return; }
        PlayAudioClip(Transform);
    }

    public void PlayAudioClip(Transform transform)
    {
        if (soundEvents.Length == 0) return;
        Fire(soundEvents.Length == 1 ? soundEvents[0] : soundEvents[Rng.Range(0, soundEvents.Length)], transform);
    }

    public void PlayAudioClip(string eventName) => Fire(eventName, Transform);
    public void PlayAudioClip(string eventName, Transform transform) => Fire(eventName, transform);
    public void PlayAudioClip(int index) => PlayAudioClip(index, Transform);

    public void PlayAudioClip(int index, Transform transform)
    {
        // An index outside the list is ignored without a log entry, whereas an unknown name gets a
        // warning from StorySounds.
        if (index < 0 || index >= soundEvents.Length) return;
        Fire(soundEvents[index], transform);
    }

    public void PlaySoundGroup(string groupName) => StorySounds.In(this.App()).PlayGroup(groupName, Transform.Position);

    /// <summary>The name of the sound played last, for inspection.</summary>
    public string LastPlayed { get; private set; } = "";

    private void Fire(string name, Transform origin)
    {
        // Set before playing, so it holds the requested name even when Play returns false.
        LastPlayed = name;
        StorySounds.In(this.App()).Play(name, origin.Position);
    }
}
