/*
 * Checks where the green navigation button puts its click sound and that a sound which cannot play
 * leaves no object behind. One theory builds a bar, a button under it and a separate sound asset,
 * spoils the set-up according to the case, clicks once and inspects the bar's children.
 */
using System.Numerics;
using Tallowick.Audio;
using Velk.Core.UI.Navigation;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.Shell;

public class NavigationGreenButtonTests
{
    /// <summary>
    /// Ready can play; the others fail through a disabled source, an asset without the wanted
    /// sound, or no asset on the handler at all.
    /// </summary>
    public enum Sounds { Ready, SourceOff, NoSuchSound, NoAsset }

    [Theory]
    [InlineData(Sounds.Ready)]
    [InlineData(Sounds.SourceOff)]
    [InlineData(Sounds.NoSuchSound)]
    [InlineData(Sounds.NoAsset)]
    public void The_click_sound_plays_beside_the_button_under_its_parent_and_nothing_is_placed_when_it_cannot_play(Sounds sounds)
    {
        using var app = new AppTestHost();
        app.Boot();
        app.Step(2);
        var bar = new GameObject("NavigationBar");
        bar.Transform.Position = new Vector3(100, 50, 0);
        var buttonGo = new GameObject("GreenButton");
        buttonGo.Transform.SetParent(bar.Transform, false);
        buttonGo.Transform.LocalPosition = new Vector3(40, -10, 0);
        var handler = buttonGo.AddComponent<NavigationGreenButtonHandler>();
        var soundsGo = new GameObject("Sounds");
        soundsGo.Transform.Position = new Vector3(-300, 0, 0);
        if (sounds != Sounds.NoAsset)
        {
            var asset = soundsGo.AddComponent<AudioSourceAsset>();
            asset.Assets.Add(new AudioSourceAsset.AudioAsset
            {
                AudioDescription = sounds == Sounds.NoSuchSound ? "other_sound" : NavigationGreenButtonHandler.ClickSound,
                AudioClip01 = AudioSynth.Tone(880f, 0.2f),
            });
            handler.clickSourceAsset = asset;
        }
        app.Step(); // the asset's own source is on from its first frame
        if (sounds == Sounds.SourceOff) handler.clickSourceAsset!.AudioSource.Enabled = false;
        int before = bar.Transform.ChildCount;

        handler.ButtonClicked();

        // The placed object carries the sound's name in upper case and is looked up among the
        // bar's children.
        var placed = bar.Transform.Find(NavigationGreenButtonHandler.ClickSound.ToUpperInvariant());
        if (sounds != Sounds.Ready)
        {
            Assert.Null(placed);
            Assert.Equal(before, bar.Transform.ChildCount);
            Assert.Equal(0, soundsGo.Transform.ChildCount);
            return;
        }
        Assert.NotNull(placed);
        Assert.Equal(Vector3.Zero, placed!.LocalPosition);
        // The sound sits at the bar's own position (100, 50, 0), not at the button's (140, 40, 0)
        // or the asset's (-300, 0, 0).
        Assert.True(Vector3.Distance(bar.Transform.Position, placed.Position) < 1e-4f);
        Assert.True(placed.GameObject.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(0, soundsGo.Transform.ChildCount); // not attached to the asset
    }
}
