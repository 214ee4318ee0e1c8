/*
 * Turns one call entry of a story file into a StoryCall that can be run later. Bind finds the
 * operation in Table and runs its binder, which reads the arguments, looks the target up in the
 * StoryBuild and captures both in a delegate. Argument mistakes therefore throw
 * StorySceneException while the scene is being built, not when the call runs. Whatever a call
 * names has to be in the StoryBuild before Bind is reached, which is why StoryScene binds calls
 * after making its events, director, actors and animations.
 */
using System.Text.Json;
using Tallowick.TweenAnimations;
using Wumblet.Engine;
using static Wumblet.App.Reader.StorySceneData;
using Tallowick;
using Tallowick.Book;

namespace Wumblet.App.Reader;

/// <summary>
/// The operations a story-scene call may name, and nothing else: each binds a call of the file to one method of
/// one object of the scene when the scene is built. An unknown name, target or argument refuses the file.
/// </summary>
public static class StoryOperations
{
    /// <summary>
    /// Runs once per call entry, at build time; only the delegate inside the returned StoryCall
    /// runs during the story.
    /// </summary>
    private delegate StoryCall Binder(StoryBuild b, CallData c, string where);

    /// <summary>
    /// Ordinal keys make the names case-sensitive, so "animation.fadein" is refused. Binders read
    /// arguments into locals outside the inner lambda; moved inside it, a bad argument would go
    /// unnoticed until the call ran. A fade duration that is left out becomes 0.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, Binder> Table = new Dictionary<string, Binder>(StringComparer.Ordinal)
    {
        // Story animations ("actor.animation").
        ["animation.fire"] = (b, c, w) => Call(c, b.Animation<StoryAnimations>(c.Target, w), a => a.Fire),
        ["animation.fadeIn"] = (b, c, w) => { float d = Float(c, 0, w, 0); return Call(c, b.Animation<FadeObject>(c.Target, w), a => () => a.FadeIn(d)); },
        ["animation.fadeOut"] = (b, c, w) => { float d = Float(c, 0, w, 0); return Call(c, b.Animation<FadeObject>(c.Target, w), a => () => a.FadeOut(d)); },
        ["animation.fadeTo"] = (b, c, w) => { float v = Float(c, 0, w); float d = Float(c, 1, w, 0); return Call(c, b.Animation<FadeObject>(c.Target, w), a => () => a.FadeTo(v, d)); },
        ["animation.colour"] = (b, c, w) => { int i = Int(c, 0, w); return Call(c, b.Animation<ChangeColour>(c.Target, w), a => () => a.UpdateColour(i)); },
        ["animation.resetColour"] = (b, c, w) => Call(c, b.Animation<ChangeColour>(c.Target, w), a => a.ResetColour),
        ["animation.moveTo"] = (b, c, w) => Call(c, b.Animation<TranslateAnim>(c.Target, w), a => a.MoveTo),
        ["animation.moveFrom"] = (b, c, w) => Call(c, b.Animation<TranslateAnim>(c.Target, w), a => a.MoveFrom),
        ["animation.flipNow"] = (b, c, w) => Call(c, b.Animation<SpriteAnimationAnim>(c.Target, w), a => a.FireImmediate),
        // Faces ("actor.Pose").
        ["pose.expression"] = (b, c, w) => { int i = Int(c, 0, w); return Call(c, b.Pose(c.Target, w), p => () => p.ChangeFacialExpression(i)); },
        ["pose.previousExpression"] = (b, c, w) => { float d = Float(c, 0, w, 0); return Call(c, b.Pose(c.Target, w), p => () => p.PreviousFacialExpression(d)); },
        ["pose.blink"] = (b, c, w) => Call(c, b.Pose(c.Target, w), p => () => p.Blink(true)),
        // Sounds: a named effect, or "vo:" and a voice-over key.
        ["sound.play"] = (b, c, w) =>
        {
            var name = Text(c, 0, w);
            if (!StorySounds.IsKnown(name)) throw new StorySceneException($"{w}: no story sound named \"{name}\"");
            // Without a target this stays null and the sound plays at the sound player's own
            // Transform.
            var at = c.Target is null ? null : b.Actor(c.Target, w).Transform;
            // Build sets Sounds before it binds any call, so the copy taken here is the scene's
            // player.
            var s = b.Sounds!;
            return new StoryCall(c.Op, null, () => s.PlayAudioClip(name, at ?? s.Transform));
        },
        ["sound.group"] = (b, c, w) =>
        {
            var name = Text(c, 0, w);
            if (!StorySounds.IsGroup(name)) throw new StorySceneException($"{w}: no story sound group named \"{name}\"");
            var s = b.Sounds!;
            return new StoryCall(c.Op, null, () => s.PlaySoundGroup(name));
        },
        // Actors ("*" is every actor).
        ["actor.updateCues"] = (b, c, w) =>
        {
            // ToArray takes the actors present at bind time, so one added to the build afterwards
            // would not be updated. StoryScene refuses "*" as an actor id, which keeps this target
            // unambiguous.
            var actors = c.Target == "*" ? b.Actors.Values.ToArray() : new[] { b.Actor(c.Target, w) };
            return new StoryCall(c.Op, null, () => { foreach (var a in actors) a.UpdateCues(); });
        },
        ["actor.tap"] = (b, c, w) => Call(c, b.Actor(c.Target, w), a => a.OnTap, waited: false),
        ["actor.remote"] = (b, c, w) => Call(c, b.Actor(c.Target, w), a => a.OnRemoteTrigger, waited: false),
        ["actor.idle"] = (b, c, w) => { bool on = Bool(c, 0, w); return Call(c, b.Actor(c.Target, w), a => () => a.EnableIdleActions(on), waited: false); },
        ["actor.show"] = (b, c, w) => { bool on = Bool(c, 0, w); var a = b.Actor(c.Target, w); return new StoryCall(c.Op, null, () => a.GameObject.SetActive(on)); },
        ["bear.addKnownHoneycomb"] = (b, c, w) => Call(c, b.Actor<ActorBear>(c.Target, w), a => a.AddToKnownHoneycomb, waited: false),
        ["bear.holdComb"] = (b, c, w) =>
        {
            bool on = Bool(c, 0, w);
            // The renderers are searched once, with inactive ones included so that a comb in a
            // hidden pose is found too. When no part is called "heldComb" the array is empty and
            // the call does nothing.
            var combs = b.Actor<ActorBear>(c.Target, w).GetComponentsInChildren<SpriteRenderer>(true).Where(s => s.Name == "heldComb").ToArray();
            return new StoryCall(c.Op, null, () => { foreach (var s in combs) s.Enabled = on; });
        },
        ["hive.showHoneycombs"] = (b, c, w) => Call(c, b.Actor<ActorHive>(c.Target, w), a => a.ShowHoneycombs, waited: false),
        ["hive.hideHoneycombs"] = (b, c, w) => Call(c, b.Actor<ActorHive>(c.Target, w), a => a.HideHoneycombs, waited: false),
        ["flower.targetedWither"] = (b, c, w) => { int t = Int(c, 0, w); return Call(c, b.Actor<ActorFlower>(c.Target, w), a => () => a.TargetedWither(t), waited: false); },
        // The narration line: a text key of the localisation.
        ["caption.show"] = (b, c, w) => { var key = Text(c, 0, w); var cap = b.Caption(); return new StoryCall(c.Op, null, () => cap.Show(key)); },
        // Events and the director.
        ["event.raise"] = (b, c, w) => { var e = b.Event(c.Target ?? "", w); return new StoryCall(c.Op, null, e.Raise); },
        ["director.reset"] = (b, c, w) => { var d = b.Director!; return new StoryCall(c.Op, null, d.ResetLevel); },
    };

