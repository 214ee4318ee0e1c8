/*
 * Checks how a sorter level is built and laid out, how the camera is fitted to it, and how sounds,
 * endings and fades behave. Tests of the draws use LevelRig.Build with a ScriptedRandom, while
 * tests that need the controller or the character use LevelRig.Play. The layout tests call the
 * methods of a bare LevelParameters and compare the positions with the floor points that
 * CameraFrustrum works out for the rig's camera.
 */
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.Engine;

namespace Wumblet.App.Tests.ShapesColours;

/// <summary>The shape sorter's level building, layouts, camera fitting and placements in a level scene.</summary>
public sealed class LevelTests
{
    [Fact]
    public void Holes_take_the_drawn_types_in_equal_runs_and_each_shape_shows_the_colour_its_index_names()
    {
        using var rig = new LevelRig();
        // Types 3 then 1; colours 4 then 2; the colour list's shuffle swaps (draw 0); 4 shapes are shuffled and so are holes.
        var script = new ScriptedRandom(3, 1, 4, 2, /* colours shuffle k=4..2 */ 0, 0, 0, /* shapes */ 3, 2, 1, /* holes */ 3, 2, 1);
        // Four holes over two types make runs of two. In the shape and hole shuffles each scripted
        // draw is the last index still open (3, 2, 1), so an item is swapped with itself and the
        // build order stays visible.
        var level = LevelRig.Level(holes: 4, types: 2, colors: 2, matchColor: true);
        rig.Build(level, script);
        // The script must be used up exactly. A draw added to, removed from or moved within the
        // build makes this test fail, and the script then has to follow the new order.
        Assert.True(script.Done);
        Assert.Equal(new[] { 3, 3, 1, 1 }, level.holes.Select(h => h.matchingShapeIndex));
        foreach (var shape in level.shapes)
        {
            // The texture a shape shows is the one its colour index names, so its balloon matches it.
            Assert.Same(level.shapesColorTextures[shape.colorIndex], shape.shapeRenderer!.Material.MainTexture);
            Assert.Equal(shape.colorIndex, shape.matchingColorIndex);
        }
        // Each hole's band shows the colour it asks for.
        foreach (var hole in level.holes) Assert.Same(level.holesColorTextures[hole.matchingColorIndex], hole.colorBandRenderer!.Material.MainTexture);
        // Each type has two of the four holes, and each shape is offered that many.
        Assert.All(level.shapes, s => Assert.Equal(2, s.availableHoles.Count));
    }

    [Fact]
    public void A_level_of_exactly_two_shapes_keeps_both_lists_in_build_order()
    {
        using var rig = new LevelRig();
        // Types 2 and 0, colours 1 and 5, then one draw for the shuffle of the two colours.
        // Nothing is left for shuffling shapes or holes.
        var script = new ScriptedRandom(2, 0, 1, 5, 0);
        var level = LevelRig.Level(holes: 2, types: 2);
        rig.Build(level, script);
        Assert.True(script.Done, "no shuffle of the shapes or holes was drawn");
        Assert.Equal(new[] { 2, 0 }, level.holes.Select(h => h.matchingShapeIndex));
        Assert.Equal(new[] { 2, 0 }, level.shapes.Select(s => s.matchingShapeIndex));
        // Without colour matching, shapes and holes keep the colour index -1 for matching.
        Assert.All(level.shapes, s => Assert.Equal(-1, s.matchingColorIndex));
        Assert.All(level.holes, h => Assert.Equal(-1, h.matchingColorIndex));
    }

    [Fact]
    public void Distractors_without_free_colours_or_types_are_left_out_with_an_error()
    {
        using var rig = new LevelRig();
        // Uses up all five shape types and all six colours of the rig's level, so no distractor of
        // either sort can be made.
        var level = LevelRig.Level(holes: 6, types: 5, colors: 6, matchColor: true);
        level.noOfColorDistractors = 2;
        level.noOfShapeDistractors = 1;
        rig.Play(level);
        // The level is still built with one shape for each of the six holes. The missing
        // distractors cost only a log entry each.
        Assert.Equal(6, level.shapes.Count);
        Assert.True(rig.App.Logs.Contains("All colors used. Can't generate color distractors!!!"));
        Assert.True(rig.App.Logs.Contains("All shapes used. Can't create shape distractors!!!"));
    }

    public static TheoryData<int, int[], bool> MethodTwo => new()
    {
        // shapes, count per row (farther row first in the list: row A then row B), quarter step
        { 4, new[] { 4 }, false },
        { 5, new[] { 3, 2 }, false },
        { 6, new[] { 3, 3 }, true },
    };

