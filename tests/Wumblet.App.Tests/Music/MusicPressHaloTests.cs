using Velk.Music.Notes;
using Wumblet.App.Activities.Music;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Music;

/// <summary>A press in the music levels is seen, not only heard.</summary>
public class MusicPressHaloTests
{
    [Fact]
    public void A_press_on_a_note_lights_it_with_a_halo_that_swells_and_goes()
    {
        using var rig = new MusicRig(NotesLevel.Build);
        var cluster = rig.Level!.GetComponentInChildren<NoteClusterController>()!;
        rig.Seconds(1f);
        var big = cluster.middleNote!;
        Assert.Null(big.Transform.Find("PressHalo"));
        rig.Tap(big);
        var halo = big.Transform.Find("PressHalo");
        Assert.NotNull(halo);
        var image = halo!.GetComponent<Wumblet.Engine.UI.Image>()!;
        Assert.False(image.RaycastTarget);
        float firstScale = halo.LocalScale.X, firstAlpha = image.Color.A;
        rig.Seconds(0.15f);
        Assert.True(halo.LocalScale.X > firstScale && image.Color.A < firstAlpha, "the halo swells and fades");
        rig.Seconds(PressHalo.Life + 0.1f);
        Assert.False(halo.Exists());
    }
}