    /// <summary>The names a call may use.</summary>
    public static IReadOnlyCollection<string> Names => (IReadOnlyCollection<string>)Table.Keys;

    public static bool IsKnown(string name) => Table.ContainsKey(name);

    /// <summary>Binds one call of the file; <paramref name="where"/> names its place for error messages.</summary>
    public static StoryCall Bind(StoryBuild build, CallData? call, string where)
    {
        // A JSON null inside a list of calls arrives here as a null entry.
        if (call is null) throw new StorySceneException($"{where}: the call is empty");
        // TryGetValue throws ArgumentNullException on a null key, so a null name is replaced first
        // and ends in the same refusal as an unknown one.
        if (!Table.TryGetValue(call.Op ?? "", out var binder))
            throw new StorySceneException($"{where}: \"{call.Op}\" is not a story operation");
        return binder(build, call, where);
    }

    /// <summary>
    /// Evaluates method(target) at once, which only yields the Action and does not run it. The
    /// target goes into the StoryCall as its second value, or null when waited is false, as in the
    /// binders that construct a StoryCall directly.
    /// </summary>
    private static StoryCall Call<T>(CallData c, T target, Func<T, Action> method, bool waited = true) where T : class =>
        new(c.Op, waited ? target : null, method(target));

    /// <summary>
    /// Gives null for a missing list and for an index past its end. A JSON null written in the list
    /// is a JsonElement of kind Null instead, so it does not count as left out.
    /// </summary>
    private static JsonElement? Arg(CallData c, int i) => c.Args is { } a && i < a.Count ? a[i] : null;

    private static float Float(CallData c, int i, string w, float? fallback = null)
    {
        var a = Arg(c, i);
        // The fallback covers an absent argument only: for "animation.fadeTo", [0.5] gives value
        // 0.5 and duration 0, while [0.5, "2"] is refused because its second entry is a text.
        if (a is null && fallback is float f) return f;
        if (a is { ValueKind: JsonValueKind.Number } n) return n.GetSingle();
        throw new StorySceneException($"{w}: argument {i + 1} of \"{c.Op}\" must be a number");
    }

    private static int Int(CallData c, int i, string w)
    {
        // TryGetInt32 rejects fractions and values outside the 32-bit range, so 2.5 and 3000000000
        // both end in the exception below.
        if (Arg(c, i) is { ValueKind: JsonValueKind.Number } n && n.TryGetInt32(out var v)) return v;
        throw new StorySceneException($"{w}: argument {i + 1} of \"{c.Op}\" must be a whole number");
    }

    /// <summary>
    /// There is no fallback, so a missing argument reaches the last arm just like one of the wrong
    /// type.
    /// </summary>
    private static bool Bool(CallData c, int i, string w) => Arg(c, i) switch
    {
        { ValueKind: JsonValueKind.True } => true,
        { ValueKind: JsonValueKind.False } => false,
        _ => throw new StorySceneException($"{w}: argument {i + 1} of \"{c.Op}\" must be true or false"),
    };

    /// <summary>
    /// GetString returns null only for a JSON null, which the kind check has already ruled out. An
    /// empty text passes here and is left to the operation.
    /// </summary>
    private static string Text(CallData c, int i, string w) =>
        Arg(c, i) is { ValueKind: JsonValueKind.String } s ? s.GetString()! : throw new StorySceneException($"{w}: argument {i + 1} of \"{c.Op}\" must be a text");
}