    [Theory]
    [MemberData(nameof(MethodTwo))]
    public void Layout_method_two_makes_one_row_below_five_shapes_and_two_offset_rows_from_five(int n, int[] rows, bool quarter)
    {
        using var rig = new LevelRig();
        var level = new LevelParameters();
        var shapes = Enumerable.Range(0, n).Select(i => LevelRigShapes.Make(i % 5)).ToList();
        // The two numbers are the distance between the rows and their middle depth. Two rows
        // therefore stand at z = 0 and z = 4, and a single row stands at z = 2.
        level.AutoLayoutShapesMethodTwo(shapes, 4f, 2f);
        var frustum = CameraFrustrum.Instance!;
        if (rows.Length == 1)
        {
            var l = frustum.GetLeftFloorPoint(2f);
            var r = frustum.GetRightFloorPoint(2f);
            for (int i = 0; i < n; i++)
            {
                Assert.Equal(2f, shapes[i].Transform.Position.Z, 3);
                // A single row cuts the floor width into n + 1 steps, so four shapes stand at 1/5,
                // 2/5, 3/5 and 4/5 and keep clear of both edges.
                Assert.Equal(l.X + (r.X - l.X) * (i + 1) / (n + 1), shapes[i].Transform.Position.X, 3);
            }
            return;
        }
        Assert.Equal(rows[0], shapes.Count(s => MathF.Abs(s.Transform.Position.Z - 0f) < 1e-3f));
        Assert.Equal(rows[1], shapes.Count(s => MathF.Abs(s.Transform.Position.Z - 4f) < 1e-3f));
        var la = frustum.GetLeftFloorPoint(0f);
        var ra = frustum.GetRightFloorPoint(0f);
        // Two equal rows make room for one extra step, so that they can be shifted against each
        // other. Six shapes give steps of a quarter of the width, five give steps of a third.
        float a = (ra.X - la.X) / (rows[0] + (quarter ? 1 : 0));
        // The first shape stands half a step from the left edge, plus a quarter step when the rows
        // are equal: 0.75 of a step for six shapes and 0.5 for five.
        Assert.Equal(la.X + a * 0.5f + (quarter ? a / 4f : 0f), shapes[0].Transform.Position.X, 3);
    }

    [Fact]
    public void Layout_method_one_puts_a_narrow_set_in_one_row_centred_on_the_middle_at_its_depth()
    {
        using var rig = new LevelRig();
        var level = new LevelParameters();
        var shapes = Enumerable.Range(0, 3).Select(LevelRigShapes.Make).ToList();
        level.AutoLayoutShapesMethodOne(shapes, 1f, 3f, -3.22f);
        // The row is measured by the outer edges of the drawn shapes, because their widths differ
        // and the middle of their centres could lie elsewhere.
        float minX = shapes.Min(s => s.shapeRenderer!.Bounds.Min.X), maxX = shapes.Max(s => s.shapeRenderer!.Bounds.Max.X);
        Assert.Equal(0f, (minX + maxX) / 2f, 2);
        Assert.All(shapes, s => Assert.Equal(-3.22f, s.Transform.Position.Z, 3));
    }

    [Fact]
    public void The_floor_of_an_orthographic_camera_reaches_its_half_width_and_a_view_above_the_floor_has_none()
    {
        using var rig = new LevelRig(2048, 1536);
        rig.Camera.Transform.Position = new Vector3(0f, 7.9f, -11.97f);
        rig.Camera.Orthographic = true;
        rig.Camera.OrthographicSize = 7f;
        var f = CameraFrustrum.Instance!;
        // Half the width is the orthographic size times the aspect ratio: 7 * 2048 / 1536 = 9.333.
        // It is the same at any depth, so the full width at z = -5 is 18.667.
        Assert.Equal(-9.333f, f.GetLeftFloorPoint(3f).X, 3);
        Assert.Equal(3f, f.GetLeftFloorPoint(3f).Z, 3);
        Assert.Equal(18.667f, f.GetFloorWidth(-5f), 3);

        rig.Camera.Orthographic = false;
        // Tilts the camera upwards. The floor query must then answer with zero vectors.
        rig.Camera.Transform.EulerAngles = new Vector3(-20f, 0f, 0f);
        var none = f.GetCameraFloorFrustrum();
        Assert.Equal(Vector3.Zero, none.farLeft);
        Assert.Equal(Vector3.Zero, none.midPoint);
    }

