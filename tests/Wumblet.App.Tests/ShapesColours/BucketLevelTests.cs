/*
 * Checks how bucket levels are generated and how a whole bucket section plays. The generation
 * tests build a level from ColorLevel in a LevelRig, with scripted draws where the outcome must be
 * exact, and look at the items or the log. The play test uses a ShapesPlayRig instead: it goes
 * from the hub through the menu, lets OpenBuckets download and open the section, then sorts the
 * items of six levels in turn and waits for the section's end. There each level depends on the one
 * before being finished.
 */
using Velk.ShapesColors;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.App.Tests.Permissions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.ShapesColours;

/// <summary>The bucket levels: their generation with scripted draws, and a play of the bucket section from the hub.</summary>
public sealed class BucketLevelTests
{
    /// <summary>
    /// The labels count sizes both the label and the colour textures, so one index is valid in
    /// both. The prefab pool stays at five shapes, whatever the count of items.
    /// </summary>
    private static BucketColorLevelParameters ColorLevel(int buckets, int items, int labels = 7, bool shaded = false, int distractors = 0) => new()
    {
        labelTextures = LevelRig.Swatches(labels),
        shapesPrefabsPool = Enumerable.Range(0, 5).Select(ShapesTemplates.ShapeTemplate).ToArray(),
        shapesColorTextures = LevelRig.Swatches(labels),
        noOfBuckets = buckets,
        noOfShapeItems = items,
        shaded = shaded,
        noOfDistractorColors = distractors,
    };

    /// <summary>
    /// Group size, then the shade column of each item in build order. There are seven columns, 0 to
    /// 6, so a group of eight has to use one twice: the middle one, 3.
    /// </summary>
    public static TheoryData<int, float[]> ShadeGroups => new()
    {
        { 1, new[] { 3f } },
        { 3, new[] { 1f, 3f, 5f } },
        { 4, new[] { 1f, 3f, 4f, 5f } },
        { 8, new[] { 0f, 1f, 2f, 3f, 3f, 4f, 5f, 6f } },
    };

    [Theory]
    [MemberData(nameof(ShadeGroups))]
    public void Items_of_one_colour_in_a_shaded_level_take_the_shade_columns_of_their_group_size(int items, float[] columns)
    {
        using var rig = new LevelRig();
        var level = ColorLevel(1, items, shaded: true);
        // Label 2 for the one bucket, two draws for the push of its inflating balloon, then item types 0, 1, 2, ...
        // (repeats once the five types are used).
        var script = new List<int> { 2, 0, 0 };
        // Types run round the pool of five: eight items draw 0, 1, 2, 3, 4, 0, 1, 2.
        script.AddRange(Enumerable.Range(0, items).Select(i => i % 5));
        // Spare zeros serve the draws that come after the item types, whose values do not matter
        // here.
        script.AddRange(Enumerable.Repeat(0, 64));
        rig.Build(level, new ScriptedRandom(script.ToArray()));
        Assert.All(level.shapes, s => Assert.Equal(2, s.matchingColorIndex));
        // Sorting by instance id restores the order of creation, whatever the order in the list.
        // An offset is a fraction of a seven-column texture, so 3/7 times 7 gives column 3;
        // rounding then removes the float error.
        var byBuildOrder = level.shapes.OrderBy(s => s.GameObject.InstanceId).Select(s => s.shapeRenderer!.Material.MainTextureOffset.X * 7f).ToArray();
        Assert.Equal(columns, byBuildOrder.Select(x => MathF.Round(x, 3)).ToArray());
    }

    /// <summary>
    /// With six labels, indices from 4 up move one place on (4 to 5, 5 to 6) and lower ones stay.
    /// With seven labels index and balloon colour agree.
    /// </summary>
    [Fact]
    public void Six_labels_skip_balloon_colour_four_and_seven_move_nothing()
    {
        Assert.Equal(5, Bucket.BalloonColorOf(4, 6));
        Assert.Equal(6, Bucket.BalloonColorOf(5, 6));
        Assert.Equal(3, Bucket.BalloonColorOf(3, 6));
        Assert.Equal(4, Bucket.BalloonColorOf(4, 7));
    }

    [Fact]
    public void A_level_whose_pool_cannot_give_its_buckets_logs_and_moves_on()
    {
        using var rig = new LevelRig();
        var level = ColorLevel(2, 4);
        level.shapesPrefabsPool = Array.Empty<string>();
        rig.Build(level, new Random(5));
        Assert.True(rig.App.Logs.Contains("the level's pools do not fit"));
    }

