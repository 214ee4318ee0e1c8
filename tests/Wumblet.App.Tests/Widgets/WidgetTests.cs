/*
 * Checks widgets, small effects and the line mesh by stepping frames and comparing component state
 * with what was really recorded for drawing. Widget tests mostly go through WidgetKit, whose
 * canvas pass is searched for vertices of one exact palette colour, so each shape under test gets
 * a colour of its own. Effect tests use a bare AppTestHost and compare values with times worked
 * out by hand, at 60 frames a second. The easing and ribbon geometry are also tested as plain
 * functions, with no app running.
 */
using System.Numerics;
using Velk.Core.Effects;
using Velk.Core.UI;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Rendering;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Widgets;

public class DownloadProgressBarTests
{
    /// <summary>
    /// With disableOnComplete the bar shows only strictly between 0 and 1, so it is hidden both
    /// before the start and at the end. Without it the bar stays shown even at 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, false)]
    [InlineData(true, 0.5f, true)]
    [InlineData(true, 1f, false)]
    [InlineData(true, 1.5f, false)]
    [InlineData(false, 0f, true)]
    [InlineData(false, 1f, true)]
    public void Visibility_follows_the_progress_only_with_disable_on_complete(bool disableOnComplete, float progress, bool shown)
    {
        using var kit = new WidgetKit();
        var bar = DownloadProgressBar.Create(kit.Canvas.Transform, "Bar", new Vector2(400, 40), disableOnComplete: disableOnComplete);
        kit.Step();

        bar.UpdateVisual(progress);
        kit.Step();

        Assert.Equal(shown, bar.GameObject.ActiveSelf);
        // The fill is clamped, so 1.5 is stored as 1; it is also updated when the bar hides
        // itself.
        Assert.Equal(Math.Clamp(progress, 0f, 1f), bar.ProgressBar!.FillAmount);
        // The bar is the only thing on the canvas, so any vertex in the pass means that it was
        // drawn.
        Assert.Equal(shown, kit.Pass().DrawList.VertexCount > 0);
    }

    [Fact]
    public void The_recorded_fill_grows_from_the_left_with_the_progress()
    {
        using var kit = new WidgetKit();
        var bar = DownloadProgressBar.Create(kit.Canvas.Transform, "Bar", new Vector2(400, 40), fill: Palette.BerryPink);
        kit.Step();
        var track = WidgetKit.Bounds(kit.VerticesOf(Palette.Track));
        // At its initial progress the bar records no fill vertices at all, not a fill of zero
        // width.
        Assert.Empty(kit.VerticesOf(Palette.BerryPink));

        var widths = new List<float>();
        // NaN marks that no left edge has been measured yet; the first pass of the loop sets it
        // and the later ones must match it.
        float left = float.NaN;
        foreach (var p in new[] { 0.25f, 0.5f, 1f })
        {
            bar.SetProgressBarAmount(p);
            kit.Step();
            var fill = WidgetKit.Bounds(kit.VerticesOf(Palette.BerryPink));
            widths.Add(fill.Width);
            if (float.IsNaN(left)) left = fill.XMin;
            Assert.Equal(left, fill.XMin, 0.01f);
            // The fill sits inside the track with a rim of track round it.
            Assert.True(fill.XMin > track.XMin && fill.YMin > track.YMin && fill.YMax < track.YMax);
        }
        // Compared with the full fill rather than with the bar's 400, since the rim makes even a
        // full fill narrower than the track.
        Assert.Equal(widths[2] * 0.25f, widths[0], 0.5f);
        Assert.Equal(widths[2] * 0.5f, widths[1], 0.5f);
    }

