/*
 * Builds wheels levels, tangram pictures and the train from code templates and checks their
 * geometry and motion without the content bundle. Wheels levels are made by Level and built in a
 * LevelRig, with scripted random draws where the exact layout matters. TrainRig does the same for
 * the train: it instantiates one, hands it shapes and makes touches for the tests to pass straight
 * to its pointer methods. Time only advances when the host steps, so each test sets up its state
 * first and then steps.
 */
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine;

namespace Wumblet.App.Tests.ShapesColours;

/// <summary>The wheels levels' generation and wheel turns, the tangram pictures' pieces and the shape train, built without the content bundle.</summary>
public sealed class WheelsTrainTests
{
    /// <summary>
    /// The length of onWheels says how many wheels carry outlines, and its entries how many each
    /// one gets.
    /// </summary>
    private static WheelsLevelParameters Level(int[] onWheels, int types, int colors, bool train = false) => new()
    {
        wheelsPrefab = WheelsTemplates.Assembly,
        trainControllerPrefab = WheelsTemplates.Train,
        includeTrain = train,
        shapesPrefabsPool = WheelsTemplates.ShapeTypes.Select(WheelsTemplates.ShapeTemplate).ToArray(),
        noOfShapesOnWheels = onWheels,
        noOfHoleTypes = types,
        noOfDifferentColors = colors,
        shapesColorTextures = LevelRig.Swatches(6),
    };

