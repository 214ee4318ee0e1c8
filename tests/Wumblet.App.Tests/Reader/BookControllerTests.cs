/*
 * Builds a BookController on an inactive object, gives it a cover and a book item, then activates
 * it to see what gets wired. With a launcher on the cover, the launch payload and the download
 * dependencies must be filled, and the sound state must follow the music setting and go back to
 * Silent when the controller is destroyed. With no cover, or a cover without a launcher,
 * activation must leave the download button without dependencies.
 */
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Reader;
using Velk.Books;
using Velk.Core.UI;
using Velk_Core.Scripts.UI;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.Reader;

public class BookControllerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_placed_cover_launches_its_book_and_the_scene_sounds_only_with_music_on(bool music)
    {
        using var app = new AppTestHost();
        app.Boot();
        app.Step(2);
        var audio = ServiceContainer.GetService<IAudioManagementService>()!;
        audio.MusicEnabled = music;
        // Starting from Silent means an On seen later can only come from the controller, and the
        // music-off case shows the state left alone.
        audio.SetAudioState(AudioState.Silent, 0f);

        var cover = new GameObject("PlacedCover");
        var launcher = cover.AddComponent<LoadSceneClickHandler>();
        var download = cover.AddComponent<AddressablesDownloadButton>();
        var item = new BookItem { BookName = "Busy Bees", AssetBundleName = "velk_book_bees" };
        item.ReaderConfiguration.EntryPoint = "bees/book.xml";
        var go = new GameObject("BookController");
        // Inactive while the fields are filled, because activation does the wiring at once: the
        // asserts below follow it without a step.
        go.SetActive(false);
        var controller = go.AddComponent<BookController>();
        controller.bookCoverInstance = cover;
        controller.bookItemData = item;
        go.SetActive(true);

        Assert.Equal(Book.Channel, launcher.Payload!.Channel);
        Assert.Same(item.ReaderConfiguration, launcher.Payload.Context); // the item's own configuration, not a copy
        Assert.Equal(new[] { "velk_book_bees" }, download.Dependencies.Select(d => d.RuntimeKey.ToString()));
        Assert.Equal(music ? AudioState.On : AudioState.Silent, audio.CurrentAudioState);

        // Forced to On in both cases, or the Silent seen after the destroy could be left over from
        // the music-off case.
        audio.SetAudioState(AudioState.On, 0f);
        EngineObject.Destroy(go);
        app.Step(2);
        Assert.Equal(AudioState.Silent, audio.CurrentAudioState);
    }

    [Fact]
    public void A_controller_without_a_cover_or_with_a_cover_that_launches_nothing_wires_nothing()
    {
        using var app = new AppTestHost();
        app.Boot();
        app.Step(2);
        var bare = new GameObject("BareCover");
        var download = bare.AddComponent<AddressablesDownloadButton>();
        foreach (var coverObject in new[] { null, bare })
        {
            var go = new GameObject("BookController");
            go.SetActive(false);
            var controller = go.AddComponent<BookController>();
            controller.bookCoverInstance = coverObject;
            controller.bookItemData = new BookItem { AssetBundleName = "velk_book_sky" };
            go.SetActive(true);
        }
        app.Step();
        Assert.Empty(download.Dependencies);
    }
}
