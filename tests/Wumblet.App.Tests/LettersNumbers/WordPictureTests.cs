/*
 * Reads each shipped letter settings file, turns its words into template keys with
 * LetterUi.PictureKey, and instantiates the template to count painted pixels. Failures are
 * gathered in a list, so one run names each word without a picture. A second test fixes how the
 * key itself is chosen, without needing a booted app.
 */
using Velk.ABC.LettersFramework;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.App.Content;
using Wumblet.App.Tests.Content;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.LettersNumbers;

/// <summary>Every word a letter presents shows a picture: the one its settings name, or the word's own drawing.</summary>
public class WordPictureTests
{
    /// <summary>
    /// Answers null for each asset reference, so only the plain values in the settings, such as
    /// words and prefab names, can be relied on here.
    /// </summary>
    private sealed class NoAssets : IAssetResolver
    {
        public EngineObject? Resolve(string path, Type type) => null;
    }

    /// <summary>The shipped settings of every letter, both cases.</summary>
    private static List<LetterSettings> ShippedLetters()
    {
        var folder = Path.Combine(ContentEndToEndTests.ContentSources(), "bundles", "velk_rur123_abc_premiumcontent", "files", "ScriptableObjects", "LetterSettings");
        var list = new List<LetterSettings>();
        // Directory.GetFiles promises no order; the ordinal sort keeps the failure message the
        // same on each machine.
        foreach (var file in Directory.GetFiles(folder, "*_LetterSettings.asset").Order(StringComparer.Ordinal))
            list.Add(Assert.IsType<LetterSettings>(DataAssetFormat.Read("assets/letters/" + Path.GetFileName(file), File.ReadAllText(file), new NoAssets())));
        return list;
    }

    [Fact]
    public void Every_word_of_every_letter_resolves_to_a_picture_with_a_drawing_on_it()
    {
        using var app = new AppTestHost(new Wumblet.Engine.Hosting.AppOptions());
        app.Boot();
        var letters = ShippedLetters();
        // 26 letters in two cases make 52.
        Assert.Equal(52, letters.Count);
        var missing = new List<string>();
        int words = 0;
        foreach (var letter in letters)
            foreach (var word in letter.words)
            {
                words++;
                var key = LetterUi.PictureKey(word);
                if (!Templates.TryGet(key, out var template)) { missing.Add(letter.letter + ": " + word.word + " (no template " + key + ")"); continue; }
                var picture = template.Instantiate();
                var sprite = picture.GetComponentInChildren<Image>()?.Sprite;
                // A drawing, not an empty square: at least a tenth of the picture is painted.
                int painted = sprite?.Texture.Pixels.Count(p => p.A > 128) ?? 0;
                // A 100 by 100 texture needs 1000 pixels with alpha above 128. A null sprite is
                // caught first, before its texture is read.
                if (sprite is null || painted < sprite.Texture.Width * sprite.Texture.Height / 10)
                    missing.Add(letter.letter + ": " + word.word + " (blank picture)");
                GameObject.Destroy(picture);
            }
        // Averages two words per letter, so empty word lists cannot pass unnoticed.
        Assert.True(words >= 104, "words: " + words);
        Assert.True(missing.Count == 0, string.Join("; ", missing));
    }

    [Fact]
    public void A_word_picture_of_its_own_is_used_only_where_the_settings_name_none()
    {
        Assert.Equal("LetterPictures/apple", LetterUi.PictureKey(new WordSettings { word = "Ant", contentPrefab = "LetterPictures/apple" }));
        // With no prefab named, the key is the word in lower case.
        Assert.Equal("LetterPictures/ant", LetterUi.PictureKey(new WordSettings { word = "Ant" }));
        Assert.Equal("LetterPictures/x-ray", LetterUi.PictureKey(new WordSettings { word = "X-ray" }));
    }
}
