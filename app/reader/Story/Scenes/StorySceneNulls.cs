/*
 * Walks a parsed story file from the top down and throws a StorySceneException at the first null
 * that the builder could not use, with the path to it in the message. Check visits the fields in
 * order and hands the repeated shapes to Cue, Calls and Texts, which end in Need, where the
 * exception is thrown. Nothing is altered or filled in. Null actors and null calls inside a list
 * pass through, because the builder reports those itself.
 */
namespace Wumblet.App.Reader;

/// <summary>Refuses a parsed story file that holds a null where the builder needs a value, naming the place.</summary>
internal static class StorySceneNulls
{
    /// <summary>
    /// Each container is checked before its members are read, so a null in the file gives a named
    /// place instead of a NullReferenceException. Returns the same object, so the call can be
    /// chained.
    /// </summary>
    public static StorySceneData Check(StorySceneData d)
    {
        Need(d.Name, "name"); Need(d.BeatVariable, "beatVariable"); Need(d.Background, "background");
        Texts(d.Events, "events");
        Need(d.Director, "director");
        var director = d.Director;
        Need(director.ActorUpdate, "director.actorUpdate");
        Texts(director.Schedule, "director.schedule");
        Need(director.OnBeat, "director.onBeat");
        for (int i = 0; i < director.OnBeat.Count; i++)
        {
            var entry = Need(director.OnBeat[i], $"director.onBeat[{i}]");
            Calls(entry.Calls, $"director.onBeat[{i}].calls");
        }
        Need(d.Actors, "actors");
        foreach (var a in d.Actors)
        {
            if (a is null) continue; // the builder names an empty actor entry itself
            // Later paths carry the actor's id, not its index: a null pose for "bear" reads
            // "actors.bear.start.pose: the value is null".
            var w = "actors." + Need(a.Id, "actors: an id");
            Need(a.Kind, w + ".kind"); Need(a.Position, w + ".position");
            Cue(a.Start, w + ".start");
            Need(a.Cues, w + ".cues");
            for (int i = 0; i < a.Cues.Count; i++) Cue(a.Cues[i], $"{w}.cues[{i}]");
            Need(a.Animations, w + ".animations");
            for (int i = 0; i < a.Animations.Count; i++)
            {
                var an = Need(a.Animations[i], $"{w}.animations[{i}]");
                Need(an.Id, $"{w}.animations[{i}].id"); Need(an.Kind, $"{w}.animations[{i}].kind");
                // From here to the calls, a null list means the animation does not use it and
                // passes; a list that is there may not hold null entries.
                if (an.Path is { } path) for (int j = 0; j < path.Count; j++) Need(path[j], $"{w}.animations[{i}].path[{j}]");
                if (an.Colours is { } colours) Texts(colours, $"{w}.animations[{i}].colours");
                if (an.Sprites is { } sprites) Texts(sprites, $"{w}.animations[{i}].sprites");
                if (an.Cascade is { } cascade) Texts(cascade, $"{w}.animations[{i}].cascade");
                if (an.Calls is { } calls) Calls(calls, $"{w}.animations[{i}].calls");
            }
            Need(a.Keywords, w + ".keywords");
            foreach (var (key, calls) in a.Keywords) Calls(calls, $"{w}.keywords.{key}");
        }
        Need(d.Listeners, "listeners");
        for (int i = 0; i < d.Listeners.Count; i++)
        {
            var l = Need(d.Listeners[i], $"listeners[{i}]");
            Need(l.Event, $"listeners[{i}].event");
            Calls(l.Calls, $"listeners[{i}].calls");
        }
        return d;
    }

    private static void Cue(StorySceneData.CueData? c, string where)
    {
        Need(c, where);
        Need(c!.Pose, where + ".pose"); Need(c.Tap, where + ".tap"); Need(c.Remote, where + ".remote");
        Texts(c.RemoteEvents, where + ".remoteEvents");
    }

    /// <summary>A list of calls: the list must be there; an empty call is named by the builder with its place.</summary>
    private static void Calls(IReadOnlyList<StorySceneData.CallData?>? calls, string where)
    {
        Need(calls, where);
        // A null entry is skipped, but a call that is there must have its op.
        for (int i = 0; i < calls!.Count; i++) if (calls[i] is { } c) Need(c.Op, $"{where}[{i}].op");
    }

    private static void Texts(IReadOnlyList<string?>? texts, string where)
    {
        Need(texts, where);
        for (int i = 0; i < texts!.Count; i++) Need(texts[i], $"{where}[{i}]");
    }

    /// <summary>
    /// Only null is refused; an empty string or an empty list passes.
    /// </summary>
    private static T Need<T>(T? value, string where) where T : class =>
        value ?? throw new StorySceneException(where + ": the value is null");
}