    [Fact]
    public void The_image_fill_view_turns_a_plain_image_into_a_filled_one()
    {
        using var kit = new WidgetKit();
        var image = UIFactory.CreateImage(kit.Canvas.Transform, "Plain", new Vector2(100, 20), Palette.SkyBlue);
        var view = ImageFillView.For(image);
        view.FillAmount = 0.3f;

        Assert.Equal(Image.ImageType.Filled, image.Type);
        Assert.Equal(0.3f, image.FillAmount);
        // Asking again for the same image gives back the existing view, so callers need not keep
        // it to avoid a second one.
        Assert.Same(view, ImageFillView.For(image));
        view.Active = false;
        Assert.False(image.GameObject.ActiveSelf);
    }
}

public class AnimateInTests
{
    /// <summary>
    /// Gives an inactive panel with the pop-in attached. The caller activates it to start a run,
    /// and must dispose the returned kit.
    /// </summary>
    private static (WidgetKit kit, Image panel, AnimateIn pop) Panel(Transform? affectorParent = null)
    {
        var kit = new WidgetKit();
        var parent = affectorParent ?? kit.Canvas.Transform;
        var panel = UIFactory.CreatePanel(parent, "Panel", new Vector2(300, 200), Palette.SunnyYellow);
        // Switched off before AnimateIn is added, so the first enable, and with it the first run,
        // happens when the test chooses.
        panel.GameObject.SetActive(false);
        var pop = panel.GameObject.AddComponent<AnimateIn>();
        return (kit, panel, pop);
    }

    [Fact]
    public void A_tapped_button_pops_its_panel_in_with_an_overshoot_on_real_time()
    {
        var (kit, panel, _) = Panel();
        // A deconstructed variable can't be declared with using, so this second name is what
        // disposes the kit at the end of the test.
        using var _kit = kit;
        var button = UIFactory.CreateButton(kit.Canvas.Transform, "Open", "Open", new Vector2(160, 60), Palette.SkyBlue, Palette.White);
        // Moves the button well below the centre, clear of the 200-high panel that opens.
        button.RectTransform.AnchoredPosition = new Vector2(0, -250);
        button.OnClick.AddListener(() => panel.GameObject.SetActive(true));
        kit.Step();
        // Game time stands still: the pop-in runs on the real clock all the same.
        Time.TimeScale = 0f;

        var scales = new List<float>();
        var widths = new List<float>();
        // Centre measures y from the bottom of the screen while the host's Tap measures it from
        // the top, hence the subtraction.
        kit.App.Host.Tap(WidgetKit.Centre(button.RectTransform).X, Screen.Height - WidgetKit.Centre(button.RectTransform).Y);
        for (int i = 0; i < 30; i++)
        {
            kit.Step();
            // Frames before the tap has opened the panel are skipped, so scales[0] is the first
            // frame of the pop-in.
            if (!panel.GameObject.ActiveSelf) continue;
            scales.Add(panel.Transform.LocalScale.X);
            widths.Add(WidgetKit.Bounds(kit.VerticesOf(Palette.SunnyYellow)).Width);
        }

        Assert.Equal(0.67f, scales[0], 0.001f);
        // The peak is about 1.03, but frames 1/60 s apart can step over the exact top, so a
        // slightly wider range is accepted.
        Assert.InRange(scales.Max(), 1.02f, 1.04f);
        Assert.Equal(1f, scales[^1]);
        // The drawn panel follows its scale: it peaks wider than its size and settles at it.
        Assert.Equal(300f * 0.67f, widths[0], 1f);
        // At a peak scale near 1.03 the 300-wide panel is drawn about 309 wide; 305 proves the
        // overshoot without needing the exact top.
        Assert.True(widths.Max() > 305f);
        Assert.Equal(300f, widths[^1], 0.5f);
        // The settled scale is reached after 0.3 s (18 frames of 1/60 s), not before.
        int settled = scales.FindIndex(s => s == 1f);
        Assert.InRange(settled, 17, 19);
    }

