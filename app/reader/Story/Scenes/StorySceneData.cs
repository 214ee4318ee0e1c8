/*
 * Holds a story file as plain objects that System.Text.Json fills, including the values that apply
 * when a key is absent. StoryScene.Parse deserialises and checks the tree, then Build reads it to
 * create the real objects. References between entries are plain strings here, such as event names,
 * actor ids and part names, and they are resolved only during Build. Changing an initial value
 * therefore changes the meaning of each file that omits that key.
 */
using System.Text.Json.Serialization;
using Tallowick;
using Tallowick.Book;

namespace Wumblet.App.Reader;

/// <summary>
/// The file form of a story scene (JSON, see docs/CONTENT_FORMATS.md): its events, the beat variable, the director,
/// the actors with their cues, poses, animations and behaviour keywords, and the listeners that turn raised events
/// into calls. Every call names an operation of <see cref="StoryOperations"/>.
/// </summary>
public sealed class StorySceneData
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("beatVariable")] public string BeatVariable { get; set; } = "beat";
    /// <summary>
    /// Build creates one event per name and refuses blank or repeated ones. Other entries refer to
    /// events by these names.
    /// </summary>
    [JsonPropertyName("events")] public List<string> Events { get; set; } = new();
    /// <summary>
    /// Build accepts "meadow", "hive" or an empty text for no background.
    /// </summary>
    [JsonPropertyName("background")] public string Background { get; set; } = "meadow";
    [JsonPropertyName("director")] public DirectorData Director { get; set; } = new();
    /// <summary>
    /// The order does not limit references, because all actors exist before any call is bound.
    /// </summary>
    [JsonPropertyName("actors")] public List<ActorData> Actors { get; set; } = new();
    [JsonPropertyName("listeners")] public List<ListenerData> Listeners { get; set; } = new();

    public sealed class DirectorData
    {
        /// <summary>
        /// Build raises anything below 0.01 to 0.01, and FadeTime likewise.
        /// </summary>
        [JsonPropertyName("startupDelay")] public float StartupDelay { get; set; } = 0.5f;
        [JsonPropertyName("fadeTime")] public float FadeTime { get; set; } = 1f;
        /// <summary>
        /// Omitting the key gives a white fade; null or an empty text switches the fade off, and
        /// FadeTime is then ignored.
        /// </summary>
        [JsonPropertyName("fadeColour")] public string? FadeColour { get; set; } = "#FFFFFF";
        [JsonPropertyName("tune")] public string? Tune { get; set; }
        [JsonPropertyName("tuneDelay")] public float TuneDelay { get; set; }
        /// <summary>
        /// Looked up in every build, whereas the optional event names of an actor are skipped when
        /// null.
        /// </summary>
        [JsonPropertyName("actorUpdate")] public string ActorUpdate { get; set; } = "";
        /// <summary>
        /// One event name per beat, in order, at least one and at most StorySceneBounds.MaxBeats.
        /// Repeats are allowed.
        /// </summary>
        [JsonPropertyName("schedule")] public List<string> Schedule { get; set; } = new();
        [JsonPropertyName("onBeat")] public List<BeatCallsData> OnBeat { get; set; } = new();
    }

    public sealed class BeatCallsData
    {
        /// <summary>
        /// Entries are added one by one without merging, so two of them may name the same beat.
        /// </summary>
        [JsonPropertyName("beat")] public int Beat { get; set; }
        [JsonPropertyName("calls")] public List<CallData> Calls { get; set; } = new();
    }

    public sealed class ActorData
    {
        /// <summary>
        /// Must be unique, not blank and not "*". It also starts the keys of the actor's poses and
        /// animations, as in "bee1.hop".
        /// </summary>
        [JsonPropertyName("id")] public string Id { get; set; } = "";
        [JsonPropertyName("kind")] public string Kind { get; set; } = "";
        /// <summary>
        /// Null means the drawing named like the kind.
        /// </summary>
        [JsonPropertyName("look")] public string? Look { get; set; }
        [JsonPropertyName("position")] public float[] Position { get; set; } = { 0, 0 };
        /// <summary>
        /// Scales width and height alike; depth stays at 1.
        /// </summary>
        [JsonPropertyName("scale")] public float Scale { get; set; } = 1f;
        /// <summary>
        /// Passed to the drawing of each pose, and also used for touches when no priority is given.
        /// </summary>
        [JsonPropertyName("order")] public int Order { get; set; }
        /// <summary>Touch priority where actors overlap (higher wins); the sorting order when not given.</summary>
        [JsonPropertyName("priority")] public int? Priority { get; set; }
        [JsonPropertyName("idleTime")] public float IdleTime { get; set; } = 8f;
        [JsonPropertyName("transitionTime")] public float TransitionTime { get; set; } = 1f;
        [JsonPropertyName("startedEvent")] public string? StartedEvent { get; set; }
        [JsonPropertyName("tapCompleteEvent")] public string? TapCompleteEvent { get; set; }
        [JsonPropertyName("remoteCompleteEvent")] public string? RemoteCompleteEvent { get; set; }
        [JsonPropertyName("start")] public CueData Start { get; set; } = new();
        [JsonPropertyName("cues")] public List<CueData> Cues { get; set; } = new();
        [JsonPropertyName("animations")] public List<AnimationData> Animations { get; set; } = new();
        /// <summary>
        /// Maps a behaviour keyword to its calls, which are kept in the order of the file.
        /// </summary>
        [JsonPropertyName("keywords")] public Dictionary<string, List<CallData>> Keywords { get; set; } = new();
        /// <summary>Honeycombs only: the hive they belong to (its id).</summary>
        [JsonPropertyName("owner")] public string? Owner { get; set; }
    }

    public sealed class CueData
    {
        [JsonPropertyName("beat")] public int Beat { get; set; }
        /// <summary>
        /// Pose and behaviour names must match the enums of the actor's kind exactly, including
        /// case; numbers are refused.
        /// </summary>
        [JsonPropertyName("pose")] public string Pose { get; set; } = "IGNORE";
        [JsonPropertyName("tap")] public string Tap { get; set; } = "KeepCurrentBehaviour";
        [JsonPropertyName("remote")] public string Remote { get; set; } = "KeepCurrentBehaviour";
        [JsonPropertyName("remoteEvents")] public List<string> RemoteEvents { get; set; } = new();
        [JsonPropertyName("shouldIdle")] public bool ShouldIdle { get; set; } = true;
    }

    public sealed class AnimationData
    {
        /// <summary>
        /// Required, and unique within its actor only.
        /// </summary>
        [JsonPropertyName("id")] public string Id { get; set; } = "";
        [JsonPropertyName("kind")] public string Kind { get; set; } = "";
        /// <summary>Name of the part it moves (searched in the actor, inactive parts included); the actor itself when empty.</summary>
        [JsonPropertyName("part")] public string? Part { get; set; }
        [JsonPropertyName("duration")] public float Duration { get; set; } = 1f;
        [JsonPropertyName("cycles")] public int Cycles { get; set; } = 1;
        [JsonPropertyName("perCycle")] public bool PerCycle { get; set; } = true;
        /// <summary>
        /// Has no effect on the kind "hold".
        /// </summary>
        [JsonPropertyName("looping")] public bool Looping { get; set; }
        [JsonPropertyName("autorun")] public bool Autorun { get; set; }
        [JsonPropertyName("ease")] public string? Ease { get; set; }
        /// <summary>
        /// Two or three numbers; null or a shorter list selects the default of the animation kind.
        /// </summary>
        [JsonPropertyName("offset")] public float[]? Offset { get; set; }
        [JsonPropertyName("angle")] public float Angle { get; set; } = 15f;
        [JsonPropertyName("variation")] public float Variation { get; set; }
        [JsonPropertyName("rebound")] public bool Rebound { get; set; } = true;
        [JsonPropertyName("spins")] public float Spins { get; set; } = 1f;
        [JsonPropertyName("constrain")] public bool Constrain { get; set; } = true;
        /// <summary>Follow-path waypoints in scene units.</summary>
        [JsonPropertyName("path")] public List<float[]>? Path { get; set; }
        [JsonPropertyName("colours")] public List<string>? Colours { get; set; }
        /// <summary>Flip-book frames or faded sprites: part names.</summary>
        [JsonPropertyName("sprites")] public List<string>? Sprites { get; set; }
        /// <summary>
        /// "out" fades out, and anything else fades in.
        /// </summary>
        [JsonPropertyName("fade")] public string? Fade { get; set; }
        /// <summary>
        /// Animation ids of the same actor, or "actor.animation" for those of another.
        /// </summary>
        [JsonPropertyName("cascade")] public List<string>? Cascade { get; set; }
        /// <summary>
        /// Read for the kind "relay" only.
        /// </summary>
        [JsonPropertyName("calls")] public List<CallData>? Calls { get; set; }
    }

    public sealed class ListenerData
    {
        [JsonPropertyName("event")] public string Event { get; set; } = "";
        [JsonPropertyName("calls")] public List<CallData> Calls { get; set; } = new();
    }

    public sealed class CallData
    {
        [JsonPropertyName("op")] public string Op { get; set; } = "";
        /// <summary>
        /// Its form depends on the operation: an actor id, "actor.animation", "actor.Pose" or an
        /// event name, with "*" accepted by "actor.updateCues". Operations such as "caption.show"
        /// do not read it.
        /// </summary>
        [JsonPropertyName("target")] public string? Target { get; set; }
        /// <summary>
        /// Kept as raw JSON because the types differ by operation; StoryOperations checks each one
        /// by position when it binds the call.
        /// </summary>
        [JsonPropertyName("args")] public List<System.Text.Json.JsonElement>? Args { get; set; }
    }
}