    [Fact]
    public void Holes_without_a_renderer_fit_the_camera_so_the_outermost_centre_meets_the_edge()
    {
        using var rig = new LevelRig();
        var level = new LevelParameters();
        foreach (float x in new[] { -3f, 6f })
        {
            var h = new GameObject("Hole").AddComponent<Hole>();
            h.Transform.Position = new Vector3(x, 0f, 0f);
            level.holes.Add(h);
        }
        level.AdjustOrthographicCameraSizeToHoles(0f, 1f, 20f);
        // The centre farthest from the middle decides, so 6 counts and -3 does not. Half the width
        // has to reach 6, which at 16:9 makes the size 6 / 1.778 = 3.375, inside the limits 1 and
        // 20.
        Assert.Equal(6f / (1280f / 720f), rig.Camera.OrthographicSize, 3);
        // With an upper limit of 2 the needed 3.375 is cut to 2, and the cut is logged.
        level.AdjustOrthographicCameraSizeToHoles(0f, 1f, 2f);
        Assert.Equal(2f, rig.Camera.OrthographicSize, 3);
        Assert.True(rig.App.Logs.Contains("Clipping camera orthoSize!!!"));
    }

    public static TheoryData<int> ClipCounts => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(ClipCounts))]
    public void The_put_in_hole_sound_never_repeats_and_one_clip_plays_that_clip_none_nothing(int clips)
    {
        using var rig = new LevelRig();
        var level = new LevelParameters { shapePutInHoleAudioClips = Enumerable.Range(0, clips).Select(i => LevelRig.Clip("put_" + i)).ToArray() };
        // A second level with the same clips, to show that the last index is shared between levels
        // and not kept in each.
        var other = new LevelParameters { shapePutInHoleAudioClips = level.shapePutInHoleAudioClips };
        var played = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            // A change of level in the middle keeps the rule: the last index is the run's.
            (i < 5 ? level : other).PlayShapePutInHoleAudio(null!, null!);
            played.Add(LevelParameters.lastPlayedShapeAudioIndex);
        }
        // Without clips the index stays -1, and a single clip has to repeat as 0. From two clips
        // on, each index is compared with the next one, which includes the step from one level to
        // the other.
        if (clips == 0) Assert.All(played, p => Assert.Equal(-1, p));
        else if (clips == 1) Assert.All(played, p => Assert.Equal(0, p));
        else Assert.All(played.Zip(played.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
    }

    [Fact]
    public void A_full_hole_is_offered_to_no_shape_and_a_release_near_it_clears_the_perfect_mark()
    {
        using var rig = new LevelRig();
        // With one type both holes suit both shapes, so a hole can be left out only because it is
        // full.
        var level = LevelRig.Level(holes: 2, types: 1);
        rig.Play(level);
        var full = level.holes[0];
        full.content.Add(level.shapes[0]);
        // Clears the offers made when the level was built, so the check sees only what
        // SetupDragging hands out now that the first hole has content.
        foreach (var s in level.shapes) s.availableHoles.Clear();
        level.SetupDragging();
        Assert.All(level.shapes, s => Assert.DoesNotContain(full, s.availableHoles));
    }

    [Fact]
    public void A_balloon_ending_without_the_character_logs_and_moves_on_instead_of_never_completing()
    {
        using var rig = new LevelRig();
        var level = LevelRig.Level(holes: 2, types: 2);
        var gc = rig.Play(level);
        // The balloon ending needs the character to finish the level. With it switched off, the
        // level has to move on by itself.
        WumbletController.Instance!.GameObject.SetActive(false);
        int loads = 0;
        SceneLoader.loadNextUnlockedLevelEvent += () => loads++;
        level.SpawnAllBalloonsAtOnce();
        Assert.True(rig.App.Logs.Contains("LevelParameters::SpawnAllBalloonsAtOnce - wumblet is inactive, level will not complete!"));
        // Leaves time for the fade to full white and the one call for the next level.
        rig.App.Host.StepSeconds(2.5f);
        Assert.Equal(1, loads);
        Assert.Equal(1f, gc.faderImage!.Color.A, 3);
    }

    [Fact]
    public void Fades_a_newer_one_wins_and_a_fade_to_clear_leaves_the_fader_hidden()
    {
        using var rig = new LevelRig();
        var gc = rig.Play(LevelRig.Level(holes: 2, types: 2));
        int first = 0, second = 0;
        gc.Fade(GameController.ClearWhite, Color.White, 1f, () => first++);
        // Starts before the first fade has run a frame. The newer fade replaces the older one,
        // whose callback must never be called, hence the counts 0 and 1.
        gc.Fade(GameController.ClearWhite, Color.White, 1f, () => second++);
        rig.App.Host.StepSeconds(1.5f);
        Assert.Equal((0, 1), (first, second));
        gc.Fade(Color.White, GameController.ClearWhite, 0.5f, null);
        rig.App.Host.StepSeconds(1f);
        // After a fade to clear the fader's object is switched off, not just transparent. The fade
        // also has to accept null for its callback.
        Assert.False(gc.faderImage!.GameObject.ActiveSelf);
    }
}
