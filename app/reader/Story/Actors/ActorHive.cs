/*
 * Adds or removes one honeycomb per request and keeps the counters and lists that say which combs
 * are showing. ShowHoneycombs moves a random comb from availableHoneycombs to activeHoneycombs,
 * and HideHoneycombs moves one back, preferring targetHoneycomb when a comb has named itself. Both
 * start the comb's own pose change and play a keyword on the hive. The two lists and
 * knownHoneycomb must change together, or the checks before each request go wrong.
 */
using Tallowick.SOTools;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>
/// The hive: shows and hides its honeycombs in batches of up to three. Its honeycomb behaviours do not mark it
/// active, so each request plays at once.
/// </summary>
public sealed class ActorHive : ActorCharacter<ActorHive.Pose, ActorHive.ActorBehaviours>
{
    public enum Pose { IGNORE, HIDE, Show }
    public enum ActorBehaviours
    {
        KeepCurrentBehaviour, NONE, HiveEmpty, ShowOneHoneycomb, ShowTwoHoneycombs, ShowThreeHoneycombs,
        HideOneHoneycomb, HideTwoHoneycombs, HideThreeHoneycombs, ShowHiveInterior, ShowHoneycombs, HideHoneycombs,
    }

    public MultiChannelRelay? behaviourRelay;
    public int knownHoneycomb;
    /// <summary>
    /// Grows with each comb added and is not lowered on removal, unlike knownHoneycomb, which goes
    /// down again.
    /// </summary>
    public int totalHoneycomb;
    public List<ActorHoneycomb> honeycombBuffer = new();
    public List<ActorHoneycomb> availableHoneycombs = new();
    public List<ActorHoneycomb> activeHoneycombs = new();
    public ActorHoneycomb? targetHoneycomb;

    protected override Dictionary<ActorBehaviours, Action> BuildBehaviours() => new()
    {
        [ActorBehaviours.HiveEmpty] = () => Quick("HiveEmpty"),
        [ActorBehaviours.ShowOneHoneycomb] = () => Quick("ShowOneHoneycomb"),
        [ActorBehaviours.ShowTwoHoneycombs] = () => Quick("ShowTwoHoneycombs"),
        [ActorBehaviours.ShowThreeHoneycombs] = () => Quick("ShowThreeHoneycombs"),
        [ActorBehaviours.HideOneHoneycomb] = HideOneHoneycomb,
        [ActorBehaviours.HideTwoHoneycombs] = HideTwoHoneycombs,
        [ActorBehaviours.HideThreeHoneycombs] = HideThreeHoneycombs,
        [ActorBehaviours.ShowHiveInterior] = () => Play("ShowHiveInterior"),
        [ActorBehaviours.ShowHoneycombs] = ShowHoneycombs,
        [ActorBehaviours.HideHoneycombs] = HideHoneycombs,
    };

    private void Quick(string keyword) => FireBehaviour(keyword, () => OnComplete(true), true);

    public void HideOneHoneycomb() => Quick("HideOneHoneycomb");
    public void HideTwoHoneycombs() => Quick("HideTwoHoneycombs");
    public void HideThreeHoneycombs() => Quick("HideThreeHoneycombs");

    public void SetTargetHoneycomb(ActorHoneycomb honeycomb) => targetHoneycomb = honeycomb;

    public void ShowHoneycombs()
    {
        if (activeHoneycombs.Count >= 3) return;
        if (activeHoneycombs.Count == 0)
        {
            // The pool is refilled only when no comb is showing. ToList copies the buffer, so
            // taking combs from the pool leaves honeycombBuffer whole.
            availableHoneycombs = honeycombBuffer.ToList();
            activeHoneycombs.Clear();
        }
        Log.Info("ActorHive: Total honeycomb case: " + totalHoneycomb % 3 + "\nFrame: " + Time.FrameCount);
        AddHoneycomb();
    }

    private void AddHoneycomb()
    {
        // Returning before the counters change keeps them in step with the lists when there is no
        // comb to show.
        if (honeycombBuffer.Count == 0 || availableHoneycombs.Count == 0) return;
        var comb = availableHoneycombs[Rng.Range(0, availableHoneycombs.Count)];
        knownHoneycomb++;
        totalHoneycomb++;
        Log.Warning("ActorHive: Known honeycomb on hive: " + knownHoneycomb + "\nFrame: " + Time.FrameCount);
        Log.Warning("ActorHive: Total honeycomb on hive: " + totalHoneycomb + "\nFrame: " + Time.FrameCount);
        Quick("ShowOneHoneycomb");
        availableHoneycombs.Remove(comb);
        activeHoneycombs.Add(comb);
        StartCoroutine(comb.ChangePose(ActorHoneycomb.Pose.Show));
        // Set straight away, without waiting for the pose routine to finish.
        comb.currentPose = ActorHoneycomb.Pose.Show;
    }

    public void HideHoneycombs()
    {
        if (activeHoneycombs.Count == 0) return;
        // The size of the latest batch of three, from the running total: a total of 5 gives 2, and
        // a total of 6 gives 3 rather than 0. The test below then accepts a known count from batch
        // - 2 to batch, so 1 to 3 for a total of 6.
        int batch = totalHoneycomb % 3 == 0 ? 3 : totalHoneycomb % 3;
        if (knownHoneycomb <= batch && knownHoneycomb >= batch - 2) RemoveHoneycomb();
        else Log.Warning("Invalid combination detected, KnownHoneycomb should never exceed TotalHoneycomb. Check values are being properly updated.");
    }

    private void RemoveHoneycomb()
    {
        // A comb set through SetTargetHoneycomb wins; otherwise a random active one is taken.
        targetHoneycomb ??= activeHoneycombs[Rng.Range(0, activeHoneycombs.Count)];
        var comb = targetHoneycomb;
        knownHoneycomb--;
        Quick("HideOneHoneycomb");
        activeHoneycombs.Remove(comb);
        StartCoroutine(comb.ChangePose(ActorHoneycomb.Pose.HIDE));
        comb.currentPose = ActorHoneycomb.Pose.HIDE;
        availableHoneycombs.Add(comb);
        // Cleared so that the next removal does not pick this comb again.
        targetHoneycomb = null;
    }
}
