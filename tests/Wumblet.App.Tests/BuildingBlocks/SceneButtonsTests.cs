using Velk.ShapesColors.BuildingBlocks;
using Wumblet.App.Activities.BuildingBlocks;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.BuildingBlocks;

/// <summary>What a child sees of the sandbox's scene buttons: the letters-or-shapes switch and the sound-style button.</summary>
public sealed class SceneButtonsTests
{
    private static Button FaceOf(string holder) =>
        GameObject.FindAllInScenes<Button>().Single(b => b.Transform.Parent!.GameObject.Name == holder);

    /// <summary>
    /// A tap on the switch turns the menu to the 26 letter icons, which pop in one after another from nothing (the first
    /// before the ones below it), the menu back at its top; the knob slides under "ABC", which turns deep purple on it.
    /// A second tap brings the shape icons back the same way and the knob back under the blocks.
    /// </summary>
    [Fact]
    public void The_switch_turns_the_menu_to_the_letter_blocks_and_back_and_shows_which_set_is_out()
    {
        using var rig = new BlocksRig();
        var sw = GameObject.FindInScenes<BlockSetSwitch>()!;
        Assert.False(sw.ShowingLetters);
        Assert.Equal(BlockSetSwitch.KnobX(false), sw.KnobPosition, 1);
        var shapeIcons = rig.Menu!.scrollContentMenuElements.Select(e => e.GameObject.Name).ToArray();

        foreach (bool letters in new[] { true, false })
        {
            rig.Tap(FaceOf("MenuSwitchButton"));
            var icons = rig.Menu!.scrollContentMenuElements;
            Assert.Equal(letters, sw.ShowingLetters);
            if (letters) Assert.Equal(Enumerable.Range(0, 26).Select(k => (char)('A' + k)), icons.Select(e => e.letter));
            else Assert.Equal(shapeIcons, icons.Select(e => e.GameObject.Name));
            // Just after the tap the icons are still popping in, the top one ahead of the fourth.
            float first = icons[0].Transform.LocalScale.X, fourth = icons[3].Transform.LocalScale.X;
            Assert.True(first < 1f && fourth < first, $"the icons pop in one after another: {first:0.00}, {fourth:0.00}");
            Assert.Equal(0f, rig.Menu.scrollContentRect!.AnchoredPosition.Y, 1);
            rig.Host.StepSeconds(1f);
            Assert.All(icons, e => Assert.Equal(1f, e.Transform.LocalScale.X, 3));
            Assert.Equal(BlockSetSwitch.KnobX(letters), sw.KnobPosition, 1);
            Assert.Equal(letters ? BlockSetSwitch.ActiveInk : BlockSetSwitch.IdleInk, sw.lettersLabel!.Color);
            Assert.Equal(letters ? BlockSetSwitch.IdleInk : Wumblet.App.Core.Palette.SunnyYellow, sw.shapesBlocks[0].Color);
        }
    }

    /// <summary>
    /// The style button is a picture, one per style; the style's text stays on its label for the sound player to write
    /// but is not drawn.
    /// </summary>
    [Fact]
    public void The_style_button_shows_a_picture_for_each_style_and_draws_no_text()
    {
        using var rig = new BlocksRig();
        var button = FaceOf("SoundStyleButton");
        var picture = button.Transform.Find("StylePicture")!.GameObject.GetComponent<Image>()!;
        var label = ShellUi.LabelOf(button)!;
        var seen = new Dictionary<SFXManager.SFXStyle, Sprite>();
        for (int i = 0; i < 4; i++)
        {
            Assert.False(label.Enabled, "the style's text is not drawn");
            Assert.Equal(SFXManager.StyleText(rig.Sfx.sfxStyle), label.Text);
            if (seen.TryGetValue(rig.Sfx.sfxStyle, out var before)) Assert.Same(before, picture.Sprite);
            else seen[rig.Sfx.sfxStyle] = picture.Sprite!;
            rig.Tap(button);
        }
        Assert.Equal(3, seen.Values.Distinct().Count());
    }
}