    /// <summary>
    /// Needs the menu scene to be showing. The first tap only starts the bundle's download; once
    /// the bundle is available, a second tap on the same card opens the level scene.
    /// </summary>
    private static void OpenBuckets(ShapesPlayRig rig)
    {
        var button = GameObject.Find("Card_" + Velk.Core.ActivityIDs.ActivityID.SHADE)!.Transform.Find("Face")!.GetComponent<Button>()!;
        UiTaps.Tap(rig.Host, button);
        Assert.True(rig.Host.StepUntil(() => ShapesContent.Manager!.IsAssetBundleAvailable(ShapesContent.BundleName), TimeSpan.FromSeconds(60)),
            "the shapes bundle downloads:\n" + string.Join("\n", rig.Errors()));
        rig.Host.StepSeconds(1f);
        UiTaps.Tap(rig.Host, button);
        Assert.True(rig.Reaches(ShapesScene.SceneName), "still on " + rig.Scene);
    }

    [Fact]
    public void The_bucket_section_is_played_from_the_hub_to_its_end_with_buckets_flying_and_trap_doors()
    {
        using var rig = new ShapesPlayRig();
        rig.TapSign(ShapesMenuScene.SceneName);
        Assert.True(rig.Reaches(ShapesMenuScene.SceneName));
        rig.Host.StepSeconds(3f);
        OpenBuckets(rig);
        GameController? previous = null;
        var kinds = new List<Type>();
        for (int level = 0; level < 6; level++)
        {
            // Comparing with the previous controller keeps the loop from taking the level just
            // finished for the next one.
            Assert.True(rig.Host.StepUntil(() => GameController.Instance is { } gc && gc != previous && gc.levelParameters is BucketLevelParameters, 900),
                "bucket level " + level + " starts:\n" + string.Join("\n", rig.App.Logs.Lines.TakeLast(30).Select(l => l.message)));
            previous = GameController.Instance;
            var parameters = (BucketLevelParameters)previous!.levelParameters!;
            kinds.Add(parameters.GetType());
            Assert.Equal(level, SceneLoader.lastLevelIndex);
            // The character walks in after the camera's pan; items placed before still end the level once it is there.
            rig.Host.StepSeconds(level == 1 ? 1f : 7f);
            var buckets = parameters.holes.Cast<Bucket>().ToList();
            // An item belongs only if both its colour and its shape index match one bucket.
            // Distractors match none, so they are left out of the count and are never dragged.
            var belonging = parameters.shapes.Where(s => buckets.Any(b => b.matchingColorIndex == s.matchingColorIndex && b.matchingShapeIndex == s.matchingShapeIndex)).ToList();
            Assert.Equal(parameters.noOfShapeItems, belonging.Count);
            foreach (var item in belonging)
            {
                var bucket = buckets.First(b => b.matchingColorIndex == item.matchingColorIndex && b.matchingShapeIndex == item.matchingShapeIndex);
                rig.Drag(item, bucket.SnapTarget.Position);
                Assert.Contains(item, bucket.content);
                rig.Host.StepSeconds(0.6f);
                Assert.False(item.GameObject.ActiveSelf, "the item has dropped into the bucket");
            }
            // Every drop went to a matching bucket, so the perfect mark must have survived.
            Assert.True(parameters.completedLevelPerfectly);
            rig.Host.StepSeconds(1.5f);
            Assert.All(buckets, b => Assert.True(b.IsFlying, "every filled bucket rises on its balloons"));
            // Any one of three signs ends the wait: the door under its plain name, under its clone
            // name, or the log line of the crawl.
            Assert.True(rig.Host.StepUntil(() => GameObject.Find("TrapDoorJustOpen") is not null || GameObject.Find("TrapDoorJustOpen(Clone)") is not null
                || rig.App.Logs.Contains("Crawling to hole"), 200), "the trap door opens");
        }
        Assert.Contains(typeof(BucketColorLevelParameters), kinds);
        Assert.Contains(typeof(BucketShapeLevelParameters), kinds);
        Assert.True(rig.Host.StepUntil(() => GameObject.Find(ShapesSectionEnd.ObjectName) is not null, 1200), "the section ends after its last level:\n"
            + string.Join("\n", rig.App.Logs.Lines.TakeLast(40).Select(l => l.message)));
        // Errors are gathered last, so one logged in any of the six levels fails the test even if
        // play went on.
        var errors = rig.Errors();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }
}
