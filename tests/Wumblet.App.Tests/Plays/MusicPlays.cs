using Velk.Music.Menu;
using Velk.Music.Notes;
using Velk.Music.Quorvel;
using Wumblet.App.Activities.Music;
using Wumblet.App.Hub;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Plays;

/// <summary>Music from the hub's sign: a card of the menu opens its activity, whose notes and bear answer presses, and back leads home.</summary>
public sealed class MusicPlays
{
    [Fact]
    public void Music_the_notes_card_opens_its_activity_the_big_note_its_cluster_and_the_bear_answer_and_back_leads_home()
    {
        using var road = new ChildRoad();
        road.TapSign(MusicMenu.SceneName);
        road.UntilScene(MusicMenu.SceneName);
        road.Seconds(3f);
        road.Stop("the music menu");

        // The first tap fetches the music; the next opens the activity.
        var card = GameObject.Find("Card_Notes")!.Transform.Find("Face")!;
        road.Tap(card);
        road.UntilLoaded(() => card.Find("DownloadOverlay")!.GameObject.GetComponent<Image>()!.FillAmount == 0f, "the music downloads");
        road.Seconds(0.5f);
        road.Tap(card);
        road.UntilScene(MusicMenu.ActivitySceneName);
        road.UntilLoaded(() => GameObject.FindInScenes<MusicActivityLoader>()?.Level is not null, "the level loads");
        road.Seconds(3f);
        road.Stop("the notes");

        // The big note opens the cluster; each small note played in turn closes it again.
        var cluster = GameObject.FindInScenes<NoteClusterController>()!;
        road.Tap(cluster.middleNote!);
        Assert.NotNull(cluster.middleNote!.Transform.Find("PressHalo"));
        road.Until(() => cluster.octavesEnabled && !cluster.playingAnimation && cluster.octavesNotes.All(n => n.GameObject.ActiveInHierarchy), 8f, "the cluster of small notes opens");
        road.Seconds(1f);
        road.Stop("the cluster");
        foreach (var note in cluster.octavesNotes.ToList())
        {
            road.Tap(note);
            Assert.NotNull(note.Transform.Find("PressHalo"));
            road.Seconds(0.3f);
        }
        road.Until(() => !cluster.octavesEnabled && cluster.middleNote.GameObject.ActiveInHierarchy, 8f, "the cluster closes back into the big note");

        // The bear answers a tap.
        var bear = GameObject.FindInScenes<QuorvelAnimationController>()!;
        road.Seconds(1f);
        road.Tap("Quorvel/Body");
        Assert.Equal(Velk.Music.Quorvel.AnimationState.Tapped, bear.currentState);
        road.Seconds(2f);

        road.Back(MusicMenu.SceneName);
        road.Seconds(3f);
        road.Back(HubScene.SceneName);
        road.AssertClean();
    }
}
