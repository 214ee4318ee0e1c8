using System.Globalization;
using System.Numerics;
using Tallowick.Audio;
using Velk.MyName;
using Wumblet.App.Activities.MyName;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Tests.MyName;

/// <summary>
/// The laundry line played from its scene the way children drag (slow drags that overshoot, fast flicks, drops over
/// the wrong peg), its voices and sounds as the mixer was asked to play them, the line and the water under the finger.
/// </summary>
public sealed class LaundryPlayTests : IDisposable
{
    private readonly string voices = AppTestHost.NewTempFolder("laundry-voices");

    public void Dispose()
    {
        try { Directory.Delete(voices, recursive: true); } catch (IOException) { }
    }

    private NameRig Rig(string name, string nameCase, string? before = null)
    {
        var rig = new NameRig(before ?? MyNameScenes.Laundry, app =>
        {
            app.Options.ConfigOverrides.Add(new("Localisation.VoiceOverFolder", voices));
            StoredSettings.SetString(EnterNameScreen.SavedNameKey, name);
            StoredSettings.SetString(EnterNameScreen.NameCaseKey, nameCase);
        });
        if (before is not null)
        {
            Assert.True(rig.Reaches(before));
            rig.Seconds(0.5f);
            rig.App.Runtime.Scenes.LoadScene(MyNameScenes.Laundry);
        }
        Assert.True(rig.Reaches(MyNameScenes.Laundry));
        Assert.True(rig.Host.StepUntil(() => GameController.Instance is { } g && GameController.Pegs.Length > 0, 200));
        return rig;
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        var s = GameController.Instance!.mainCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, Screen.Height - s.Y);
    }

    /// <summary>Touch at one world point, move in <paramref name="steps"/> even steps to another, let go there.</summary>
    private static void Drag(NameRig rig, Vector3 from, Vector3 to, int steps)
    {
        var a = ScreenOf(from);
        var b = ScreenOf(to);
        rig.Host.Post(InputEvent.TouchDown(0, a.X, a.Y));
        rig.Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            rig.Host.Post(InputEvent.TouchMove(0, p.X, p.Y));
            rig.Host.Step();
        }
        rig.Host.Post(InputEvent.TouchUp(0, b.X, b.Y));
        rig.Host.Step();
    }

    private static VirtualAudioDevice Device(NameRig rig) => (VirtualAudioDevice)AudioSystem.For(rig.App.Runtime)!.Device!;

    private static List<VoiceStartInfo> Started(NameRig rig, string clipPrefix) =>
        Device(rig).StartedVoices.Where(v => v.Clip?.Name.StartsWith(clipPrefix, StringComparison.Ordinal) == true).ToList();

    [Theory]
    [InlineData("Mia", "Lower", "Mia", false)]
    [InlineData("Ann2", "Upper", "ANN", true)]
    [InlineData("Jo-2-Ann", "Lower", "Jo Ann", true)]
    public void Dragged_as_children_drag_the_name_always_reaches_the_celebration(string stored, string nameCase, string word, bool unknown)
    {
        using var rig = Rig(stored, nameCase);
        var game = GameController.Instance!;
        rig.Seconds(3f);                                   // the letters rise onto the pond
        Assert.Equal(word, game.Word);
        Assert.Equal(word.Count(c => c != ' '), GameController.Pegs.Length);
        Assert.Equal(GameController.Pegs.Length, game.letters.Count);   // a peg for every letter, a letter for every peg
        Assert.Equal(unknown, rig.App.Logs.Contains("MySpecialCharacters does not contain definition for: 2"));

        // Neighbouring pegs stand far enough apart for their letters not to cover each other.
        for (int i = 1; i < GameController.Pegs.Length; i++)
        {
            float gap = GameController.Pegs[i].Transform.Position.X - GameController.Pegs[i - 1].Transform.Position.X;
            float scale = GameController.Pegs[i].Transform.LocalScale.X;
            float halves = (game.laundryString.GetLetterWidth(game.letters[i - 1].Character) + game.laundryString.GetLetterWidth(game.letters[i].Character)) / 2f * scale;
            Assert.True(gap >= halves, $"pegs {i - 1} and {i} are {gap} apart for letters {halves} wide");
        }

        for (int i = 1; i < GameController.Pegs.Length; i++)
        {
            var peg = GameController.Pegs[i];
            var letter = game.letters[i];
            var previous = GameController.Pegs[i - 1].Transform.Position;
            // A slow drag that overshoots below and beside the peg, a flick onto the occupied peg before it, and a
            // drop just under the open peg: whatever the first two did, the third hangs the letter.
            Drag(rig, letter.meshRenderer.Bounds.Center, peg.Transform.Position + new Vector3(0.5f, -0.8f, 0), 20);
            rig.Seconds(1f);
            if (letter.AttachedPeg is null)
            {
                Drag(rig, letter.meshRenderer.Bounds.Center, previous + new Vector3(0, -0.3f, 0), 2);
                rig.Seconds(1f);
            }
            if (letter.AttachedPeg is null)
            {
                Drag(rig, letter.meshRenderer.Bounds.Center, peg.Transform.Position + new Vector3(0.2f, -0.6f, 0), 6);
                rig.Seconds(0.5f);
            }
            Assert.Same(peg, letter.AttachedPeg);
            Assert.Same(letter, peg.attachedLetter);
            Assert.All(GameController.Pegs.Take(i), p => Assert.NotNull(p.attachedLetter));
        }
        Assert.True(game.completed, "the celebration came");
        Assert.Equal(1, game.fish.jumps);
        rig.Seconds(4.5f);
        Assert.True(game.nextButton.GetComponent<Velk.PulseBehavior>()!.Rock, "the next button rocks");
    }

    [Fact]
    public void It_speaks_its_introduction_after_the_delay_each_touched_letter_and_the_hyphen_say_their_names_and_music_comes_back_on()
    {
        NameRig.WriteVoice(voices, "MyName/vo_myname_laundry_intro", 0.5f);
        NameRig.WriteVoice(voices, "MyName/vo_myname_hyphen", 0.3f);
        NameRig.WriteVoice(voices, "Letters/vo_letter_n", 0.3f);
        var states = new List<AudioState>();
        using var rig = new NameRig(MyNameScenes.TapLetters, app =>
        {
            app.Options.ConfigOverrides.Add(new("Localisation.VoiceOverFolder", voices));
            StoredSettings.SetString(EnterNameScreen.SavedNameKey, "Jo-Ann");
            StoredSettings.SetString(EnterNameScreen.NameCaseKey, "Lower");
        });
        var audio = Tallowick.Core.ServiceContainer.GetService<IAudioManagementService>()!;
        audio.AudioStateChanged.AddListener(states.Add);
        Assert.True(rig.Reaches(MyNameScenes.TapLetters));
        rig.Seconds(0.5f);
        Assert.Equal(AudioState.Silent, audio.CurrentAudioState);   // the letters hush the music for their voices
        rig.App.Runtime.Scenes.LoadScene(MyNameScenes.Laundry);
        Assert.True(rig.Reaches(MyNameScenes.Laundry));
        Assert.True(rig.Host.StepUntil(() => GameController.Instance is not null && GameController.Pegs.Length > 0, 200));
        var game = GameController.Instance!;
        Assert.Equal(AudioState.On, audio.CurrentAudioState);       // the line brings it back on
        Assert.Equal(AudioState.On, states.Last());
        Assert.Equal("vo_myname_laundry_intro", game.introVOClip?.Name);
        int start = rig.Host.Runtime.Time.FrameCount;
        // Five pegs: 0.33 s each, 1.65 s at 30 frames a second.
        Assert.True(rig.Host.StepUntil(() => game.voAudioSource.IsPlaying && game.voAudioSource.Clip?.Name == "vo_myname_laundry_intro", 120));
        Assert.InRange(rig.Host.Runtime.Time.FrameCount - start, 48, 53);
        rig.Seconds(1f);

        var n = game.letters.First(l => l.Character == 'n' && l.AttachedPeg is null);
        int taps = Started(rig, "letter_tap").Count;
        Drag(rig, n.meshRenderer.Bounds.Center, n.meshRenderer.Bounds.Center, 1);
        rig.Host.Step();
        Assert.Equal("vo_letter_n", game.voAudioSource.Clip?.Name);
        Assert.Equal(taps + 1, Started(rig, "letter_tap").Count);

        // The hyphen shows once the letter before it hangs; touched, it speaks and stays where it is.
        var o = game.letters.First(l => l.Character == 'o');
        Drag(rig, o.meshRenderer.Bounds.Center, GameController.Pegs[1].Transform.Position + new Vector3(0, -0.4f, 0), 6);
        rig.Seconds(0.5f);
        var dash = Assert.Single(game.dashes);
        Assert.True(dash.GameObject.ActiveSelf);
        var at = dash.Transform.Position;
        Drag(rig, dash.meshRenderer.Bounds.Center, dash.meshRenderer.Bounds.Center + new Vector3(0, -2, 0), 5);
        rig.Host.Step();
        Assert.Equal("vo_myname_hyphen", game.voAudioSource.Clip?.Name);
        Assert.True(Vector3.Distance(at, dash.Transform.Position) < 0.05f, "the hyphen does not follow the finger");
    }

    [Fact]
    public void The_line_swings_back_with_a_boing_as_loud_as_the_squared_stretch_and_a_touch_off_the_line_splashes_the_water()
    {
        using var rig = Rig("Mia", "Lower");
        var game = GameController.Instance!;
        rig.Seconds(3f);
        var line = game.laundryString;
        // A free segment left of the pegs, and a point on the line just behind it.
        var seg = line.segments[1];
        var onLine = seg.gameObject.Transform.Position - new Vector3(seg.length * 0.5f, 0, 0);

        // 0.6 above the line (0.36 squared): it takes hold of the segment; pulled down 0.8 and let go, it boings.
        Drag(rig, onLine + new Vector3(0, 0.6f, 0), onLine + new Vector3(0, -0.2f, 0), 8);
        Assert.Contains(rig.App.Logs.Lines, l => l.message == "Tapped segment: " + seg.index);
        var logged = rig.App.Logs.Lines.Last(l => l.message.StartsWith("tentionOfTargetJoint: ", StringComparison.Ordinal)).message;
        float squared = float.Parse(logged["tentionOfTargetJoint: ".Length..], CultureInfo.InvariantCulture);
        rig.Host.Step();
        var boing = Started(rig, "line_boing").Last();
        Assert.Equal(Math.Clamp(squared, 0f, 1f), boing.Volume, 3);
        Assert.InRange(boing.Volume, 0.16f, 0.99f);                // neither silent nor at full volume

        // A small pull (under 0.4) is silent.
        rig.Seconds(2f);
        int boings = Started(rig, "line_boing").Count;
        Drag(rig, onLine + new Vector3(0, 0.1f, 0), onLine + new Vector3(0, -0.1f, 0), 4);
        rig.Host.Step();
        Assert.Equal(boings, Started(rig, "line_boing").Count);

        // 0.8 above the line (0.64 squared) is off the line: the finger's splasher goes with the finger instead,
        // through the surface, and the water splashes where it crosses.
        rig.Seconds(1f);
        var splasher = game.fingerDrag.fingerDragSplasher;
        int tapped = rig.App.Logs.Lines.Count(l => l.message.StartsWith("Tapped segment: ", StringComparison.Ordinal));
        int splashes = rig.App.Logs.Lines.Count(l => l.message.StartsWith("Splash: ", StringComparison.Ordinal));
        var a = ScreenOf(onLine + new Vector3(0, 0.8f, 0));
        rig.Host.Post(InputEvent.TouchDown(0, a.X, a.Y));
        rig.Host.Step();
        Assert.True(splasher.GameObject.ActiveSelf);
        var surface = game.MainWater.GetWorldPointOnSurface(onLine);
        var b = ScreenOf(new Vector3(onLine.X, surface.Y - 2f, 0));
        for (int i = 1; i <= 10; i++)
        {
            var p = Vector2.Lerp(a, b, i / 10f);
            rig.Host.Post(InputEvent.TouchMove(0, p.X, p.Y));
            rig.Host.Step();
        }
        Assert.InRange(splasher.Transform.Position.Y, surface.Y - 2.5f, surface.Y - 1.5f);
        rig.Host.Post(InputEvent.TouchUp(0, b.X, b.Y));
        rig.Host.Step();
        Assert.False(splasher.GameObject.ActiveSelf);
        Assert.Equal(tapped, rig.App.Logs.Lines.Count(l => l.message.StartsWith("Tapped segment: ", StringComparison.Ordinal)));
        Assert.True(rig.App.Logs.Lines.Count(l => l.message.StartsWith("Splash: ", StringComparison.Ordinal)) > splashes, "the finger splashed the water");
    }

    [Fact]
    public void Splashes_take_the_pooled_splash_by_strength_play_sounds_without_repeats_and_the_pegs_take_their_cells_in_turn()
    {
        using var rig = Rig("Mia", "Lower");
        var game = GameController.Instance!;
        var water = game.MainWater;
        rig.Seconds(0.5f);

        // The pond: a second layer over the letters sharing the mesh, the trigger under the surface, a pool of five.
        var extra = water.Transform.Find("ExtraLayer")!;
        Assert.Same(water.waterMesh, extra.GetComponent<MeshFilter>()!.Mesh);
        Assert.Equal(water.sortingOrders[1], extra.GetComponent<MeshRenderer>()!.SortingOrder);
        Assert.Equal(-1f, extra.LocalPosition.Z);
        Assert.True(water.triggerCollider2D!.IsTrigger && water.triggerCollider2D.UsedByEffector);
        Assert.Equal(new Vector2(9999, 100), water.triggerCollider2D.Size);
        Assert.Equal(5, water.splashAnimators.Length);

        // (strength, splash object's scale or none, big sound)
        var cases = new (float strength, float? scale, bool big)[] { (3, null, false), (20, 1f + 15f / 35f, true), (8, 1f + 3f / 35f, false), (60, 2f, true) };
        int pointer = water.splashAnimatorsPointer;
        foreach (var (strength, scale, big) in cases)
        {
            var at = new Vector3(1.5f, -3f, 0);
            foreach (var s in water.splashAnimators) s.Transform.Position = new Vector3(50, 50, 0);
            int before = Device(rig).StartedVoices.Count;
            water.Splash(at, new Vector2(0, -strength));
            rig.Host.Step();
            var moved = water.splashAnimators.Where(s => s.Transform.Position == at).ToList();
            if (scale is null) Assert.Empty(moved);
            else
            {
                Assert.Same(water.splashAnimators[pointer], Assert.Single(moved));
                Assert.Equal(scale.Value, moved[0].Transform.LocalScale.X, 3);
                pointer = (pointer + 1) % water.splashAnimators.Length;
            }
            var sound = Assert.Single(Device(rig).StartedVoices.Skip(before), v => v.Clip?.Name.StartsWith("splash_", StringComparison.Ordinal) == true);
            Assert.Equal(big, sound.Clip!.Name.StartsWith("splash_big", StringComparison.Ordinal));
        }
        // A list of two never plays the same sound twice running.
        var smalls = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            int before = Device(rig).StartedVoices.Count;
            water.Splash(new Vector3(0, -3f, 0), new Vector2(0, -2));
            rig.Host.Step();
            smalls.Add(Device(rig).StartedVoices.Skip(before).Single(v => v.Clip!.Name.StartsWith("splash_small", StringComparison.Ordinal)).Clip!.Name);
        }
        Assert.All(smalls.Zip(smalls.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));

        // Each peg shows the next of the four cells of the front picture; a short letter's peg is longer and lower.
        var offsets = GameController.Pegs.Where(p => p.GameObject.ActiveSelf).Select(p => p.pegFrontRenderer!.Material.MainTextureOffset.X).ToList();
        Assert.Equal(2, offsets.Count);
        Assert.All(offsets.Zip(offsets.Skip(1)), pair => Assert.Equal((pair.First + 0.25f) % 1f, pair.Second, 3));
        var a = GameController.Pegs.Single(p => p.TargetChar == 'a');
        Assert.True(a.IsProlonged);
        Assert.Equal(new Vector3(0, -0.14f, -1), a.frontPegTransform.LocalPosition);
        Assert.Equal(new Vector3(0, -0.14f, 1), a.backPegTransform.LocalPosition);
        Assert.Equal(new Vector3(0.64f, 2.43f, 1), a.frontPegTransform.LocalScale);
        Assert.False(GameController.Pegs.Single(p => p.TargetChar == 'M').IsProlonged);

        // The letters rising onto the pond passed the going-up mark; one dropped from the line passes the going-down one.
        Assert.NotEmpty(Started(rig, "water_up"));
        var decoy = game.looseLetters.First(l => l.IsDecoy);
        rig.Seconds(3f);
        int downs = Started(rig, "water_down").Count;
        Drag(rig, decoy.meshRenderer.Bounds.Center, new Vector3(-6f, 4f, 0), 6);
        rig.Seconds(3f);
        Assert.True(Started(rig, "water_down").Count > downs);
    }
}