    [Fact]
    public void Enabling_again_restarts_and_only_the_newest_run_animates()
    {
        var (kit, panel, pop) = Panel();
        using var _kit = kit;
        panel.GameObject.SetActive(true);
        // Three frames leave the first run unfinished, so the restart below happens while an older
        // run is still under way.
        kit.Step(3);
        panel.GameObject.SetActive(false);
        panel.GameObject.SetActive(true);
        // Goes up by one with each enable, which is how a run can be told from a newer one.
        Assert.Equal(2, pop.animateInID);
        // No frame was stepped since enabling, so the start scale is set at once and the panel
        // can't flash at an old size.
        Assert.Equal(0.67f, panel.Transform.LocalScale.X, 0.001f);

        // 40 frames are about 0.67 s, well past the 0.3 s a run takes, so an older run still
        // writing the scale would have had time to show.
        kit.Step(40);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    /// <summary>
    /// Both ends are divided by the affector's scale: 0.67 / 2 = 0.335 at the start and 1 / 2 = 0.5
    /// at the end. On screen the panel then still grows from 0.67 to 1.
    /// </summary>
    [Fact]
    public void An_affector_of_scale_two_halves_both_ends_every_time()
    {
        using var app = new AppTestHost();
        var canvas = UIFactory.CreateCanvas("C");
        var affector = UIFactory.CreateRect("Affector", canvas.Transform, new Vector2(600, 400));
        affector.Transform.LocalScale = new Vector3(2, 2, 2);
        var panel = UIFactory.CreatePanel(affector.Transform, "Panel", new Vector2(300, 200), Palette.Purple);
        panel.GameObject.SetActive(false);
        var pop = panel.GameObject.AddComponent<AnimateIn>();
        // Set while the panel is inactive, because the first enable already uses it for the start
        // scale.
        pop.localScaleAffector = affector.Transform;

        // The second run catches a division that is stored: dividing an already halved 0.67 would
        // start it at 0.1675 instead of 0.335.
        for (int run = 0; run < 2; run++)
        {
            panel.GameObject.SetActive(true);
            Assert.Equal(0.335f, panel.Transform.LocalScale.X, 0.0001f);
            app.Step(30);
            Assert.Equal(0.5f, panel.Transform.LocalScale.X);
            panel.GameObject.SetActive(false);
        }
        Assert.Equal(0.67f, pop.animateFrom);
    }

    [Fact]
    public void The_easing_peaks_near_one_point_zero_three_with_the_defaults()
    {
        // 1001 samples from 0 to 1 come close enough to the top of the curve, and need no app or
        // frames.
        float peak = Enumerable.Range(0, 1001).Select(i => AnimateIn.BackOut(i / 1000f, 1.7f)).Max();
        Assert.Equal(0f, AnimateIn.BackOut(0f, 1.7f), 0.0001f);
        Assert.Equal(1f, AnimateIn.BackOut(1f, 1.7f), 0.0001f);
        // Maps the curve onto scales from 0.67 to 1. For the result to lie between 1.025 and
        // 1.035, the curve itself must peak between about 1.08 and 1.11.
        Assert.InRange(0.67f + 0.33f * peak, 1.025f, 1.035f);
    }
}

public class UIImageSwapTests
{
    /// <summary>
    /// The names let a test tell from a recorded batch's texture which picture was drawn.
    /// </summary>
    private static Sprite[] Pictures(int n) =>
        Enumerable.Range(0, n).Select(i => Sprite.Create(new Texture2D(8, 8) { Name = "Picture" + i })).ToArray();

