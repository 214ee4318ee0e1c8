using ContentPipeline;
using Tallowick.Reader;
using Velk.Books;
using Velk_Core.Scripts.UI;
using Wumblet.App.Tests.Content;
using Wumblet.App.Tests.Permissions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;
using Wumblet.App.Hub;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Reader;

/// <summary>The app with the sample books built into a local content host: from the shelf to the last page.</summary>
public sealed class SampleBookRunTests
{
    private readonly string _host = SampleContentHost.Folder;

    private AppTestHost Booted()
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Content.LocalHostFolder", _host));
        var app = new AppTestHost(options);
        // A runtime of its own: no catalogue of an earlier test, this run reads the books' host.
        app.Boot();
        Assert.True(app.Host.StepUntil(() => BookCatalogue.HasInstance && BookCatalogue.Instance.IsLoaded, 600));
        Assert.NotEmpty(BookCatalogue.Instance.Books);
        return app;
    }

    // The page shows its first screen and its fader has cleared (the fader takes touches while it covers the page).
    private static bool PageSettled() =>
        StoryPageBuilder.Instance is { CurrentStoryScreenIndex: 0, IsInTransitionProcess: false } && AdornedPageBuilder.Instance is { FaderOpacity: 0 };

    private static void TapWord(AppTestHost app, Word word)
    {
        var r = word.GetWorldRect();
        var p = StoryPageBuilder.Instance!.PageCamera!.WorldToScreenPoint(new System.Numerics.Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0));
        app.Host.Tap(p.X, Screen.Height - p.Y);
    }

    private static void TapElement(AppTestHost app, UIElement element)
    {
        var c = element.Transform.Position;
        var p = StoryPageBuilder.Instance!.PageCamera!.WorldToScreenPoint(c);
        app.Host.Tap(p.X, Screen.Height - p.Y);
    }

    private static UIElement Element(string name) => StoryPageBuilder.Instance!.GetUIElement(name) ?? throw new InvalidOperationException("no element " + name);

    private static void OpenFromShelf(AppTestHost app, string bookName)
    {
        app.Runtime.Scenes.LoadScene(BookshelfScenes.Shelf);
        Assert.True(app.Host.StepUntil(() => GameObject.Find(bookName) is not null, 300));
        var cover = GameObject.Find(bookName)!;
        Assert.True(cover.ActiveInHierarchy, "the cover is shown by its activation flag");
        var download = cover.GetComponent<AddressablesDownloadButton>()!;
        var card = cover.Transform.Find("Card")!.GameObject.GetComponent<Button>()!;
        card.OnClick.Invoke();
        Assert.True(app.Host.StepUntil(() => download.IsContentAvailable, 600));
        card.OnClick.Invoke();
        Assert.True(app.Host.StepUntil(PageSettled, 900));
    }

    [Fact]
    public void Narration_starts_only_once_the_page_is_uncovered()
    {
        using var app = Booted();
        app.Runtime.Scenes.LoadScene(BookshelfScenes.Shelf);
        Assert.True(app.Host.StepUntil(() => GameObject.Find("Busy Bees") is not null, 300));
        var cover = GameObject.Find("Busy Bees")!;
        var download = cover.GetComponent<AddressablesDownloadButton>()!;
        var card = cover.Transform.Find("Card")!.GameObject.GetComponent<Button>()!;
        card.OnClick.Invoke();
        Assert.True(app.Host.StepUntil(() => download.IsContentAvailable, 600));
        card.OnClick.Invoke();
        var overlay = Tallowick.Core.ServiceContainer.GetService<Velk.Core.UI.Navigation.IUIOverlay>()!;
        // The frame narration begins: neither the overlay nor the page's fader covers more than half the page.
        Assert.True(app.Host.StepUntil(() => AdornedPageBuilder.Instance is { VOAudioSource.IsPlaying: true }, 900), "the page reads aloud");
        Assert.InRange(overlay.CoverAmount, 0f, StoryPageBuilder.NarrationCoverLimit);
        Assert.InRange(AdornedPageBuilder.Instance!.FaderOpacity, 0f, StoryPageBuilder.NarrationCoverLimit);
    }

    [Fact]
    public void A_turned_page_fades_in_over_its_transition_in_time_after_the_old_one_fades_out()
    {
        using var app = Booted();
        OpenFromShelf(app, "Busy Bees");
        var book = Book.Instance!;
        var first = AdornedPageBuilder.Instance!;
        int startPage = book.CurrentStoryPageIndex;
        float inTime = book.contentItems[startPage + 1].TransitionDurationIn;
        Assert.True(inTime > 0.2f);
        // Every screen of the first page, then the page turn.
        while (StoryPageBuilder.Instance!.CurrentStoryScreenIndex < StoryPageBuilder.Instance.StoryScreens.Count - 1)
        {
            first.GoToNext("");
            Assert.True(app.Host.StepUntil(() => !StoryPageBuilder.Instance!.IsInTransitionProcess, 300));
        }
        first.GoToNext("");
        Assert.True(app.Host.StepUntil(() => book.CurrentStoryPageIndex == startPage + 1 && AdornedPageBuilder.Instance is { screenFaderImage: not null } b && b != first, 300));
        // The new page starts covered and uncovers over its own time: the fader as drawn (its quad's renderer and
        // the alpha of its material).
        static float Drawn(Tallowick.Reader.Image f) => f.Renderer is { Enabled: true } && f.Material is { } m ? m.Color.A : 0f;
        var opacities = new List<float>();
        for (int i = 0; i < (int)(inTime * 60f) + 10; i++)
        {
            app.Step();
            opacities.Add(Drawn(AdornedPageBuilder.Instance!.screenFaderImage!));
        }
        Assert.True(opacities[0] > 0.9f, $"the new page is covered on its first frame (fader at {opacities[0]})");
        int half = (int)(inTime * 60f / 2f);
        Assert.InRange(opacities[half], 0.3f, 0.7f);
        Assert.Equal(0f, opacities[^1]);
        for (int i = 1; i < opacities.Count; i++) Assert.True(opacities[i] <= opacities[i - 1] + 1e-4f);
    }

    [Fact]
    public void A_sample_book_opens_from_the_shelf_reads_aloud_with_highlighting_and_completes_once()
    {
        using var app = Booted();
        OpenFromShelf(app, "Busy Bees");
        var book = Book.Instance!;
        var completions = 0;
        book.Completed += _ => completions++;
        Assert.Equal(ReadingMode.ReadAboutTheWorld, book.ReadingMode);
        Assert.Equal(4, book.StoryPageCount);
        Assert.True(app.Logs.Contains("analytics book_start book_name=bees"));

        // The first page reads itself; a word lights up while its span plays.
        var block = StoryPageBuilder.Instance!.CurrentStoryScreen!.NarratedBlocks.Single();
        Assert.True(app.Host.StepUntil(() => block.WordsList.Any(w => w.ShownColor == book.FontHighlightColor), 600), "a word is highlighted mid-narration");

        for (var page = 1; page < book.StoryPageCount; page++)
        {
            // The page-turn button on the right of the chrome.
            app.Host.Tap(1230, 360);
            Assert.True(app.Host.StepUntil(() => book.CurrentStoryPageIndex == page && PageSettled(), 900), "page " + page);
        }
        Assert.Equal(1, app.Logs.Count("analytics book_complete book_name=bees"));
        // Each page left for the next took itself off the back-button stack.
        Assert.False(app.Logs.Contains("dropped the destroyed or disabled listener"));
        Assert.True(book.BookCompleted);
        app.Host.Tap(1230, 360);
        app.Step(30);
        Assert.True(app.Logs.Contains("Can't move forward!!!"));
        Assert.Equal(1, app.Logs.Count("analytics book_complete"));
        Assert.Equal(1, completions);

        // The last page shows the US spelling under the US locale, and the back key returns to the shelf.
        Assert.Contains(StoryPageBuilder.Instance!.Words, w => w.Text == "color.");
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == BookshelfScenes.Shelf, 300));
        Assert.Null(Book.Instance);
    }

    [Fact]
    public void A_book_read_to_its_end_shows_the_reward_wheel_whose_spin_silences_the_page_and_returns_to_the_hub()
    {
        using var app = Booted();
        OpenFromShelf(app, "Busy Bees");
        var book = Book.Instance!;
        var end = book.GetComponent<BookEnd>()!;
        for (var page = 1; page < book.StoryPageCount; page++)
        {
            app.Host.Tap(1230, 360);
            Assert.True(app.Host.StepUntil(() => book.CurrentStoryPageIndex == page && PageSettled(), 900), "page " + page);
        }
        Assert.True(book.BookCompleted);
        var narration = StoryPageBuilder.Instance!.CurrentStoryScreen!.NarratedBlocks.Single();
        Assert.True(narration.IsReading);
        Assert.Null(end.WheelPanel); // the last page is read aloud first
        Assert.True(app.Host.StepUntil(() => end.WheelPanel is not null, 900), "the wheel comes once the last page is quiet");
        Assert.False(narration.IsReading);
        Assert.True(end.Wheel!.GameObject.ActiveInHierarchy);
        Assert.False(InputManager.Instance!.Enabled);

        // A tap beside the wheel (over the page-back button) gives the last page back and turns nothing.
        var basket = Velk.Core.Inventory.InventoryManager.Instance.GetItems().Count;
        app.Host.Tap(50, 360);
        app.Step(30);
        Assert.Null(end.WheelPanel);
        Assert.True(InputManager.Instance!.Enabled);
        Assert.Equal(book.StoryPageCount - 1, book.CurrentStoryPageIndex);
        Assert.Equal(basket, Velk.Core.Inventory.InventoryManager.Instance.GetItems().Count);
        // Not for good: back a page and forward again, and the wheel comes back once the last page is quiet.
        app.Step(120);
        Assert.Null(end.WheelPanel);
        app.Host.Tap(50, 360);
        Assert.True(app.Host.StepUntil(() => book.CurrentStoryPageIndex == book.StoryPageCount - 2 && PageSettled(), 900), "back a page");
        app.Host.Tap(1230, 360);
        Assert.True(app.Host.StepUntil(() => end.WheelPanel is not null, 1500), "the wheel comes back at the end");

        // With music playing on the page, a tap on the wheel spins it: the prize is added and the page falls silent.
        end.ShowWheel();
        app.Step(2);
        var chrome = AdornedPageBuilder.Instance!;
        var music = chrome.bgMusicAudioSource!;
        music.Clip = Wumblet.Engine.Audio.AudioSynth.Tone(220f, 2f);
        music.Volume = 0.3f;
        music.Play();
        var wheel = end.Wheel!;
        UiTaps.Tap(app.Host, wheel.transformToRotate!);
        Assert.True(wheel.IsSpinning);
        Assert.Equal(basket + 1, Velk.Core.Inventory.InventoryManager.Instance.GetItems().Count);
        app.Host.StepSeconds(0.5f);
        Assert.InRange(music.Volume, 0.05f, 0.25f); // fading linearly over a second
        app.Host.StepSeconds(0.6f);
        Assert.Equal(0f, music.Volume);
        Assert.False(music.IsPlaying);

        // The spin ends on the main menu, and the book is closed with the reader.
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == Wumblet.App.Hub.HubScene.SceneName, 1500));
        app.Step(2);
        Assert.Null(Book.Instance);
        Assert.False(book.Exists());
        Assert.Equal(Book.PageScene, LoadingScene.NextSceneName);
    }

    [Fact]
    public void A_learn_to_read_book_waits_for_the_child_and_turns_back_to_the_previous_page()
    {
        using var app = Booted();
        OpenFromShelf(app, "Pip the Pup");
        var book = Book.Instance!;
        Assert.Equal(ReadingMode.LearnToRead, book.ReadingMode);
        var block = StoryPageBuilder.Instance!.CurrentStoryScreen!.NarratedBlocks.Single();
        app.Step(120);
        Assert.False(block.IsReading);
        Assert.All(block.WordsList, w => Assert.Equal(w.FontColor, w.ShownColor));

        // Tapping a plain word does nothing; a vocabulary word reads its own span of the narration, lit up.
        var plain = block.WordsList.First(w => !w.IsVocabSupportWord);
        var vocab = block.WordsList.First(w => w.IsVocabSupportWord && w.Text == "pup.");
        TapWord(app, plain);
        app.Step(10);
        Assert.False(block.IsReading);
        TapWord(app, vocab);
        Assert.True(app.Host.StepUntil(() => vocab.ShownColor == book.FontHighlightColor, 120));
        Assert.All(block.WordsList.Where(w => w != vocab), w => Assert.Equal(w.FontColor, w.ShownColor));
        Assert.True(app.Host.StepUntil(() => !block.IsReading, 300));

        app.Host.Tap(1230, 360);
        Assert.True(app.Host.StepUntil(() => book.CurrentStoryPageIndex == 1 && PageSettled(), 900));
        app.Host.Tap(50, 360);
        Assert.True(app.Host.StepUntil(() => book.CurrentStoryPageIndex == 0 && PageSettled(), 900));
        Assert.Equal(DirectionType.Reverse, book.NavDirection);
        Assert.Equal(0, app.Logs.Count("analytics book_complete"));
    }

    [Fact]
    public void The_sky_book_plays_its_triggers_and_behaviours_a_child_sets_off()
    {
        using var app = Booted();
        OpenFromShelf(app, "Big Blue Sky");
        var book = Book.Instance!;
        var chrome = AdornedPageBuilder.Instance!.screenUICanvas!;

        // The first page: the back arrow hides (its queries hold), the sun has risen from below and glows.
        Assert.False(chrome.GetUIElement("PrevArrow", true)!.Visibility);
        Assert.True(chrome.GetUIElement("NextArrow", true)!.Visibility);
        var sun = Element("Sun");
        var glow = (Pulse)StoryPageBuilder.Instance!.FindNamedBehavior("SunGlow")!;
        Assert.True(glow.IsPlaying);
        Assert.True(app.Host.StepUntil(() => MathF.Abs(sun.Transform.LocalPosition.Y - sun.InitTransform.position.Y) < 0.5f, 300), "the sun comes up to its place");

        // A tap spins it once round and chimes; the idle hint is switched off meanwhile.
        var spin = sun.GameObject.GetComponent<Spin>()!;
        var hint = (InactivityTrigger)StoryPageBuilder.Instance!.FindNamedTrigger("SunHint")!;
        TapElement(app, sun);
        Assert.True(app.Host.StepUntil(() => spin.IsPlaying, 10));
        Assert.False(hint.IsActive);
        Assert.Contains(sun.GameObject.GetComponents<Wumblet.Engine.Audio.AudioSource>(), s => s.IsPlaying && s.Clip is not null);
        Assert.True(app.Host.StepUntil(() => spin.IsFinished, 120));
        Assert.Equal(-360f, spin.BehaviorTransform.rotation.Z, 2);

        // Left alone, the hint comes back on and the sun wiggles to be tapped.
        var wobble = sun.GameObject.GetComponent<Wobble>()!;
        Assert.True(app.Host.StepUntil(() => wobble.IsPlaying, 60 * 16), "the idle sun asks to be tapped");
        Assert.True(hint.IsActive);

        // The second page has two screens: the big cloud drifts along with the glide, the rainbow fades in.
        app.Host.Tap(1230, 360);
        Assert.True(app.Host.StepUntil(() => book.CurrentStoryPageIndex == 1 && PageSettled(), 900));
        var page = StoryPageBuilder.Instance!;
        Assert.Equal(2, page.StoryScreens.Count);
        var sparkle = Element("Sparkle");
        Assert.True(app.Host.StepUntil(() => sparkle.Visibility, 900), "a sparkle shows where to tap once the words are read");
        var cloud = Element("CloudBig");
        var rainbow = Element("Rainbow");
        Assert.False(rainbow.Visibility);
        app.Host.Tap(1230, 360);
        Assert.True(app.Host.StepUntil(() => page.CurrentStoryScreenIndex == 1 && !page.IsInTransitionProcess, 600));
        Assert.True(app.Host.StepUntil(() => rainbow.Opacity >= 1f, 200));
        Assert.True(rainbow.Visibility);
        var drift = cloud.GameObject.GetComponent<Translate>()!;
        Assert.True(app.Host.StepUntil(() => drift.IsFinished, 200));
        Assert.Equal(640f, drift.BehaviorTransform.position.X, 2);

        // Back to the clouds: the transition runs backwards and the cloud floats home.
        app.Host.Tap(50, 360);
        Assert.True(app.Host.StepUntil(() => page.CurrentStoryScreenIndex == 0 && !page.IsInTransitionProcess, 600));
        Assert.True(app.Host.StepUntil(() => drift.IsFinished, 200));
        Assert.Equal(0f, drift.BehaviorTransform.position.X, 2);
    }
}
