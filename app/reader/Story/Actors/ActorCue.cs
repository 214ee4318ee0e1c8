using Tallowick.SOTools;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>
/// What a character actor does during one story beat: the pose to take, the behaviours a tap and a remote trigger
/// run, and the events that trigger the remote behaviour. <see cref="shouldIdle"/> is read by actors that idle by cue.
/// </summary>
public struct ActorCue<TPose, TBehaviour> where TPose : struct, Enum where TBehaviour : struct, Enum
{
    public int StoryBeat;
    public TPose pose;
    public TBehaviour tapBehaviour;
    public TBehaviour remoteBehaviour;
    public List<GameEvent>? remoteTriggerEvents;
    public bool shouldIdle;
}