    [Fact]
    public void Pictures_cycle_in_order_starting_with_the_second_and_the_frame_draws_the_current_one()
    {
        using var kit = new WidgetKit();
        var pictures = Pictures(3);
        var image = UIFactory.CreateImage(kit.Canvas.Transform, "Swap", new Vector2(64, 64), Color.White, pictures[0]);
        var swap = image.GameObject.AddComponent<UIImageSwap>();
        swap.sprites = pictures;
        swap.minTime = 0.5f;
        // Lets the component start, after which it already shows index 1; the picture at index 0
        // first comes up when the cycle wraps round.
        kit.Step(2);

        var shown = new List<int>();
        var drawn = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            shown.Add(swap.currSprite);
            // Single also checks that the canvas holds nothing but this image, drawn in one batch.
            drawn.Add(kit.Pass().DrawList.Batches.Single().Texture!.Name);
            // One step of minTime brings exactly one swap, so the four readings give 1, 2, 0, 1.
            kit.App.Host.StepSeconds(0.5f);
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, shown);
        Assert.Equal(new[] { "Picture1", "Picture2", "Picture0", "Picture1" }, drawn);
    }

    [Fact]
    public void Random_pictures_never_repeat_and_random_times_stay_in_range()
    {
        using var kit = new WidgetKit();
        var image = UIFactory.CreateImage(kit.Canvas.Transform, "Swap", new Vector2(64, 64), Color.White);
        var swap = image.GameObject.AddComponent<UIImageSwap>();
        // With just two pictures, not repeating means strictly alternating, so a missed change
        // can't hide behind a random choice.
        swap.sprites = Pictures(2);
        swap.randomizeSprites = true;
        swap.randomizeTime = true;
        swap.minTime = 0.1f;
        swap.maxTime = 0.3f;
        kit.Step(2);

        int last = swap.currSprite, changes = 0;
        for (int i = 0; i < 600; i++)
        {
            // Checked before each frame, so each newly drawn time limit is tested and not only the
            // first.
            Assert.InRange(swap.timeLimit, 0.1f, 0.3f);
            kit.Step();
            if (swap.currSprite == last) continue;
            changes++;
            last = swap.currSprite;
        }
        // Two pictures, never the same twice: every swap changes the picture (about one per 0.2 s of 10 s).
        Assert.InRange(changes, 30, 100);
    }

    [Fact]
    public void No_pictures_only_restarts_the_time()
    {
        using var kit = new WidgetKit();
        var image = UIFactory.CreateImage(kit.Canvas.Transform, "Swap", new Vector2(64, 64), Color.White);
        var swap = image.GameObject.AddComponent<UIImageSwap>();
        swap.minTime = 0.1f;
        // 30 frames are 0.5 s, five times minTime, so the time runs out repeatedly with no picture
        // to choose and the index must stay at 0.
        kit.Step(30);
        Assert.Equal(0, swap.currSprite);
        Assert.Null(image.Sprite);
    }
}

public class EffectTests
{
    [Fact]
    public void The_gyro_camera_follows_the_rotation_rate_and_stops_at_its_limits()
    {
        using var app = new AppTestHost();
        var cam = new GameObject("Camera");
        cam.Transform.LocalPosition = new Vector3(1, 2, -10);
        var gyro = cam.AddComponent<GyroCamera>();
        // Adding the component is enough to switch the gyro on; no frame has run yet.
        Assert.True(Input.Gyro.Enabled);
        app.Step();

        // Turning about y moves it left, about x up: 0.4 x 1 rad/s x 0.5 s = 0.2.
        Input.Gyro.RotationRate = new Vector3(1f, 1f, 0);
        app.Host.StepSeconds(0.5f);
        Assert.Equal(-0.2f, gyro.change.X, 0.01f);
        Assert.Equal(0.2f, gyro.change.Y, 0.01f);

        app.Host.StepSeconds(5f);
        // Unlimited, 5 s more would add 0.4 x 5 = 2 on each axis. The limits differ: 0.3 sideways
        // and 0.4 upwards.
        Assert.Equal(new Vector3(-0.3f, 0.4f, 0), gyro.change);
        // The change is added to the position the camera started with: 1 - 0.3 = 0.7 and 2 + 0.4 =
        // 2.4, with z left alone.
        Assert.Equal(new Vector3(0.7f, 2.4f, -10), cam.Transform.LocalPosition);

        // Turning back moves it off the limit at once.
        Input.Gyro.RotationRate = new Vector3(-1f, -1f, 0);
        app.Step();
        // The stored change itself is held at the limit, so a single frame of about 0.007 already
        // moves it back. If the excess were kept, the camera would first have to work it off.
        Assert.True(gyro.change.X > -0.3f && gyro.change.Y < 0.4f);
    }

