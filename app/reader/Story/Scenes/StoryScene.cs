/*
 * Builds a running story scene from a story file, as a tree of objects under one root. Load reads
 * the text, Parse turns it into checked data, and Create makes the root and runs Build. Build
 * works in a fixed order: events, input, director, actors, their animations, and then the calls
 * that refer to them by name. Each step records what it makes in the shared StoryBuild held by
 * Parts, where later steps and StoryOperations look it up. If a step throws, Create destroys the
 * root and rethrows, while Load logs the expected kinds of failure and returns null.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tallowick.SOTools;
using Tallowick.TweenAnimations;
using Wumblet.Engine;
using static Wumblet.App.Reader.StorySceneData;
using Tallowick;
using Tallowick.Book;

namespace Wumblet.App.Reader;

/// <summary>
/// A story scene built from its data file: the events, the beat variable, the director, the actors drawn in code
/// with their cues, poses, animations and keywords, and the listeners. Place it with <see cref="Load"/> or
/// <see cref="Create"/>; touches reach its actors through their <see cref="InteractionElement"/>s and <see cref="IActor"/>.
/// </summary>
public sealed class StoryScene : Behaviour
{
    /// <summary>
    /// Load uses its path as given and does not put this folder in front of it.
    /// </summary>
    public const string Folder = "Data/Stories";

    /// <summary>
    /// Build fills this instance step by step, so lookups succeed only for what has already been
    /// added.
    /// </summary>
    public StoryBuild Parts { get; private set; } = new();
    public string StoryName { get; private set; } = "";
    /// <summary>
    /// Parts.Director is null until Build has assigned it; code that runs during the build must not
    /// read this or BeatCount before then.
    /// </summary>
    public StoryDirector Director => Parts.Director!;
    public IntVariable Beat => Parts.Beat;
    /// <summary>The number of beats (the director's schedule).</summary>
    public int BeatCount => Director.beatUpdateEventSchedule.Length;

    /// <summary>
    /// Deserialize returns null when the whole text is the JSON word null, hence the first
    /// exception. StorySceneNulls runs before StorySceneBounds because the latter reads the Count
    /// of the lists directly and would fail on a missing one.
    /// </summary>
    public static StorySceneData Parse(string json) =>
        StorySceneBounds.Check(StorySceneNulls.Check(JsonSerializer.Deserialize(json, StorySceneJson.Default.StorySceneData) ?? throw new StorySceneException("the story file is empty")));

    /// <summary>Loads a story file of the app's data and builds it; null (with the error logged) when it is missing or broken.</summary>
    public static StoryScene? Load(string path, Transform? parent = null)
    {
        var text = AppData.LoadText(path);
        if (text is null)
        {
            Log.Error("StoryScene: no story file at " + path);
            return null;
        }
        // The filter lists the kinds of exception that a bad file is expected to cause, such as
        // JsonException for malformed text. Other kinds still reach the caller, though Create has
        // destroyed the root by then.
        try { return Create(Parse(text), parent); }
        catch (Exception e) when (e is StorySceneException or JsonException or FormatException or NullReferenceException or ArgumentException)
        {
            Log.Error("StoryScene: the story " + path + " cannot be built: " + e.Message);
            return null;
        }
    }

    /// <summary>Builds the scene from its data; a <see cref="StorySceneException"/> says what is wrong (nothing is left behind).</summary>
    public static StoryScene Create(StorySceneData data, Transform? parent = null)
    {
        var root = new GameObject("Story " + data.Name);
        // The root stays inactive until Build has returned, so the half-built scene does not run
        // with references still unset.
        root.SetActive(false);
        if (parent is not null) root.Transform.SetParent(parent, false);
        try
        {
            var scene = root.AddComponent<StoryScene>();
            scene.StoryName = data.Name;
            scene.Build(data, root.Transform);
            root.SetActive(true);
            return scene;
        }
        catch
        {
            // Everything Build creates hangs below the root, so destroying it removes the partial
            // scene as well. The bare throw passes on the same exception with its stack trace.
            GameObject.DestroyImmediate(root);
            throw;
        }
    }

    /// <summary>
    /// The order of the steps matters: b.Event, b.Actor and b.Animation look names up in what
    /// earlier steps have stored. A new step that binds calls belongs after the actor loops.
    /// </summary>
    private void Build(StorySceneData data, Transform root)
    {
        var b = Parts;
        b.Root = root;
        // Events come first because the director, the actors and the listeners all refer to them
        // by name.
        foreach (var name in data.Events)
        {
            if (string.IsNullOrWhiteSpace(name) || b.Events.ContainsKey(name)) throw new StorySceneException($"events: \"{name}\" is empty or listed twice");
            b.Events[name] = new GameEvent();
        }
        // An empty name is allowed and means no background; any other unknown name is refused.
        if (data.Background == "meadow") StoryArt.Background(root);
        else if (data.Background == "hive") StoryArt.HiveBackground(root);
        else if (data.Background.Length > 0) throw new StorySceneException($"background: no background named \"{data.Background}\"");

        // The page's touchable parts register here before any actor is made; the input manager hands them the touches.
        var interaction = new GameObject("Interaction");
        interaction.Transform.SetParent(root, false);
        interaction.AddComponent<InteractionList>();
        b.Input = interaction.AddComponent<InputManager>();

        // The director and the scene's sound player.
        var d = data.Director;
        // BeatCount is the length of this schedule, so a built scene has at least one beat.
        if (d.Schedule.Count == 0) throw new StorySceneException("director: the schedule needs at least one beat event");
        var directorGo = new GameObject("StoryDirector");
        directorGo.Transform.SetParent(root, false);
        var director = directorGo.AddComponent<StoryDirector>();
        b.Director = director;
        // The sound player shares the director's object, so a "sound.play" call without a target
        // is placed there.
        b.Sounds = directorGo.AddComponent<PlaySound>();
        // The director and all actors are given this same IntVariable, so a change of beat is seen
        // by all of them.
        director.storyBeat = b.Beat;
        // Zero or negative delays become 0.01, and the fade time below has the same floor.
        director.startupDelay = Math.Max(0.01f, d.StartupDelay);
        // The schedule keeps the order of the file. Names are only looked up here, so one event
        // may serve several beats.
        director.beatUpdateEventSchedule = d.Schedule.Select(s => b.Event(s, "director.schedule")).ToArray();
        director.actorUpdateTrigger = b.Event(d.ActorUpdate, "director.actorUpdate");
        director.tune.tune = d.Tune ?? "";
        director.tune.tuneDelay = d.TuneDelay;
        // No tune is fine, but an unknown name is refused now instead of failing when the story
        // starts.
        if (director.tune.tune.Length > 0 && !StorySounds.IsKnown(director.tune.tune)) throw new StorySceneException($"director.tune: no story sound named \"{d.Tune}\"");
        // A null or empty colour leaves the fade settings untouched and creates no fade screen. A
        // file that omits the key still gets a fade, because DirectorData starts with a colour.
        if (d.FadeColour is { Length: > 0 } colour)
        {
            director.fade.fadeScreen = StoryArt.FadeScreen(directorGo.Transform);
            director.fade.startColour = Color.TryParseHex(colour, out var c) ? c : throw new StorySceneException($"director.fadeColour: \"{colour}\" is not a colour");
            director.fade.fadeTime = Math.Max(0.01f, d.FadeTime);
        }

        // Actors first, so that every call can name any of them.
        var looks = new Dictionary<Actor, ActorData>();
        // Creates and registers the actors without binding their calls; looks keeps each one with
        // its data for the two loops that follow.
        foreach (var a in data.Actors)
        {
            if (a is null) throw new StorySceneException("actors: an entry is empty");
            // "*" is reserved because "actor.updateCues" reads it as every actor.
            if (string.IsNullOrWhiteSpace(a.Id) || b.Actors.ContainsKey(a.Id) || a.Id == "*") throw new StorySceneException($"actors: the id \"{a.Id}\" is empty or used twice");
            var actor = CreateActor(a, root, b);
            b.Actors[a.Id] = actor;
            looks[actor] = a;
        }
        // Animations of all actors are made before any actor is bound, since a cascade or call may
        // name an animation of an actor listed later. Merging the two loops would refuse such
        // files.
        foreach (var (actor, a) in looks) BuildAnimations(actor, a, b);
        foreach (var (actor, a) in looks) BindActor(actor, a, b);

        // The first number in an error place is the beat and the second the position of the call:
        // director.onBeat[3][0] is the first call for beat 3.
        foreach (var entry in d.OnBeat)
            director.onCueUpdate.Add(new StoryDirector.UpdateEventTriggers
            {
                cue = entry.Beat,
                actions = entry.Calls.Select((c, i) => StoryOperations.Bind(b, c, $"director.onBeat[{entry.Beat}][{i}]")).ToList(),
            });

        var listeners = new GameObject("Listeners");
        listeners.Transform.SetParent(root, false);
        // All listeners are components of one object, each tied to one event. Several may listen
        // to the same event.
        foreach (var (l, i) in data.Listeners.Select((l, i) => (l, i)))
        {
            var listener = listeners.AddComponent<GameEventListener>();
            listener._gameEvent = b.Event(l.Event, $"listeners[{i}]");
            // ToList forces the binding to happen now. Left as a lazy query, a wrong call would
            // only be noticed once the list was read.
            listener.Response = l.Calls.Select((c, j) => StoryOperations.Bind(b, c, $"listeners[{i}].calls[{j}]").Invoke).ToList();
        }
    }

    /// <summary>
    /// Makes the object, its poses and its cues. The caller adds the actor to b.Actors; the poses
    /// are already registered here through Configure.
    /// </summary>
    private static Actor CreateActor(ActorData a, Transform root, StoryBuild b)
    {
        var go = new GameObject(a.Id);
        go.Transform.SetParent(root, false);
        // Missing coordinates count as 0, so [2] places the actor at (2, 0).
        float x = a.Position.Length > 0 ? a.Position[0] : 0, y = a.Position.Length > 1 ? a.Position[1] : 0;
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        go.Transform.LocalScale = new Vector3(a.Scale, a.Scale, 1);
        // The kind picks the actor class and the look picks the drawing, so an actor may be drawn
        // as something other than its kind.
        var look = a.Look ?? a.Kind;
        if (!StoryArt.Looks.Contains(look)) throw new StorySceneException($"actors.{a.Id}: no look named \"{look}\"");
        // Each arm adds the component for its kind and passes it through Configure, which supplies
        // the matching pose and behaviour enums.
        Actor actor = a.Kind switch
        {
            "bear" => Configure(go.AddComponent<ActorBear>(), a, b, look),
            "bee" => Configure(go.AddComponent<ActorBee>(), a, b, look),
            "flower" => Configure(go.AddComponent<ActorFlower>(), a, b, look),
            "generic" => Configure(go.AddComponent<ActorGeneric>(), a, b, look),
            "hive" => Configure(go.AddComponent<ActorHive>(), a, b, look),
            "honeycomb" => Configure(go.AddComponent<ActorHoneycomb>(), a, b, look),
            "sun" => Configure(go.AddComponent<ActorSun>(), a, b, look),
            "hiveInterior" => Configure(go.AddComponent<ActorHiveInterior>(), a, b, look),
            _ => throw new StorySceneException($"actors.{a.Id}: no actor kind \"{a.Kind}\""),
        };
        // BindActor later adds the keyword actions to this animator, so it has to exist before
        // that pass.
        actor.animationController = go.AddComponent<BaseAnimator>();
        // Touches reach the actor through its whole drawing; by default the part drawn in front wins.
        go.AddComponent<InteractionElement>()._priority = a.Priority ?? a.Order;
        actor.idleTime = a.IdleTime;
        // An absent name leaves the event null, whereas a name that is given is looked up among
        // the declared events. The two lines below work the same way.
        actor.actionStartedEvent = a.StartedEvent is null ? null : b.Event(a.StartedEvent, $"actors.{a.Id}.startedEvent");
        actor.tapActionCompleteEvent = a.TapCompleteEvent is null ? null : b.Event(a.TapCompleteEvent, $"actors.{a.Id}.tapCompleteEvent");
        actor.remoteActionCompleteEvent = a.RemoteCompleteEvent is null ? null : b.Event(a.RemoteCompleteEvent, $"actors.{a.Id}.remoteCompleteEvent");
        return actor;
    }

    /// <summary>
    /// Draws the poses of one actor and translates its cues. TPose and TBehaviour are the enums of
    /// that actor class, so the names a file may use differ from kind to kind.
    /// </summary>
    private static T Configure<T, TPose, TBehaviour>(T actor, ActorData a, StoryBuild b, string look)
        where T : ActorCharacter<TPose, TBehaviour> where TPose : struct, Enum where TBehaviour : struct, Enum
    {
        actor.storyBeat = b.Beat;
        actor.transitionTime = a.TransitionTime;
        int order = a.Order;
        foreach (var pose in Enum.GetValues<TPose>())
        {
            // The pose with value 0 gets no drawing and no pose set.
            if (Convert.ToInt32(pose, CultureInfo.InvariantCulture) == 0) continue;
            var go = StoryArt.BuildPose(look, pose.ToString(), actor.Transform, order);
            // A look without a drawing for this pose still gets a pose set, with an empty array,
            // so the pose remains listed.
            actor.poses.Add(new ActorPoseSet<TPose> { pose = pose, poseGO = go is null ? Array.Empty<GameObject>() : new[] { go } });
            // The key is the actor id, a dot and the pose name, the form the "pose" operations use
            // as target. Only drawings that carry an ActorPoses component are registered.
            if (go?.GetComponent<ActorPoses>() is { } p) b.Poses[a.Id + "." + pose] = p;
        }
        // A start cue missing from the file is a default CueData, whose pose and behaviour names
        // must exist in this actor's enums or Parse refuses them.
        actor.startState = Cue<TPose, TBehaviour>(a.Start, $"actors.{a.Id}.start", b);
        for (int i = 0; i < a.Cues.Count; i++) actor.cues.Add(Cue<TPose, TBehaviour>(a.Cues[i], $"actors.{a.Id}.cues[{i}]", b));
        return actor;
    }

    /// <summary>
    /// Picks the enums by the runtime type of the actor, as C# does not infer them from the
    /// constraints of the other overload. The same object comes back, so the casts to T succeed. A
    /// new actor class needs an arm here as well as in CreateActor; otherwise the last arm returns
    /// it without poses or cues.
    /// </summary>
    private static T Configure<T>(T actor, ActorData a, StoryBuild b, string look) where T : Actor => actor switch
    {
        ActorBear x => (Configure<ActorBear, ActorBear.Pose, ActorBear.ActorBehaviours>(x, a, b, look) as T)!,
        ActorBee x => (Configure<ActorBee, ActorBee.Pose, ActorBee.ActorBehaviours>(x, a, b, look) as T)!,
        ActorFlower x => (Configure<ActorFlower, ActorFlower.Pose, ActorFlower.ActorBehaviours>(x, a, b, look) as T)!,
        ActorGeneric x => (Configure<ActorGeneric, ActorGeneric.Pose, ActorGeneric.ActorBehaviours>(x, a, b, look) as T)!,
        ActorHive x => (Configure<ActorHive, ActorHive.Pose, ActorHive.ActorBehaviours>(x, a, b, look) as T)!,
        ActorHoneycomb x => (Configure<ActorHoneycomb, ActorHoneycomb.Pose, ActorHoneycomb.ActorBehaviours>(x, a, b, look) as T)!,
        ActorSun x => (Configure<ActorSun, ActorSun.Pose, ActorSun.ActorBehaviours>(x, a, b, look) as T)!,
        ActorHiveInterior x => (Configure<ActorHiveInterior, ActorHiveInterior.Pose, ActorHiveInterior.ActorBehaviours>(x, a, b, look) as T)!,
        _ => actor,
    };

    /// <summary>
    /// Turns the names in a cue into enum values and event objects, so a misspelt pose is reported
    /// at build time together with its place in the file.
    /// </summary>
    private static ActorCue<TPose, TBehaviour> Cue<TPose, TBehaviour>(CueData c, string where, StoryBuild b)
        where TPose : struct, Enum where TBehaviour : struct, Enum => new()
    {
        StoryBeat = c.Beat,
        pose = Parse<TPose>(c.Pose, where + ".pose"),
        tapBehaviour = Parse<TBehaviour>(c.Tap, where + ".tap"),
        remoteBehaviour = Parse<TBehaviour>(c.Remote, where + ".remote"),
        remoteTriggerEvents = c.RemoteEvents.Select(e => b.Event(e, where + ".remoteEvents")).ToList(),
        shouldIdle = c.ShouldIdle,
    };

    /// <summary>
    /// Matching is case-sensitive. Enum.TryParse also accepts digits, so "3" could select a pose by
    /// number; the int.TryParse test refuses that, and IsDefined refuses values with no name in the
    /// enum.
    /// </summary>
    private static T Parse<T>(string name, string where) where T : struct, Enum =>
        Enum.TryParse<T>(name, false, out var v) && Enum.IsDefined(v) && !int.TryParse(name, out _)
            ? v
            : throw new StorySceneException($"{where}: \"{name}\" is not one of {string.Join(", ", Enum.GetNames<T>())}");

    /// <summary>
    /// Finds the object that an animation acts on; without a name it is the actor's own object.
    /// </summary>
    private static GameObject Part(Actor actor, string? name, string where)
    {
        if (string.IsNullOrEmpty(name)) return actor.GameObject;
        // "Pose/part" looks below the named object; a plain name takes the first part of that name.
        var at = actor.Transform;
        // Each step searches below the result of the previous one: "Wave/arm" finds Wave first and
        // then an arm inside it. The test t != at is needed because GetComponentsInChildren also
        // returns the starting object, and passing true includes the parts of hidden poses.
        foreach (var step in name.Split('/'))
            at = at.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t != at && t.Name == step)
                 ?? throw new StorySceneException($"{where}: the actor has no part named \"{name}\"");
        return at.GameObject;
    }

    /// <summary>
    /// Adds one component per entry, copies its settings and registers it in b.Animations. Cascades
    /// and relay calls wait for BindActor because they may name animations that do not exist yet.
    /// </summary>
    private static void BuildAnimations(Actor actor, ActorData a, StoryBuild b)
    {
        foreach (var (an, i) in a.Animations.Select((x, i) => (x, i)))
        {
            string where = $"actors.{a.Id}.animations[{i}]";
            var go = Part(actor, an.Part, where);
            // Fewer than two numbers select the default of the animation kind. Two leave z at 0,
            // so [0, 0.5] becomes (0, 0.5, 0).
            Vector3 Offset(Vector3 fallback) => an.Offset is { Length: >= 2 } o ? new Vector3(o[0], o[1], o.Length > 2 ? o[2] : 0) : fallback;
            // Searches from the actor, not from the part the animation sits on, so names in the
            // sprite list are independent of the entry's part.
            SpriteRenderer Sprite(string n) => Part(actor, n, where).GetComponent<SpriteRenderer>() ?? throw new StorySceneException($"{where}: the part \"{n}\" draws nothing");
            // Each arm copies only the settings its kind uses; an angle given for a "bob", for
            // example, has no effect.
            StoryAnimations anim = an.Kind switch
            {
                "bob" => With(go.AddComponent<BobAnim>(), x => { x.duration = an.Duration; x.perCycle = an.PerCycle; x.totalCycles = an.Cycles; x.offset = Offset(new Vector3(0, 0.3f, 0)); }),
                "pulse" => With(go.AddComponent<PulseAnim>(), x => { x.duration = an.Duration; x.perCycle = an.PerCycle; x.totalCycles = an.Cycles; x.offset = Offset(new Vector3(0.2f, 0.2f, 0)); }),
                "rock" => With(go.AddComponent<RockAnim>(), x => { x.duration = an.Duration; x.perCycle = an.PerCycle; x.totalCycles = an.Cycles; x.angle = an.Angle; x.variation = an.Variation; x.rebound = an.Rebound; }),
                "spin" => With(go.AddComponent<SpinAnim>(), x => { x.duration = an.Duration; x.perCycle = an.PerCycle; x.totalCycles = an.Cycles; x.spins = an.Spins; }),
                "translate" => With(go.AddComponent<TranslateAnim>(), x => { x.duration = an.Duration; x.offset = Offset(new Vector3(0, 0.5f, 0)); x.constrainMovement = an.Constrain; }),
                "path" => With(go.AddComponent<FollowPath>(), x =>
                {
                    x.duration = an.Duration;
                    // Makes the duration count as a time and not as a speed along the path.
                    x.durationIsSpeed = false;
                    // The points are read in the space of the actor's parent, which is the scene
                    // root, so they are places in the scene and not offsets from the actor. They
                    // are transformed once, here; a later move of the root does not change them. A
                    // point [3] gets y 0.
                    x.path = (an.Path ?? new()).Select(p => (actor.Transform.Parent ?? actor.Transform).TransformPoint(new Vector3(p[0], p.Length > 1 ? p[1] : 0, 0))).ToArray();
                }),
                "fade" => With(go.AddComponent<FadeObject>(), x =>
                {
                    x.duration = an.Duration;
                    x.sprite = (an.Sprites ?? new()).Select(Sprite).ToArray();
                    // Only the exact word "out" fades out; every other value, or none, fades in.
                    x.DefaultRunAction = an.Fade == "out" ? FadeObject.FadeAction.FadeOut : FadeObject.FadeAction.FadeIn;
                }),
                "colour" => With(go.AddComponent<ChangeColour>(), x =>
                {
                    x.duration = an.Duration;
                    // The colour goes to the renderer on the chosen part itself; the sprite list
                    // is not read for this kind.
                    x.sprite = go.GetComponent<SpriteRenderer>() ?? throw new StorySceneException($"{where}: the part draws nothing to colour");
                    x.colourPresets = (an.Colours ?? new()).Select(h => Color.Hex(h).ToVector4()).ToArray();
                }),
                "flipbook" => With(go.AddComponent<SpriteAnimationAnim>(), x => { x.duration = an.Duration; x.totalCycles = an.Cycles; x.perCycle = an.PerCycle; x.Targets = (an.Sprites ?? new()).Select(Sprite).ToList(); }),
                "hold" => With(go.AddComponent<Hold>(), x => x.duration = an.Duration),
                "relay" => go.AddComponent<Relay>(),
                _ => throw new StorySceneException($"{where}: no animation kind \"{an.Kind}\""),
            };
            // A hold is kept from looping even when the file asks for it.
            anim.looping = an.Looping && anim is not Hold;
            anim.autorun = an.Autorun;
            // Without an ease in the file the component keeps the easing it starts with.
            if (an.Ease is { } ease)
                anim.easingType = Enum.TryParse<Ease>(ease, false, out var e) ? e : throw new StorySceneException($"{where}: no ease named \"{ease}\"");
            var id = a.Id + "." + an.Id;
            // TryAdd both registers the animation and detects a repeated id. The actor id is part
            // of the key, so two actors can each have an animation "hop".
            if (string.IsNullOrEmpty(an.Id) || !b.Animations.TryAdd(id, anim)) throw new StorySceneException($"{where}: the animation id \"{an.Id}\" is empty or used twice");
        }
    }

    /// <summary>
    /// Runs the setter and returns the object, so an arm of the switch can add and configure a
    /// component in one expression.
    /// </summary>
    private static T With<T>(T x, Action<T> set)
    {
        set(x);
        return x;
    }

    /// <summary>
    /// Second pass over an actor, run once all actors and animations exist, so names resolve
    /// whatever their order in the file.
    /// </summary>
    private static void BindActor(Actor actor, ActorData a, StoryBuild b)
    {
        foreach (var (an, i) in a.Animations.Select((x, i) => (x, i)))
        {
            // BuildAnimations has stored every entry under this key or thrown, so the lookup finds
            // it.
            var anim = b.Animations[a.Id + "." + an.Id];
            // A name without a dot belongs to the same actor: "hop" listed in actor "bee1" becomes
            // "bee1.hop". With a dot it is used as written and can reach another actor.
            anim.cascadeCallback = (an.Cascade ?? new()).Select(c => b.Animation<StoryAnimations>(c.Contains('.') ? c : a.Id + "." + c, $"actors.{a.Id}.animations[{i}].cascade")).ToArray();
            // Only relays take calls; a list of calls on another kind of animation is not read.
            if (anim is Relay relay)
                relay.actions = (an.Calls ?? new()).Select((c, j) => StoryOperations.Bind(b, c, $"actors.{a.Id}.animations[{i}].calls[{j}]").Invoke).ToList();
        }
        // Keywords store the StoryCall objects themselves, while relays and listeners keep only
        // their Invoke delegates, so here the target recorded for a waited call stays available.
        foreach (var (keyword, calls) in a.Keywords)
            actor.animationController!.actorActions.Add(new ActorAction(keyword,
                calls.Select((c, j) => StoryOperations.Bind(b, c, $"actors.{a.Id}.keywords.{keyword}[{j}]")).ToList()));
        // Links both ways: the comb knows its hive and the hive lists the comb. On other kinds of
        // actor an owner is not read.
        if (actor is ActorHoneycomb comb && a.Owner is { } owner)
        {
            var hive = b.Actor<ActorHive>(owner, $"actors.{a.Id}.owner");
            comb.owner = hive;
            hive.honeycombBuffer.Add(comb);
        }
    }
}
