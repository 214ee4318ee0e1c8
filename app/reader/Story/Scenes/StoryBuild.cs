using Tallowick.SOTools;
using Tallowick.TweenAnimations;
using Tallowick;
using Tallowick.Book;

namespace Wumblet.App.Reader;

/// <summary>What the calls of a story scene can name while it is built: its events, beat, director, actors, animations and poses.</summary>
public sealed class StoryBuild
{
    public Dictionary<string, GameEvent> Events { get; } = new(StringComparer.Ordinal);
    public IntVariable Beat { get; } = new();
    /// <summary>The input manager that hands the page's touches to the actors' interaction elements.</summary>
    public InputManager? Input { get; set; }
    public StoryDirector? Director { get; set; }
    public PlaySound? Sounds { get; set; }
    /// <summary>The scene's root, where a caption is placed when a call asks for one.</summary>
    public Wumblet.Engine.Transform? Root { get; set; }
    private StoryCaption? caption;

    public StoryCaption Caption() => caption ??= StoryCaption.Create(Root!);

    public Dictionary<string, Actor> Actors { get; } = new(StringComparer.Ordinal);
    /// <summary>By "actor.animation".</summary>
    public Dictionary<string, StoryAnimations> Animations { get; } = new(StringComparer.Ordinal);
    /// <summary>By "actor.Pose".</summary>
    public Dictionary<string, ActorPoses> Poses { get; } = new(StringComparer.Ordinal);

    public GameEvent Event(string name, string where) =>
        Events.TryGetValue(name, out var e) ? e : throw new StorySceneException($"{where}: no event named \"{name}\" (list it in \"events\")");

    public Actor Actor(string? id, string where) =>
        id is not null && Actors.TryGetValue(id, out var a) ? a : throw new StorySceneException($"{where}: no actor named \"{id}\"");

    public T Actor<T>(string? id, string where) where T : Actor =>
        Actor(id, where) as T ?? throw new StorySceneException($"{where}: the actor \"{id}\" is not a {typeof(T).Name}");

    public T Animation<T>(string? id, string where) where T : StoryAnimations =>
        id is not null && Animations.TryGetValue(id, out var a)
            ? a as T ?? throw new StorySceneException($"{where}: the animation \"{id}\" is not a {typeof(T).Name}")
            : throw new StorySceneException($"{where}: no animation named \"{id}\"");

    public ActorPoses Pose(string? id, string where) =>
        id is not null && Poses.TryGetValue(id, out var p) ? p : throw new StorySceneException($"{where}: no pose named \"{id}\"");
}