    [Fact]
    public void The_flame_breathes_and_sways_from_its_own_random_phase()
    {
        using var app = new AppTestHost();
        var flames = Enumerable.Range(0, 3).Select(i => new GameObject("Flame" + i).AddComponent<FlameAnimation>()).ToArray();
        // A turn about y that the sway must leave as it is, since it only writes the angle about
        // z.
        flames[0].Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        app.Step(20);

        foreach (var f in flames)
        {
            Assert.InRange(f.randTime, 0f, 3f);
            Assert.InRange(f.randSpeed, 0f, 0.5f);
            // The phase and speed are random, so the expected scale is worked out from the values
            // this flame drew, at the current game time.
            var expected = FlameAnimation.ScaleAt(Time.GameTime, f.randTime, f.randSpeed);
            Assert.Equal(expected.X, f.Transform.LocalScale.X, 0.0001f);
            Assert.Equal(expected.Y, f.Transform.LocalScale.Y, 0.0001f);
            Assert.Equal(1f, f.Transform.LocalScale.Z);
        }
        Assert.NotEqual(flames[0].randTime, flames[1].randTime);
        var e = flames[0].Transform.LocalEulerAngles;
        Assert.Equal(30f, e.Y, 0.01f);
        // The sway is 5 degrees times the sine of the game time, without the random phase.
        // DeltaAngle makes an angle read as 357 count as -3.
        Assert.Equal(5f * MathF.Sin(Time.GameTime), Mathx.DeltaAngle(0, e.Z), 0.01f);
    }