    /// <summary>
    /// The draws split by the level's settings: one per form, two for colours, and one fewer for
    /// the shuffle than there are outlines. The first case is 2 + 2 + 2 = 6 draws, the second 3 + 2
    /// + 6 = 11. Its seven outlines share three forms as 3, 2 and 2.
    /// </summary>
    public static TheoryData<int[], int[], int[], bool[], bool> Builds => new()
    {
        // outlines per wheel, scripted draws (types, colours, shuffle), shape type per outline, wheels active, three-wheel edge
        { new[] { 3 }, new[] { 2, 0, 1, 4, 0, 0 }, new[] { 2, 2, 0 }, new[] { true, true, false }, false },
        { new[] { 3, 4 }, new[] { 5, 1, 3, 2, 0, 0, 0, 0, 0, 0, 0 }, new[] { 5, 5, 5, 1, 1, 3, 3 }, new[] { true, true, true }, true },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void A_wheels_level_puts_its_outlines_round_the_wheels_it_uses(int[] onWheels, int[] draws, int[] types, bool[] active, bool threeEdge)
    {
        using var rig = new LevelRig();
        var level = Level(onWheels, onWheels.Length + 1, 2);
        // Then the outlines' turns and the floor layout's turns: mid-range draws.
        int total = onWheels.Sum();
        // Two more draws per outline follow, so the case with three outlines scripts 6 + 6 = 12 in
        // all.
        var script = new ScriptedRandom(draws.Concat(Enumerable.Repeat(1 << 23, 2 * total)).ToArray());
        rig.Build(level, script);
        // An empty script proves that the build made no fewer draws than planned; one too many
        // would already have thrown on the empty queue.
        Assert.True(script.Done);
        var wheels = level.wheels!;
        // One more wheel is active than carries outlines: two for a single entry, three for two
        // entries.
        Assert.Equal(active, wheels.wheelTransforms.Select(t => t.GameObject.ActiveSelf).ToArray());
        Assert.Equal(threeEdge, wheels.edgeThreeWheels!.ActiveSelf);
        Assert.Equal(!threeEdge, wheels.edgeTwoWheels!.ActiveSelf);
        var shapeTypes = level.shapes.Select(s => s.matchingShapeIndex).ToArray();
        Assert.Equal(types, shapeTypes);
        Assert.Equal(level.shapes.Select(s => s.matchingShapeIndex), level.holes.Select(h => h.matchingShapeIndex));
        Assert.All(level.shapes, s => Assert.Equal(0.1f, s.snapCutoffHeight));
        // Runs on across the wheels, because the holes are listed wheel by wheel. With 3 and 4
        // outlines, the second wheel's start at index 3.
        int n = 0;
        for (int k = 0; k < onWheels.Length; k++)
            for (int j = 0; j < onWheels[k]; j++, n++)
            {
                var hole = level.holes[n];
                Assert.Same(wheels.wheelTransforms[k], hole.Transform.Parent);
                var p = hole.Transform.LocalPosition;
                Assert.Equal(0.35f, p.Z, 3);
                Assert.Equal(wheels.wheelRadiuses[k], new Vector2(p.X, p.Y).Length(), 3);
                // Clockwise from the top, as seen from the front: 22° and then evenly round.
                float angle = (MathF.Atan2(p.X, p.Y) * Mathx.Rad2Deg + 360f) % 360f;
                // Three outlines stand at 22°, 142° and 262°, four at 22°, 112°, 202° and 292°.
                // Atan2 gets X before Y so that 0° is the top and angles grow clockwise.
                Assert.Equal((22f + 360f / onWheels[k] * j) % 360f, angle, 2);
                Assert.True(hole.GetComponent<MeshFilter>()!.SharedMesh!.Vertices.Length > 0, "the outline is drawn as a dashed band");
            }
    }

    /// <summary>
    /// Unturned, the outline at 22° is the highest and gets filled, and both others lie below the
    /// wheel's centre. Turned by 100° they stand at 282°, 42° and 162°: the one at 42° is filled,
    /// and the one at 282° is still above the centre, so no turn is needed.
    /// </summary>
    public static TheoryData<float, bool> TurnUps => new()
    {
        // the wheel's turn before the first outline is filled, whether the wheel turns
        { 0f, true },     // the other two at 142° and 262°: both low, the last of them comes up
        { 100f, false },  // turned so that an empty outline is already high
    };

    [Theory]
    [MemberData(nameof(TurnUps))]
    public void Filling_an_outline_turns_the_wheel_only_when_every_other_empty_one_is_low(float startZ, bool turns)
    {
        using var rig = new LevelRig();
        var level = Level(new[] { 3 }, 1, 1);
        rig.Build(level, new Random(4));
        var wheel = level.wheels!.wheelTransforms[0];
        // Set after the build and before the highest outline is chosen, since that choice depends
        // on the turn.
        wheel.LocalRotation = Quat.Euler(0f, 0f, startZ);
        var high = level.holes.OrderByDescending(h => h.Transform.Position.Y).First();
        level.ShapePlacedSuccessfully(level.shapes.First(s => s.matchingShapeIndex == high.matchingShapeIndex), high, false);
        Assert.Same(high.Transform, level.shapes.Single(s => s.Transform.Parent == high.Transform).Transform.Parent);
        Assert.False(high.colorBandRenderer!.Enabled);
        // The turn is animated, so its result can only be read after some time has passed.
        rig.App.Host.StepSeconds(2.2f);
        float z = wheel.LocalEulerAngles.Z;
        Assert.Equal(turns, MathF.Abs(Mathx.DeltaAngle(startZ, z)) > 1f);
        if (turns)
        {
            var last = level.holes.Last(h => h.content.Count == 0);
            var l = last.Transform.LocalPosition;
            // Applies the wheel's final turn to the outline's local position. Here 90° is the top,
            // so the range below means within 45° of it, with 0.1° to spare.
            var v = Vector3.Transform(new Vector3(l.X, l.Y, 0f), Quat.Euler(0f, 0f, z));
            float up = MathF.Atan2(v.Y, v.X) * Mathx.Rad2Deg;
            Assert.InRange(up, 44.9f, 135.1f);
            Assert.True(last.Transform.Position.Y >= WheelsLevelParameters.ReachableHeight);
        }
    }

    /// <summary>
    /// Fit gives null where no piece matches a spot, so the first loop covers all spots of all
    /// pictures.
    /// </summary>
    [Fact]
    public void Every_tangram_spot_fits_a_piece_and_every_picture_has_a_piece_per_spot()
    {
        foreach (var (name, spots) in TangramTemplates.Pictures)
            Assert.All(spots, s => Assert.True(TangramTemplates.Fit(s) is not null, name + " has a spot no piece fits"));
        // The roof of the house is the medium triangle turned point up; the fish's body is the square on its corner.
        Assert.Equal(1, TangramTemplates.Fit(TangramTemplates.Pictures[0].spots[2])!.Value.kind);
        var body = TangramTemplates.Fit(TangramTemplates.Pictures[1].spots[0])!.Value;
        Assert.Equal(3, body.kind);
        // A square looks the same after each quarter turn, so only the remainder by 90° matters:
        // 45° is on its corner.
        Assert.Equal(45f, body.yaw % 90f);
        using var rig = new LevelRig();
        TangramTemplates.Register();
        var tangram = Templates.Instantiate(TangramTemplates.Template("Boat")).GetComponent<Tangram>()!;
        Assert.Equal(4, tangram.shapes.Count);
        // Both lists are sorted first, as pieces and spots need the same forms in the same numbers
        // but not in the same order.
        Assert.Equal(tangram.shapes.Select(s => s.matchingShapeIndex).OrderBy(i => i), tangram.holes.Select(h => h.matchingShapeIndex).OrderBy(i => i));
        // A piece carried out of the picture still goes with it.
        var carried = tangram.shapes[0];
        // Takes the piece out of the picture's hierarchy, so destroying the picture would not
        // reach it as a child.
        carried.Transform.SetParent(null, true);
        EngineObject.Destroy(tangram.GameObject);
        rig.App.Step();
        Assert.False(carried.GameObject.Exists());
    }

    /// <summary>
    /// Owns a LevelRig with one train in it, so disposing this disposes the whole app.
    /// </summary>
    private sealed class TrainRig : IDisposable
    {
        /// <summary>
        /// Speed and shapes are set before the first step, because that frame lays out the wagons.
        /// The six forms repeat from the seventh shape on.
        /// </summary>
        public TrainRig(int shapes, float speed = 1f)
        {
            Rig = new LevelRig();
            WheelsTemplates.Register();
            Train = Templates.Instantiate(WheelsTemplates.Train).GetComponent<TrainController>()!;
            Train.trainSpeed = speed;
            Train.allShapes = Enumerable.Range(0, shapes).Select(i => Templates.Instantiate(WheelsTemplates.ShapeTemplate(WheelsTemplates.ShapeTypes[i % 6])).GetComponent<Shape>()!).ToList();
            Rig.App.Step();
        }

        public LevelRig Rig { get; }
        public TrainController Train { get; }

        /// <summary>
        /// Makes a touch at a world X on the train's plane. The screen point is passed on without
        /// mirroring Y, because the touch goes directly to the train and not through input events.
        /// </summary>
        public MyTouch Touch(int finger, float worldX)
        {
            var p = new Vector3(worldX, 0.6f, Train.Transform.Position.Z);
            var s = Rig.Camera.WorldToScreenPoint(p);
            return new MyTouch(finger) { position = new Vector2(s.X, s.Y), initWorldPos = p };
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Six_wagons_start_a_wagon_apart_and_one_dragged_past_the_right_edge_wraps_to_the_left()
    {
        // Standing still, so the first frame moves nothing.
        using var t = new TrainRig(6, speed: 0f);
        var train = t.Train;
        // Six wagons share the length, so they stand 22.458 / 6 = 3.743 apart: from -15.1216 the
        // next is at -11.3786.
        Assert.Equal(22.458f, train.trainLength, 3);
        var xs = train.wagons.Select(w => w.Transform.Position.X).ToArray();
        var expected = new[] { -15.1216f, -11.3786f, -7.6356f, -3.8926f, -0.1496f, 3.5934f };
        for (int i = 0; i < 6; i++) Assert.Equal(expected[i], xs[i], 3);
        Assert.All(train.wagons, w => Assert.Same(w.Transform, w.shape!.Transform.Parent));
        Assert.All(train.wagons, w => Assert.Same(w.Transform, w.shape!.initParent));
        var last = train.wagons[5].Transform;
        last.Position = new Vector3(15.7f, last.Position.Y, last.Position.Z);
        t.Rig.App.Step();
        // Wrapping subtracts one train length: 15.7 - 22.458 = -6.758, with half a unit of slack
        // to the left.
        Assert.InRange(last.Position.X, 15.7f - 22.458f - 0.5f, 15.7f - 22.458f + 0.01f);
    }

    /// <summary>
    /// Undisturbed, a train speed of 1 settles at a target of -1, which is the value the train must
    /// come back to after a flick.
    /// </summary>
    [Fact]
    public void A_swipe_flicks_the_train_which_eases_back_and_a_release_after_a_long_frame_keeps_the_last_drag_speed()
    {
        using var t = new TrainRig(4);
        var train = t.Train;
        var host = t.Rig.App.Host;
        host.StepSeconds(2f);
        Assert.Equal(-1f, train.targetTrainSpeed, 1);

        train.OnPointerDown(t.Touch(0, 0f));
        // A second finger changes nothing while the first holds the train.
        train.OnPointerDown(t.Touch(1, 3f));
        Assert.Equal(0, train.currentTouchID);
        // The finger moves 0.2 a frame, which at 0.05 s a frame is a speed of 4. The second
        // finger's drags to -2 would spoil that value if they counted.
        for (int i = 1; i <= 6; i++)
        {
            host.Step();
            train.OnPointerDrag(t.Touch(0, 0.2f * i));
            train.OnPointerDrag(t.Touch(1, -2f));
        }
        host.Step();
        // Lifting the finger that does not hold the train must not end the drag.
        train.OnPointerUp(t.Touch(1, -2f));
        Assert.True(train.dragging);
        train.OnPointerUp(t.Touch(0, 1.2f));
        Assert.Equal(0.2f / host.FrameTime, train.targetTrainSpeed, 1);
        host.StepSeconds(3f);
        Assert.Equal(-1f, train.targetTrainSpeed, 1);

        // One frame longer than the sample window empties it: the release uses the speed of the last drag.
        train.OnPointerDown(t.Touch(0, 0f));
        host.Step();
        train.OnPointerDrag(t.Touch(0, 0.3f));
        // A single frame of 0.25 s with no drag in it; the usual frame time is restored straight
        // after, so only this step is long.
        host.FrameTime = 0.25f;
        host.Step();
        host.FrameTime = 0.05f;
        Assert.Empty(train.speeds);
        train.OnPointerUp(t.Touch(0, 0.3f));
        // An average over no samples would be 0 / 0, which is not a number and would spread to the
        // wagons' positions; the last check looks for that three frames later.
        Assert.False(float.IsNaN(train.targetTrainSpeed));
        Assert.Equal(train.lastDragSpeed, train.targetTrainSpeed);
        Assert.True(train.targetTrainSpeed > 1f);
        host.Step(3);
        Assert.All(train.wagons, w => Assert.False(float.IsNaN(w.Transform.Position.X)));
    }
}
