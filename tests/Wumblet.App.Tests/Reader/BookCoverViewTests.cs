/*
 * Checks which sprite a BookCoverView leaves on its image when its object is activated. With
 * localizeCover on, EN_UK gives coverUK and EN gives coverUS; with it off, the sprite already on
 * the image stays. The locale and the view's fields must be set before activation, since the
 * assert reads the result right after it, without a step.
 */
using Tallowick.Core;
using Tallowick.Localisation;
using Velk.Books;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Reader;

public class BookCoverViewTests
{
    [Theory]
    [InlineData("EN_UK", true, "uk")]
    [InlineData("EN", true, "us")]
    [InlineData("EN_UK", false, "plain")] // a cover that is not localised keeps its picture
    public void A_localised_cover_shows_the_picture_of_the_current_locale_when_it_is_made(string locale, bool localise, string expected)
    {
        using var app = new AppTestHost();
        app.Boot();
        app.Step(2);
        var localisation = ServiceContainer.GetService<ILocalisationService>()!;
        localisation.CurrentLocale = localisation.SupportedLocales.Single(l => l.UniqueIdentifier == locale);
        // The texture's name is what tells the pictures apart in the assert.
        Sprite Picture(string name) => Sprite.Create(new Texture2D(4, 4) { Name = name });
        var plain = Picture("plain");

        var go = new GameObject("Cover");
        go.SetActive(false);
        var image = new GameObject("Picture").AddComponent<Image>();
        image.Sprite = plain;
        var view = go.AddComponent<BookCoverView>();
        view.BookCover = image;
        view.localizeCover = localise;
        view.coverUS = Picture("us");
        view.coverUK = Picture("uk");
        go.SetActive(true);

        Assert.Equal(expected, image.Sprite!.Texture!.Name);
    }
}