    /// <summary>
    /// Makes an effect that emits ten particles at time 0 and nothing after, so how long it lives
    /// depends on the given lifetime alone.
    /// </summary>
    private static ParticleSystem Burst(float lifetime)
    {
        var go = new GameObject("Burst");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = 0.1f;
        ps.Main.StartLifetime = lifetime;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new ParticleBurst(0f, 10));
        return ps;
    }

    [Fact]
    public void A_finished_effect_is_removed_half_a_second_after_the_call()
    {
        using var app = new AppTestHost();
        var ps = Burst(0.05f);
        var remover = ps.GameObject.AddComponent<ParticleSystemDestroy>();
        // Far longer than the 0.05 s lifetime, so the effect is over before the removal is asked
        // for.
        app.Host.StepSeconds(0.5f);
        Assert.False(ps.IsAlive());

        remover.DestroyWhenFinished();
        // 0.45 s is just before the removal and the next 0.1 s goes past it, which places it half
        // a second after the call and not after the last particle.
        app.Host.StepSeconds(0.45f);
        Assert.True(ps.GameObject.Exists());
        app.Host.StepSeconds(0.1f);
        Assert.False(ps.GameObject.Exists());
    }

    [Fact]
    public void A_running_effect_is_removed_once_its_last_particle_is_gone()
    {
        using var app = new AppTestHost();
        var ps = Burst(2f);
        var remover = ps.GameObject.AddComponent<ParticleSystemDestroy>();
        app.Step(2);
        remover.DestroyWhenFinished();
        // Asking twice must do no harm: the effect still stays until its particles are gone.
        remover.DestroyWhenFinished();

        // With the two frames above this is about 1.53 s, still short of the 2 s lifetime, so the
        // object has to be there.
        app.Host.StepSeconds(1.5f);
        Assert.True(ps.IsAlive());
        Assert.True(ps.GameObject.Exists());
        Assert.True(app.Host.StepUntil(() => !ps.GameObject.Exists(), 120));
        Assert.False(ps.IsAlive());
    }

    private sealed class FakeSkin : Behaviour, ISkinnedBones
    {
        private Transform?[] bones = Array.Empty<Transform?>();
        public int Writes;
        /// <summary>
        /// Copies on both read and write, so changing an element of the array that was read has no
        /// effect here. A change arrives only by assigning the whole array, and Writes counts those
        /// assignments.
        /// </summary>
        public Transform?[] Bones { get => (Transform?[])bones.Clone(); set { bones = (Transform?[])value.Clone(); Writes++; } }
    }

    [Fact]
    public void Bones_are_replaced_by_name_without_the_prefix_first_match_only()
    {
        using var app = new AppTestHost();
        var rig = new GameObject("Rig");
        Transform Bone(string name) => new GameObject(name).Transform;
        var head = Bone("Head");
        var hand = Bone("Hand");
        // A second bone of the same name, to show that only the first match in the skin's order is
        // replaced.
        var head2 = Bone("Head");
        var skin = rig.AddComponent<FakeSkin>();
        skin.Bones = new Transform?[] { hand, head, head2 };
        var hat = Bone("Hat_Head");
        var stray = Bone("Hat_Tail");
        var swap = rig.AddComponent<ReplaceBones>();
        // One bone that matches once "Hat_" is removed, one whose name "Tail" is not in the skin,
        // and a null entry that must be passed over.
        swap.m_bones = new Transform?[] { hat, stray, null };
        swap.prefix = "Hat_";
        app.Step(2);

        Assert.Equal(new[] { hand, hat, head2 }, skin.Bones);
        // One write is the test's own setup above; the other is the component storing all its
        // replacements together.
        Assert.Equal(2, skin.Writes);
    }

    [Fact]
    public void An_empty_prefix_is_reported_and_changes_no_bone()
    {
        using var app = new AppTestHost();
        var rig = new GameObject("Rig");
        var skin = rig.AddComponent<FakeSkin>();
        var bone = new GameObject("Head").Transform;
        skin.Bones = new Transform?[] { bone };
        var swap = rig.AddComponent<ReplaceBones>();
        // Has the same name as the skin's bone, so it would be swapped in if names were matched
        // without a prefix; the test leaves the prefix unset.
        swap.m_bones = new Transform?[] { new GameObject("Head").Transform };
        app.Step(2);

        Assert.Same(bone, skin.Bones[0]);
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Error && l.message.Contains("ReplaceBones::Start - the prefix of Rig is empty"));
    }
}

public class CustomLineMeshTests
{
    /// <summary>
    /// Each segment has four vertices of its own, and each inner point adds a quad that joins two
    /// segments. For n points from 2 up that is 4(n - 1) vertices and 6(2n - 3) indexes: 5 points
    /// give 16 and 42. Fewer than two points give an empty mesh.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 4, 6)]
    [InlineData(3, 8, 18)]
    [InlineData(5, 16, 42)]
    public void Counts_follow_the_number_of_points(int points, int vertices, int indexes)
    {
        using var app = new AppTestHost();
        var line = new CustomLineMesh(Palette.WarmOrange, 0.5f, null, 0f);
        line.SetPositions(Enumerable.Range(0, points).Select(i => new Vector3(i, i % 2, 0)).ToArray());

        Assert.Equal(vertices, line.Mesh.VertexCount);
        Assert.Equal(vertices, line.Mesh.UV.Length);
        Assert.Equal(indexes, line.Mesh.GetIndexCount(0));
        Assert.Equal("CustomLineMesh", line.GameObject.Name);
        Assert.Equal(Vector3.Zero, line.GameObject.Transform.Position);
        Assert.Equal(Palette.WarmOrange, line.Material.Color);
    }

