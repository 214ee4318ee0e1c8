/*
 * Plays the two sections as a child would, from the hub sign to the section end, with
 * ShapesPlayRig doing the taps and drags. OpenSection gets the content bundle and enters the
 * shapes scene. The test then follows each new GameController, fills its holes and waits for the
 * predicate that EndingSeen gives for that kind of level. Those predicates are asked again after
 * each step, so they can catch an ending that is visible only for a moment.
 */
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.App.Tests.Permissions;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.ShapesColours;

/// <summary>The scale and patterns sections played from the hub to their ends with a scripted finger, every level kind to its ending.</summary>
public sealed class KindPlayTests
{
    /// <summary>
    /// Goes from the hub to the level scene in two taps on the same card. The first leads to the
    /// download of the bundle and the second, once the bundle is available, opens the section. The
    /// card is found by its name, which ends in the section's ID.
    /// </summary>
    private static void OpenSection(ShapesPlayRig rig, Velk.Core.ActivityIDs.ActivityID section)
    {
        rig.TapSign(ShapesMenuScene.SceneName);
        Assert.True(rig.Reaches(ShapesMenuScene.SceneName));
        rig.Host.StepSeconds(3f);
        var button = GameObject.Find("Card_" + section)!.Transform.Find("Face")!.GetComponent<Button>()!;
        UiTaps.Tap(rig.Host, button);
        // The second tap must wait for the bundle. The collected errors are put into the message,
        // so a failed download explains itself.
        Assert.True(rig.Host.StepUntil(() => ShapesContent.Manager!.IsAssetBundleAvailable(ShapesContent.BundleName), TimeSpan.FromSeconds(60)),
            "the shapes bundle downloads:\n" + string.Join("\n", rig.Errors()));
        rig.Host.StepSeconds(1f);
        UiTaps.Tap(rig.Host, button);
        Assert.True(rig.Reaches(ShapesScene.SceneName), "still on " + rig.Scene);
    }

    /// <summary>What the kind's ending leaves to see: the row is released and falls, flowers grow, the treat is eaten, the disc is knocked away, the food eaten through.</summary>
    private static Func<bool> EndingSeen(LevelParameters level) => level switch
    {
        PillarsScaledLevelParameters or PillarsShadedLevelParameters => FirstPillarFalls(level),
        SizeGrassLevelParameters => () => GameObject.FindAllInScenes<Flower>().Length == level.holes.Count,
        BridgeLevelParameters bridge => () => !bridge.rewardFood.Exists(),
        PatternColorLevelParameters => () => level.shapes.Any(s => s.GetComponent<Rigidbody>() is { IsKinematic: false }),
        PatternFoodLevelParameters => () => level.holes[^1].content[0].GetComponentInChildren<MeshFilter>()!.SharedMesh == level.holes[^1].content[0].GetComponent<Food>()!.meshWithHole,
        _ => () => true,
    };

    /// <summary>Every pillar is released and, at some moment, pillars of the row lean more than 30 degrees.</summary>
    private static Func<bool> FirstPillarFalls(LevelParameters level)
    {
        // Remembers a lean from an earlier step, because the pillars need not lean at the moment
        // when the last one is released.
        bool leaned = false;
        return () =>
        {
            // The dot product of a pillar's up direction with the world's is the cosine of its
            // lean, so a value below cos 30°, about 0.866, means more than 30 degrees. Destroyed
            // pillars are passed over.
            if (level.shapes.Any(s => s.Exists() && Vector3.Dot(s.Transform.Up, Vec3.Up) < MathF.Cos(30f * MathF.PI / 180f))) leaned = true;
            // A pillar that no longer exists counts as released, since its body can't be asked any
            // more.
            return leaned && level.shapes.All(s => !s.Exists() || s.GetComponent<Domino>() is { rgdbody.IsKinematic: false });
        };
    }

    /// <summary>
    /// The kinds stand in the order in which the section must play them, and the section goes
    /// through that list twice.
    /// </summary>
    public static TheoryData<Velk.Core.ActivityIDs.ActivityID, string[]> Sections => new()
    {
        { Velk.Core.ActivityIDs.ActivityID.SCALE, new[] { nameof(PillarsScaledLevelParameters), nameof(SizeGrassLevelParameters), nameof(BridgeLevelParameters) } },
        { Velk.Core.ActivityIDs.ActivityID.PATTERNS, new[] { nameof(PatternColorLevelParameters), nameof(PatternFoodLevelParameters), nameof(PillarsShadedLevelParameters) } },
    };

    [Theory]
    [MemberData(nameof(Sections))]
    public void Each_level_of_the_section_is_played_to_its_ending_and_the_section_completes(Velk.Core.ActivityIDs.ActivityID section, string[] kinds)
    {
        using var rig = new ShapesPlayRig();
        OpenSection(rig, section);
        GameController? previous = null;
        var played = new List<string>();
        // Six levels are the three kinds twice, so each kind falls on one even and one odd index,
        // such as 0 and 3. Each is thus solved once after the long wait and once during the walk
        // in.
        for (int level = 0; level < 6; level++)
        {
            // The old controller may still be there after a level ends, so the wait asks for a
            // different one that already has its parameters.
            Assert.True(rig.Host.StepUntil(() => GameController.Instance is { } gc && gc != previous && gc.levelParameters is not null, 900),
                "level " + level + " starts:\n" + string.Join("\n", rig.App.Logs.Lines.TakeLast(30).Select(l => l.message)));
            previous = GameController.Instance;
            var parameters = previous!.levelParameters!;
            played.Add(parameters.GetType().Name);
            // Odd levels are solved while the character is still walking in.
            rig.Host.StepSeconds(level % 2 == 0 ? 7f : 4.2f);
            rig.FillHoles(parameters);
            Assert.True(parameters.completedLevelPerfectly);
            // The ending must be seen before the loop goes on, because the next level replaces the
            // scene that shows it.
            Assert.True(rig.Host.StepUntil(EndingSeen(parameters), 400), parameters.GetType().Name + " " + level + " shows its ending: " + string.Join("; ", parameters.shapes.Select(s => s.Exists()
                ? s.GameObject.Name + " kinematic " + s.GetComponent<Rigidbody>()?.IsKinematic + " z " + s.Transform.EulerAngles.Z.ToString("0", System.Globalization.CultureInfo.InvariantCulture) : "gone")));
        }
        // Compares the whole sequence, so a kind that is skipped, repeated or out of order fails
        // here.
        Assert.Equal(kinds.Concat(kinds).ToArray(), played.ToArray());
        Assert.True(rig.Host.StepUntil(() => GameObject.Find(ShapesSectionEnd.ObjectName) is not null, 1500), "the section ends after its last level:\n"
            + string.Join("\n", rig.App.Logs.Lines.TakeLast(40).Select(l => l.message)));
        // Read after the section has ended, so an error from any of the six levels fails the test.
        var errors = rig.Errors();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }
}
