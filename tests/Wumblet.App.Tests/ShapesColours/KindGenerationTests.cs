/*
 * Checks how the level kinds turn their settings into holes, shapes and distractors. Small
 * calculations, such as parsing a pattern or picking a shade, are called directly with rows of
 * data. Whole levels are built through a LevelRig, which swaps the app's random source for a
 * ScriptedRandom during the build, so a script's values must stand in the order in which the level
 * draws them. The last tests play levels through a GameController instead and watch the log, the
 * fade and the static events and counters of SceneLoader.
 */
using Velk.ShapesColors;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine;

namespace Wumblet.App.Tests.ShapesColours;

/// <summary>The generation of the pattern, pillars, size-grass and bridge levels, with scripted draws where they draw.</summary>
public sealed class KindGenerationTests
{
    private static int[] Zeros(int n) => new int[n];

    /// <summary>
    /// Pads the values that matter with 200 zeros, so a build can go on drawing for shuffles and
    /// jitter after them. Script(0, 2, 0) therefore holds 203 values, and tests that use it check
    /// results instead of asking whether the script was used up.
    /// </summary>
    private static int[] Script(params int[] head) => head.Concat(Zeros(200)).ToArray();

    /// <summary>
    /// The columns are the full string, the partial string, the expected indexes of both and the
    /// number of different elements. In these rows a, b and c become 0, 1 and 2, and -1 is an empty
    /// place. In "a.xab" the x is a letter, but the full string has none, so it gives -1 just like
    /// the dot.
    /// </summary>
    public static TheoryData<string, string, int[], int[], int> Patterns => new()
    {
        { "ababab", "ababa?", new[] { 0, 1, 0, 1, 0, 1 }, new[] { 0, 1, 0, 1, 0, -1 }, 2 },
        // Upper and lower case are one element; any character that is no element marks a hole.
        { "AbAb", "ab?b", new[] { 0, 1, 0, 1 }, new[] { 0, 1, -1, 1 }, 2 },
        { "abcab", "a.xab", new[] { 0, 1, 2, 0, 1 }, new[] { 0, -1, -1, 0, 1 }, 3 },
        // A partial sequence shorter than the full one leaves the rest empty.
        { "abab", "ab", new[] { 0, 1, 0, 1 }, new[] { 0, 1, -1, -1 }, 2 },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void A_pattern_string_gives_its_elements_and_empty_places(string full, string partial, int[] indexFull, int[] indexPartial, int elements)
    {
        var level = new PatternLevelParameters { patternFull = full, patternPartial = partial };
        // Derives both index lists and the element count from the two strings, so it has to run
        // before they are read. It needs no booted app.
        level.ParsePattern();
        Assert.Equal(indexFull, level.indexPatternFull.ToArray());
        Assert.Equal(indexPartial, level.indexPatternPartial.ToArray());
        Assert.Equal(elements, level.noOfDifferentPatternElements);
    }

    /// <summary>
    /// The columns are the pattern-only rule, the number of distractors, the colours of the
    /// elements, the missing colours, the pool size and the expected candidates. In the fourth row,
    /// leaving out 5 from 3, 5, 1 keeps 3 and 1, which repeat until there are four: 3, 1, 3, 1. The
    /// last row looks at the pool instead: 0 to 5 without the missing 5.
    /// </summary>
    public static TheoryData<bool, int, int[], int[], int, int[]> Candidates => new()
    {
        // ababab / ababa?: b (colour 5) is missing, so the candidates are a's colour.
        { true, 1, new[] { 3, 5 }, new[] { 5 }, 7, new[] { 3 } },
        // abab / ab??: every element is missing; the exclusion is dropped and the elements cycle up to max(distractors, 2).
        { true, 1, new[] { 3, 5 }, new[] { 3, 5 }, 7, new[] { 3, 5 } },
        { true, 3, new[] { 3, 5 }, new[] { 3, 5 }, 7, new[] { 3, 5, 3 } },
        { true, 4, new[] { 3, 5, 1 }, new[] { 5 }, 7, new[] { 3, 1, 3, 1 } },
        // Without the pattern-only rule: every value of the pool that is not missing.
        { false, 1, new[] { 3, 5 }, new[] { 5 }, 6, new[] { 0, 1, 2, 3, 4 } },
    };

    [Theory]
    [MemberData(nameof(Candidates))]
    public void Distractor_candidates_follow_the_elements_and_the_missing_ones(bool patternOnly, int distractors, int[] elements, int[] missing, int pool, int[] expected)
    {
        var level = new PatternLevelParameters { patternOnlyDistractors = patternOnly, noOfDistractors = distractors };
        // The lists are compared in order, so the order of the candidates is part of the rule:
        // they follow the elements, or count up through the pool.
        Assert.Equal(expected, level.DistractorCandidates(elements.ToList(), missing.ToList(), pool).ToArray());
    }

    [Fact]
    public void A_colour_pattern_is_built_with_its_drawn_colours_one_loose_disc_and_a_distractor()
    {
        using var rig = new LevelRig();
        var level = new PatternColorLevelParameters
        {
            holePrefab = PatternTemplates.Spot,
            shapePrefab = PatternTemplates.Disc,
            colorTexturesPools = { new LevelParameters.TexturePool { textures = LevelRig.Swatches(4) } },
            noOfDistractors = 1,
        };
        // Pool 0 (the only one), element colours 2 then 0; the rest (shuffle, depth jitter) draws zeros.
        var script = new ScriptedRandom(Script(0, 2, 0));
        // Element a gets colour 2 and b gets colour 0, so the six places of the default pattern
        // read 2, 0, 2, 0, 2, 0.
        rig.Build(level, script);
        Assert.Equal(new[] { 2, 0, 2, 0, 2, 0 }, level.holes.Select(h => h.matchingColorIndex).ToArray());
        // The sixth place is the hole to fill and starts without content, so five of the six hold
        // their disc.
        Assert.Equal(5, level.holes.Count(h => h.content.Count == 1));
        var loose = level.shapes.Where(s => s.draggable).Select(s => s.matchingColorIndex).OrderBy(c => c).ToArray();
        // The disc of colour 0 belongs in the empty last place, and the disc of colour 2 is the
        // distractor.
        Assert.Equal(new[] { 0, 2 }, loose);
        // The first request picks the texture pool, so the second is the colour of the first
        // element. Its range covers the four swatches, with the upper bound left out.
        Assert.Equal((0, 4), script.Asked[1]);
        // Filled places are not offered, so both loose discs, the distractor included, know just
        // the one empty hole.
        Assert.All(level.shapes.Where(s => s.draggable), s => Assert.Single(s.availableHoles));
    }

    /// <summary>
    /// The columns are the food numbers in the pool, the scripted draws, the expected food of each
    /// element and whether a big food exists. Draws and expected values are positions in the pool,
    /// not food numbers. In the first row the second pair, 0 and 2, puts position 2 last, which is
    /// food 0, the big one, so the drawing stops there.
    /// </summary>
    public static TheoryData<int[], int[], int[], bool> FoodDraws => new()
    {
        // Foods 4 and 5 are small, 0 is big. Drawn [2, 0] puts a small food last (b = pool 0 = strawberry): drawn again.
        { new[] { 4, 5, 0 }, new[] { 2, 0, 0, 2 }, new[] { 0, 2 }, true },
        // No food of the pool is big enough: logged once, and the first draw stands (the draw would never end).
        { new[] { 4, 5 }, new[] { 1, 0 }, new[] { 1, 0 }, false },
    };

    [Theory]
    [MemberData(nameof(FoodDraws))]
    public void Food_patterns_redraw_until_the_last_food_hides_the_character_and_give_up_without_one(int[] pool, int[] draws, int[] elementFoods, bool anyBig)
    {
        using var rig = new LevelRig();
        var level = new PatternFoodLevelParameters
        {
            patternFull = "abab",
            patternPartial = "aba?",
            holePrefab = PatternTemplates.Spot,
            foodPrefabsPool = pool.Select(FoodTemplates.Template).ToArray(),
        };
        rig.Build(level, new ScriptedRandom(Script(draws)));
        // The pattern abab uses its two elements twice, so the expected foods are repeated: 0, 2
        // becomes 0, 2, 0, 2 over the four holes.
        Assert.Equal(elementFoods.Concat(elementFoods).ToArray(), level.holes.Select(h => h.matchingColorIndex).ToArray());
        // The message must appear exactly when the pool has no big food. In the first row its
        // absence shows that the new draw solved the problem.
        Assert.Equal(!anyBig, rig.App.Logs.Contains("no food of the pool is big enough"));
        Assert.Equal(4, level.holes.Count);
    }

    [Fact]
    public void A_food_pool_whose_big_food_the_draws_keep_missing_puts_it_last_after_a_bounded_number_of_draws()
    {
        using var rig = new LevelRig();
        var level = new PatternFoodLevelParameters { foodPrefabsPool = new[] { 4, 5, 0 }.Select(FoodTemplates.Template).ToArray() };
        // The random source belongs to the whole app, and other objects draw from it too, so the
        // old one is put back even when the assertion fails.
        var keep = rig.App.Runtime.Random;
        // Every draw gives [1, 0]: the last element is always the small strawberry.
        rig.App.Runtime.Random = new ScriptedRandom(Enumerable.Range(0, PatternFoodLevelParameters.MaxFoodDraws * 2).Select(i => i % 2 == 0 ? 1 : 0).ToArray());
        // The first element keeps its drawn position 1, and the last is given position 2, where
        // the pool holds the big food 0.
        try { Assert.Equal(new[] { 1, 2 }, level.DrawElementFoods(2, 1).ToArray()); }
        finally { rig.App.Runtime.Random = keep; }
    }

    /// <summary>
    /// The columns are the number of candidates, the last index, the scripted draws and the
    /// expected result. With 3 candidates and last 1, the draws 1 and 1 are thrown away and 2 is
    /// returned. A single candidate is returned even when it equals the last one, because no other
    /// draw could ever end the search. A last index of -1 rules nothing out.
    /// </summary>
    public static TheoryData<int, int, int[], int> Different => new()
    {
        { 0, -1, Array.Empty<int>(), -1 },
        { 1, 0, Array.Empty<int>(), 0 },
        { 3, 1, new[] { 1, 1, 2 }, 2 },
        { 2, -1, new[] { 1 }, 1 },
    };

    [Theory]
    [MemberData(nameof(Different))]
    public void A_draw_until_different_takes_the_one_candidate_and_gives_nothing_for_none(int count, int last, int[] script, int expected)
    {
        using var rig = new LevelRig();
        var keep = rig.App.Runtime.Random;
        var random = new ScriptedRandom(script);
        rig.App.Runtime.Random = random;
        try { Assert.Equal(expected, RandomExtension.DrawDifferent(count, last)); }
        finally { rig.App.Runtime.Random = keep; }
        // The script must be used up, so the third row proves that both repeated values were drawn
        // and refused before 2 was taken.
        Assert.True(random.Done);
    }

    [Fact]
    public void Scaled_pillars_take_their_sizes_along_the_row_and_only_the_zero_places_are_loose()
    {
        using var rig = new LevelRig();
        var level = new PillarsScaledLevelParameters
        {
            pattern = new[] { 1, 0, 1, 0, 1 },
            holePrefab = PillarTemplates.Place,
            pillarPrefabsPool = Enumerable.Range(0, 3).Select(PillarTemplates.Pillar).ToArray(),
            colorTexturesPool = LevelRig.Swatches(3),
        };
        // The scripted 1 picks the texture, so the whole row shares colour 1. The draws after it
        // are zeros.
        rig.Build(level, new ScriptedRandom(Script(1)));
        // Three sizes are spread over five places without ever going down: 0, 0, 1, 1, 2. Pillars
        // and places must agree, or a pillar would not match the place at its own index.
        Assert.Equal(new[] { 0, 0, 1, 1, 2 }, level.holes.Select(h => h.matchingSizeIndex).ToArray());
        Assert.Equal(new[] { 0, 0, 1, 1, 2 }, level.shapes.Select(s => s.matchingSizeIndex).ToArray());
        // A 1 in the pattern sets a pillar in its place from the start, and a 0 leaves it loose to
        // be dragged.
        Assert.Equal(new[] { false, true, false, true, false }, level.shapes.Select(s => s.draggable).ToArray());
        Assert.All(level.shapes, s => Assert.Same(level.colorTexturesPool[1], s.shapeRenderer!.Material.MainTexture));
        // A place that holds its pillar is no longer offered.
        Assert.All(level.shapes, s => Assert.DoesNotContain(s.availableHoles, h => h.content.Count > 0));
    }

    /// <summary>
    /// The expected shades agree with place * 7 / n rounded down: for four places that is 0, 1, 3,
    /// 5, so the last shade, 6, is reached only by longer rows. DarkToLight gives the same shades
    /// from the other end.
    /// </summary>
    public static TheoryData<GradientDirection, int, int[]> ShadeRows => new()
    {
        { GradientDirection.LightToDark, 4, new[] { 0, 1, 3, 5 } },
        { GradientDirection.DarkToLight, 4, new[] { 5, 3, 1, 0 } },
        { GradientDirection.LightToDark, 7, new[] { 0, 1, 2, 3, 4, 5, 6 } },
    };

    [Theory]
    [MemberData(nameof(ShadeRows))]
    public void Shaded_places_spread_over_the_seven_shades_in_the_row_s_direction(GradientDirection direction, int n, int[] shades)
    {
        var level = new PillarsShadedLevelParameters { gradientDirection = direction };
        Assert.Equal(shades, Enumerable.Range(0, n).Select(i => level.ShadeOf(i, n)).ToArray());
    }

    /// <summary>
    /// The columns are first play or replay, the number of patterns, the scripted draws and the
    /// index expected. An empty script stands for the cases that are decided without a draw.
    /// </summary>
    public static TheoryData<bool, int, int[], int> ShadedPatterns => new()
    {
        { true, 3, Array.Empty<int>(), 0 },
        { false, 3, new[] { 2 }, 2 },
        // A replay of a level with one pattern shows that pattern (there is no other to draw).
        { false, 1, Array.Empty<int>(), 0 },
    };

    [Theory]
    [MemberData(nameof(ShadedPatterns))]
    public void A_first_play_shows_the_first_pattern_and_a_replay_another(bool firstPlay, int patterns, int[] script, int chosen)
    {
        using var rig = new LevelRig();
        var level = new PillarsShadedLevelParameters { isFirstPlayOfLevel = firstPlay };
        // Each pattern holds its own index plus one, so the returned array tells which pattern was
        // chosen: index 2 comes back as 3.
        for (int p = 0; p < patterns; p++) level.patterns.Add(new PillarsShadedLevelParameters.Pattern { pattern = new[] { p + 1 } });
        var keep = rig.App.Runtime.Random;
        var random = new ScriptedRandom(script);
        rig.App.Runtime.Random = random;
        try { Assert.Equal(new[] { chosen + 1 }, level.ChoosePattern()); }
        finally { rig.App.Runtime.Random = keep; }
        Assert.True(random.Done);
        // The range starts at 1, which keeps the first pattern out of a replay. With three
        // patterns the draw is between 1 and 2.
        if (script.Length > 0) Assert.Equal((1, patterns), random.Asked[0]);
    }

    [Fact]
    public void Size_grass_spreads_its_sizes_over_the_pool_lowers_what_the_pools_cannot_give_and_fills_capacities()
    {
        // Three sizes spread over a pool of five take a * 5 / 3 rounded down: 0, 1 and 3.
        Assert.Equal(new[] { 0, 1, 3 }, Enumerable.Range(0, 3).Select(a => SizeGrassLevelParameters.SizeIndex(a, 3, 5)).ToArray());
        using var rig = new LevelRig();
        var level = new SizeGrassLevelParameters
        {
            holesAndShapes =
            {
                new SizeGrassLevelParameters.SizedHolesAndShapes
                {
                    // This single set has two hole prefabs, while the settings below ask for two
                    // types and three sizes, so both numbers have to come down.
                    holePrefabsPool = new[] { GrassTemplates.Hole(0, 0), GrassTemplates.Hole(0, 4) },
                    shapePrefabsPool = new[] { GrassTemplates.Item(0, 0), GrassTemplates.Item(0, 4) },
                },
            },
            noOfHoleShapeTypes = 2,
            noOfSizesPerHoleShapeType = 3,
            noOfShapeItemsPerHole = 2,
            flowerPrefabs = new[] { GrassTemplates.Flower(0) },
        };
        rig.Build(level, new ScriptedRandom(Script()));
        // BuildLevel writes the lowered numbers back into the level: one type because there is one
        // set, and two sizes because its pools hold two prefabs. Each change is logged.
        Assert.Equal(1, level.noOfHoleShapeTypes);
        Assert.Equal(2, level.noOfSizesPerHoleShapeType);
        Assert.True(rig.App.Logs.Contains("Variable (No Of Hole Shape Types) has been changed!!!"));
        Assert.True(rig.App.Logs.Contains("Variable (No Of Sizes Per Hole Shape Type) has been changed!!!"));
        // The size index counts positions in the pool, so the hole made from Hole(0, 4) has index
        // 1, not 4.
        Assert.Equal(new[] { 0, 1 }, level.holes.Select(h => h.matchingSizeIndex).ToArray());
        Assert.All(level.holes, h => Assert.Equal(2, h.capacity));
        // Two holes with a capacity of two each need four items.
        Assert.Equal(4, level.shapes.Count);
        // Every item is offered every hole (a wrong size is refused on release), and the holes stand left to right.
        Assert.All(level.shapes, s => Assert.Equal(2, s.availableHoles.Count));
        Assert.True(level.holes[0].Transform.Position.X < level.holes[1].Transform.Position.X);
        var first = level.holes[0].GetComponent<Renderer>()!.Bounds;
        var last = level.holes[1].GetComponent<Renderer>()!.Bounds;
        // The row is centred on x = 0 by its outer edges, so the left edge mirrors the right one
        // even though the two holes differ in width.
        Assert.Equal(-last.Max.X, first.Min.X, 0.05f);
        // The gap is measured from edge to edge, not between centres, so it stays the same for
        // holes of different sizes.
        Assert.Equal(SizeGrassLevelParameters.HoleGap, last.Min.X - first.Max.X, 0.05f);
        // One flower is picked per hole, and the same prefab may be picked again: two holes share
        // a pool of one.
        Assert.Equal(2, level.pickedFlowerIndexes.Count);
    }

    [Fact]
    public void A_bridge_repeats_its_sizes_along_the_slots_centres_itself_and_keeps_the_treat_s_shadow()
    {
        // Only the length of the pattern matters here. Five slots and three sizes give the slot
        // index modulo 3.
        var sizes = new BridgeLevelParameters { pattern = new int[5] }.SlotSizes(3);
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, sizes.ToArray());
        using var rig = new LevelRig();
        var level = new BridgeLevelParameters
        {
            leftPlatformPrefab = BridgeTemplates.LeftPlatform,
            rightPlatformPrefab = BridgeTemplates.RightPlatform,
            pattern = new[] { 1, 0, 1 },
            shapesPrefabsPools = { new LevelParameters.PrefabPool { prefabs = Enumerable.Range(0, 3).Select(z => BridgeTemplates.Block(0, z)).ToArray() } },
            holePrefabsPools = { new LevelParameters.PrefabPool { prefabs = Enumerable.Range(0, 3).Select(z => BridgeTemplates.Slot(0, z)).ToArray() } },
            foodPrefabsPool = new[] { FoodTemplates.Template(0) },
        };
        rig.Build(level, new ScriptedRandom(Script()));
        // Lets a frame run, so the checks below see the level after an update and not just after
        // the build.
        rig.App.Step();
        Assert.Equal(new[] { 0, 1, 2 }, level.holes.Select(h => h.matchingSizeIndex).ToArray());
        Assert.Equal(new[] { false, true, false }, level.shapes.Select(s => s.draggable).ToArray());
        // Positions are centres, so half the width of the first slot gives the left end of the
        // row, and half that of the last slot gives the right end.
        float left = level.holes[0].Transform.Position.X - BridgeTemplates.Width(0, 0) / 2f;
        float right = level.holes[2].Transform.Position.X + BridgeTemplates.Width(0, 2) / 2f;
        Assert.Equal(-right, left, 0.25f);
        // The bridge has to start and end beyond its outer slots, so the walk covers the whole
        // row.
        Assert.True(level.bridgeStartPos.X < left && level.bridgeEndPos.X > right);
        var treat = level.rewardFood!;
        // The treat carries no Shape component, but its shadow must outlive that: the renderer has
        // to be there, still exist and be active.
        Assert.Null(treat.GetComponent<Shape>());
        Assert.NotNull(treat.shadowRenderer);
        Assert.True(treat.shadowRenderer!.Exists() && treat.shadowRenderer.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Makes one level per named mistake, such as the pattern abc with only two colours, or one
    /// hole prefab with no shape prefab. Names are matched as text and any unlisted name falls
    /// through to the bridge with one block and two slots, so a new name in the test data needs its
    /// own case here.
    /// </summary>
    private static LevelParameters Broken(string kind) => kind switch
    {
        "colour pattern, pool too small" => new PatternColorLevelParameters
        {
            holePrefab = PatternTemplates.Spot, shapePrefab = PatternTemplates.Disc, patternFull = "abc",
            colorTexturesPools = { new LevelParameters.TexturePool { textures = LevelRig.Swatches(2) } },
        },
        "food pattern, pool too small" => new PatternFoodLevelParameters { holePrefab = PatternTemplates.Spot, foodPrefabsPool = new[] { FoodTemplates.Template(0) } },
        "shaded pillars, no pattern" => new PillarsShadedLevelParameters
        {
            holePrefab = PillarTemplates.ShadedPlace, pillarPrefabs = new[] { PillarTemplates.ShadedPillar(0) }, shadedTexturesPool = LevelRig.Swatches(1),
        },
        "scaled pillars, no places" => new PillarsScaledLevelParameters { holePrefab = PillarTemplates.Place, pillarPrefabsPool = new[] { PillarTemplates.Pillar(0) } },
        "size grass, pools of two lengths" => new SizeGrassLevelParameters
        {
            holesAndShapes = { new SizeGrassLevelParameters.SizedHolesAndShapes { holePrefabsPool = new[] { GrassTemplates.Hole(0, 0) }, shapePrefabsPool = Array.Empty<string>() } },
        },
        "buckets, no item templates" => new BucketColorLevelParameters { labelTextures = LevelRig.Swatches(3), shapesColorTextures = LevelRig.Swatches(3), noOfBuckets = 2, noOfShapeItems = 2 },
        _ => new BridgeLevelParameters
        {
            pattern = new[] { 0 },
            shapesPrefabsPools = { new LevelParameters.PrefabPool { prefabs = new[] { BridgeTemplates.Block(0, 0) } } },
            holePrefabsPools = { new LevelParameters.PrefabPool { prefabs = new[] { BridgeTemplates.Slot(0, 0), BridgeTemplates.Slot(0, 1) } } },
        },
    };

    [Theory]
    [InlineData("colour pattern, pool too small")]
    [InlineData("food pattern, pool too small")]
    [InlineData("shaded pillars, no pattern")]
    [InlineData("scaled pillars, no places")]
    [InlineData("size grass, pools of two lengths")]
    [InlineData("bridge, sets of two lengths")]
    [InlineData("buckets, no item templates")]
    public void A_level_whose_pools_do_not_fit_logs_and_moves_on_to_the_next_level(string kind)
    {
        using var rig = new LevelRig();
        int loads = 0;
        // The delegate is kept in a variable so that the same one can be removed in the finally
        // block. The event is static and would otherwise go on counting in later tests.
        SceneLoader.LoadNextUnlockedLevelDelegate next = () => loads++;
        SceneLoader.loadNextUnlockedLevelEvent += next;
        try
        {
            // Play steps one frame, in which the controller builds the level, so the message is
            // already in the log on return.
            var gc = rig.Play(Broken(kind));
            Assert.True(rig.App.Logs.Contains("moving on to the next level"), kind);
            // Gives the fade and the call for the next level time to finish. The event must be
            // raised exactly once, and the screen must stay fully covered.
            rig.App.Host.StepSeconds(3f);
            Assert.Equal(1, loads);
            Assert.Equal(1f, gc.FadeColor.A, 0.01f);
        }
        finally { SceneLoader.loadNextUnlockedLevelEvent -= next; }
    }

    [Fact]
    public void A_size_grass_level_filled_before_the_character_arrives_ends_once()
    {
        using var rig = new LevelRig();
        var level = new SizeGrassLevelParameters
        {
            holesAndShapes = { new SizeGrassLevelParameters.SizedHolesAndShapes { holePrefabsPool = new[] { GrassTemplates.Hole(1, 2) }, shapePrefabsPool = new[] { GrassTemplates.Item(1, 2) } } },
            noOfSizesPerHoleShapeType = 1,
            noOfShapeItemsPerHole = 2,
            flowerPrefabs = new[] { GrassTemplates.Flower(1) },
        };
        rig.Play(level);
        // Long enough for the character to be active, but not for it to have arrived. The level
        // must be filled inside this window.
        rig.App.Host.StepSeconds(4.2f);
        var character = WumbletController.Instance!;
        Assert.True(character.GameObject.ActiveInHierarchy, "the character is walking in");
        // The counter is static, so it is cleared to count this level alone.
        SceneLoader.numPerfectLevelCompletions = 0;
        // Places both items directly, without a finger. The second fills the only hole and
        // completes the level while the character is still walking.
        foreach (var item in level.shapes.ToList()) level.ShapePlacedSuccessfully(item, level.holes[0], true);
        Assert.Equal(1, SceneLoader.numPerfectLevelCompletions);
        Assert.True(rig.App.Host.StepUntil(() => character.destinationReached, 200), "the character arrives");
        // Reports the arrival by hand after the character has really arrived. The level is already
        // complete, so the count must stay at 1.
        level.OnWumbletWalkedIn();
        Assert.Equal(1, SceneLoader.numPerfectLevelCompletions);
        Assert.NotNull(GameObject.FindInScenes<Flower>());
    }
}
