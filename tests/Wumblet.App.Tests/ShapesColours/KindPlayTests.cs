using Velk.ShapesColors;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.App.Tests.Permissions;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.ShapesColours;

/// <summary>The scale and patterns sections played from the hub to their ends with a scripted finger, every level kind to its ending.</summary>
public sealed class KindPlayTests
{
    private static void OpenSection(ShapesPlayRig rig, Velk.Core.ActivityIDs.ActivityID section)
    {
        rig.TapSign(ShapesMenuScene.SceneName);
        Assert.True(rig.Reaches(ShapesMenuScene.SceneName));
        rig.Host.StepSeconds(3f);
        var button = GameObject.Find("Card_" + section)!.Transform.Find("Face")!.GetComponent<Button>()!;
        UiTaps.Tap(rig.Host, button);
        Assert.True(rig.Host.StepUntil(() => ShapesContent.Manager!.IsAssetBundleAvailable(ShapesContent.BundleName), TimeSpan.FromSeconds(60)),
            "the shapes bundle downloads:\n" + string.Join("\n", rig.Errors()));
        rig.Host.StepSeconds(1f);
        UiTaps.Tap(rig.Host, button);
        Assert.True(rig.Reaches(ShapesScene.SceneName), "still on " + rig.Scene);
    }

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
        for (int level = 0; level < 6; level++)
        {
            Assert.True(rig.Host.StepUntil(() => GameController.Instance is { } gc && gc != previous && gc.levelParameters is not null, 900),
                "level " + level + " starts:\n" + string.Join("\n", rig.App.Logs.Lines.TakeLast(30).Select(l => l.message)));
            previous = GameController.Instance;
            var parameters = previous!.levelParameters!;
            played.Add(parameters.GetType().Name);
            // Odd levels are solved while the character is still walking in.
            rig.Host.StepSeconds(level % 2 == 0 ? 7f : 4.2f);
            rig.FillHoles(parameters);
            Assert.True(parameters.completedLevelPerfectly);
        }
        Assert.Equal(kinds.Concat(kinds).ToArray(), played.ToArray());
        Assert.True(rig.Host.StepUntil(() => GameObject.Find(ShapesSectionEnd.ObjectName) is not null, 1500), "the section ends after its last level:\n"
            + string.Join("\n", rig.App.Logs.Lines.TakeLast(40).Select(l => l.message)));
        var errors = rig.Errors();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }
}