    /// <summary>
    /// With width 1 the edges lie at (bias - 1) / 2 and (bias + 1) / 2 from the line: 0 centres the
    /// ribbon, while 1 and -1 put one edge on the line itself. The ribbon stays 1 wide in all three
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.5f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, -1f, 0f)]
    public void The_bias_moves_the_ribbon_to_one_side(float bias, float right, float left)
    {
        CustomLineMesh.Build(new[] { Vector3.Zero, new Vector3(4, 0, 0) }, 1f, bias, 1f, out var v, out var uv, out var tris);
        // A line along +x: its left normal is +y.
        Assert.Equal(new Vector3(0, right, 0), v[0]);
        Assert.Equal(new Vector3(0, left, 0), v[1]);
        Assert.Equal(new Vector3(4, right, 0), v[2]);
        Assert.Equal(new Vector3(4, left, 0), v[3]);
        // The first coordinate runs along the line by its length, here 4; the second is 0 on the
        // right edge and 1 on the left.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(4, 0), new Vector2(4, 1) }, uv);
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, tris);
    }

    [Fact]
    public void The_texture_repeats_once_per_width_times_aspect_and_joints_are_closed()
    {
        using var app = new AppTestHost();
        var material = new Material(Shader.Find("Unlit/Transparent")!) { MainTexture = new Texture2D(64, 32) };
        var line = new CustomLineMesh(Color.White, 0.5f, material, 0f);
        line.SetPositions(new List<Vector3> { Vector3.Zero, new Vector3(2, 0, 0), new Vector3(2, 3, 0) });

        var uv = line.Mesh.UV;
        // aspect 2, width 0.5: one repeat per unit of length.
        Assert.Equal(2f, uv[2].X, 0.0001f);
        // The length is summed over segments, 2 + 3 = 5, so the texture runs on past the corner
        // without starting again.
        Assert.Equal(5f, uv[6].X, 0.0001f);
        // Six indexes to a quad: vertices 0 to 3 are the first segment, 4 to 7 the second, and the
        // middle quad over 2 to 5 closes the joint.
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2, 2, 3, 4, 3, 5, 4, 4, 5, 6, 5, 7, 6 }, line.Mesh.Triangles);

        // Rebuilds the mesh from the points already given. At width 1 and aspect 2 a repeat is 2
        // units long, so the point at length 2 now reads 1.
        line.SetWidth(1f);
        Assert.Equal(1f, line.Mesh.UV[2].X, 0.0001f);
        Assert.Equal(new Vector3(0, -0.5f, 0), line.Mesh.Vertices[0]);
    }

    [Fact]
    public void A_repeated_point_keeps_the_ribbon_whole()
    {
        CustomLineMesh.Build(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0) }, 1f, 0f, 1f, out var v, out _, out _);
        Assert.All(v, p => Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y)));
        // The segment between the equal points has no direction of its own and takes that of the
        // one before, along +x, so its right edge is half a width below the line.
        Assert.Equal(new Vector3(1, -0.5f, 0), v[4]);
    }

    [Fact]
    public void The_ribbon_is_drawn_by_the_camera_and_goes_with_destroy()
    {
        using var app = new AppTestHost();
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        // Set back along z so that the ribbon, which lies at z = 0, is in front of the camera.
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        var line = new CustomLineMesh(Palette.LeafGreen, 0.5f, null, 0f);
        line.SetPositions(new[] { new Vector3(-2, 0, 0), new Vector3(0, 1, 0), new Vector3(2, 0, 0) });
        line.SetSortingLayerAndOrder("Default", 7);
        app.Step();

        var pass = Graphics.Frame.PassOf(cam)!;
        var item = Assert.Single(pass.ItemsOf(line.Renderer));
        Assert.Equal(7, item.SortingOrder);
        Assert.True(line.Renderer.IsVisible);

        line.Destroy();
        app.Step();
        Assert.False(line.GameObject.Exists());
        // The mesh is checked apart from the object, since both have to go when the line is
        // destroyed.
        Assert.False(line.Mesh.Exists());
    }
}
