namespace Wumblet.App.Reader;

/// <summary>
/// Refuses a story file larger than any story scene needs (a small file can list thousands of actors, each drawn in
/// code with its own meshes), naming the list that is too long.
/// </summary>
internal static class StorySceneBounds
{
    public const int MaxActors = 64;
    public const int MaxEvents = 256;
    public const int MaxListeners = 512;
    public const int MaxBeats = 1024;
    public const int MaxPerActor = 256;

    public static StorySceneData Check(StorySceneData d)
    {
        At(d.Actors.Count, MaxActors, "actors");
        At(d.Events.Count, MaxEvents, "events");
        At(d.Listeners.Count, MaxListeners, "listeners");
        At(d.Director.Schedule.Count, MaxBeats, "director.schedule");
        At(d.Director.OnBeat.Count, MaxBeats, "director.onBeat");
        foreach (var a in d.Actors)
        {
            if (a is null) continue;
            At(a.Cues.Count, MaxPerActor, "actors." + a.Id + ".cues");
            At(a.Animations.Count, MaxPerActor, "actors." + a.Id + ".animations");
            At(a.Keywords.Count, MaxPerActor, "actors." + a.Id + ".keywords");
        }
        return d;
    }

    private static void At(int count, int max, string where)
    {
        if (count > max) throw new StorySceneException($"{where}: {count} entries, at most {max} are read");
    }
}
