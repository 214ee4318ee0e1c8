using System.Globalization;
using System.Text;
using Velk.CreativePlay;
using Velk.MyName;
using Wumblet.App.Activities.MyName;
using Wumblet.App.Tests.CreativePlay;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Fuzz;

/// <summary>
/// What the child makes, against thousands of seeded damaged variants: the gallery's index as stored settings hold it,
/// and the child's name as the keyboard can type it or the settings can hold it. Each states its contract: what is
/// refused, what is kept, what always holds after a read.
/// </summary>
public class GalleryAndNameFuzzTests
{
    private const int Rounds = 2000;

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The gallery's index. Refused: every entry that is not a picture number (plain decimal, 1 to 2147483647, no
    /// leading zero) and every repeat; a list of another type; a
    /// counter below the highest number. Kept: every good entry, in order; after damage also
    /// every whole picture on disk. Always after a read: the stored list is a string that spells the numbers read, the
    /// counter is at least the highest of them, a second read gives the same, and no whole picture file is removed.
    /// </summary>
    [Fact]
    public void Gallery_index()
    {
        using var app = new AppTestHost();
        var folder = app.PersistentDir;
        var onDisk = new[] { 1, 2, 3, 5, 8 };
        var picture = GalleryTests.Picture(6, 4, Color.Green).EncodeToPNG();
        foreach (var dir in new[] { "Gallery", "Thumbs" })
        {
            Directory.CreateDirectory(Path.Combine(folder, dir));
            foreach (var n in onDisk) File.WriteAllBytes(Path.Combine(folder, dir, N(n) + ".png"), picture);
        }
        const string seed = "1,2,3,5,8";
        StoredSettings.SetString(Gallery.ListKey, seed);
        StoredSettings.SetInt(Gallery.CounterKey, 8);
        // Good data is kept whole, and said nothing about.
        Assert.Equal(onDisk, Gallery.PictureNumbers());
        Assert.False(app.Logs.Contains("was damaged"));

        var m = new Mutator(1601);
        for (int round = 0; round < Rounds; round++)
        {
            var text = m.Mutate(seed);
            var kind = m.Next(20);
            if (kind == 0) StoredSettings.SetInt(Gallery.ListKey, m.Next(100));
            else if (kind == 1) StoredSettings.SetFloat(Gallery.ListKey, 1.5f);
            else StoredSettings.SetString(Gallery.ListKey, text);
            if (m.Next(10) == 0) StoredSettings.SetInt(Gallery.CounterKey, m.Next(3) - 1);

            // The oracle: what the list says, entry by entry.
            var good = new List<int>();
            bool damaged = kind <= 1 || StoredSettings.GetInt(Gallery.CounterKey) < 0;
            if (kind > 1 && text.Length > 0)
                foreach (var entry in text.Split(','))
                {
                    bool plain = entry.Length is > 0 and <= 10 && entry[0] != '0' && entry.All(char.IsAsciiDigit)
                        && long.Parse(entry, CultureInfo.InvariantCulture) <= int.MaxValue;
                    if (!plain || good.Contains(int.Parse(entry, CultureInfo.InvariantCulture))) { damaged = true; continue; }
                    good.Add(int.Parse(entry, CultureInfo.InvariantCulture));
                }
            if (good.Count > 0 && StoredSettings.GetInt(Gallery.CounterKey) < good.Max()) damaged = true;
            var expected = damaged ? good.Union(onDisk).Order().ToList() : good;

            app.Logs.Clear();
            var read = Gallery.PictureNumbers();
            Assert.Equal(expected, read);
            Assert.Equal(damaged, app.Logs.Contains("\"GalleryList\" was damaged"));
            Assert.Equal("string", StoredSettings.Store.TypeOf(Gallery.ListKey) ?? "string");
            Assert.Equal(string.Join(",", read.Select(N)), StoredSettings.GetString(Gallery.ListKey));
            if (read.Count > 0) Assert.True(StoredSettings.GetInt(Gallery.CounterKey) >= read.Max());
            app.Logs.Clear();
            Assert.Equal(read, Gallery.PictureNumbers());
            Assert.False(app.Logs.Contains("was damaged"));
            foreach (var n in onDisk) Assert.True(File.Exists(Path.Combine(folder, "Gallery", N(n) + ".png")));
            if (round % 50 == 0)
            {
                var next = Gallery.NextPictureNumber();
                Assert.DoesNotContain(next, read);
                Assert.Null(Gallery.ExistingFile(Gallery.galleryDirName, next));
            }
        }
    }

    private static readonly string[] ExtraWords = { "boot", "moss", "ox" };

    /// <summary>
    /// What a name's letters say: each letter as the plain letter it stands for (the keyboard's variants), in lower
    /// case; spaces and hyphens dropped. Built from the keyboard's own table, not from the filter.
    /// </summary>
    private static string Letters(string name)
    {
        var sb = new StringBuilder();
        foreach (var c in name)
            if (c is not (' ' or '-')) sb.Append(NameCharacters.BaseLetter(char.ToLowerInvariant(c)));
        return sb.ToString();
    }

    /// <summary>A listed word as the keyboard can type it: any letter as a variant of it or in capitals, with spaces and hyphens between letters.</summary>
    private static string Disguise(Mutator m, string word)
    {
        var sb = new StringBuilder();
        foreach (var letter in word)
        {
            if (sb.Length > 0 && m.Next(3) == 0) sb.Append(m.Next(2) == 0 ? ' ' : '-');
            var c = letter;
            if (NameCharacters.Variants.TryGetValue(letter, out var variants) && m.Next(2) == 0) c = variants[m.Next(variants.Length)];
            sb.Append(m.Next(3) == 0 ? char.ToUpperInvariant(c) : c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The name filter with its word list, and the stored name. Refused: every name whose letters (folded as the
    /// keyboard's variants stand for them, separators dropped) hold a listed word, however it is typed; a stored name
    /// with a character the keyboard cannot type, more than 64 characters, or a cleaned form that is empty, longer
    /// than 15 or refused by the filter. Kept: every other name. Always after a read: a name that is used holds only
    /// keyboard characters, is its own cleaned form and passes the filter; no log line holds a control, format or
    /// surrogate character of the name.
    /// </summary>
    [Fact]
    public void Name_filter_and_stored_names()
    {
        using var app = new AppTestHost();
        var builtIn = File.ReadAllLines(Path.Combine(Application.DataPath, "Data", "MyName", "NameWords.txt"))
            .Select(w => w.Trim().ToLowerInvariant()).Where(w => w.Length > 0).ToArray();
        var words = builtIn.Concat(ExtraWords).ToArray();
        BadWordsFilter.Load(string.Join("\n", words));
        var keys = NameCharacters.All;
        var m = new Mutator(1602);
        for (int round = 0; round < Rounds; round++)
        {
            var sb = new StringBuilder();
            int length = 1 + m.Next(12);
            for (int i = 0; i < length; i++) sb.Append(keys[m.Next(keys.Length)]);
            if (m.Next(2) == 0) sb.Insert(m.Next(sb.Length + 1), Disguise(m, words[m.Next(words.Length)]));
            var name = sb.ToString();
            bool listed = words.Any(w => Letters(name).Contains(w, StringComparison.Ordinal));
            Assert.True(listed == BadWordsFilter.StringContainsBadWord(name), (listed ? "let through: " : "refused: ") + name);
        }

        var seeds = new[] { "Zoé-Ann", "Mia Rose", "Bjørn", "ÉLODIE" };
        foreach (var seed in seeds)
            foreach (var stored in m.Variants(seed, Rounds / seeds.Length).Append(new string('a', 17_500)).Append(seed))
            {
                app.Logs.Clear();
                StoredSettings.SetString(StoredName.Key, stored);
                var state = StoredName.Read(out var name);
                // Digits, punctuation and symbols that the letters lack are left out (an older version stored "Ann2");
                // any other character the keyboard cannot type refuses the name.
                var cleaned = TextPanel.FixWhiteSpaceAndDashes(new string(stored.Where(NameCharacters.IsAllowed).ToArray()));
                bool acceptable = stored.Length <= StoredName.MaxStoredLength && stored.All(c => NameCharacters.IsAllowed(c) || StoredName.IsLeftOut(c))
                    && cleaned.Length is > 0 and <= StoredName.MaxLength && !words.Any(w => Letters(cleaned).Contains(w, StringComparison.Ordinal));
                Assert.True(acceptable == (state == StoredName.State.Good), (acceptable ? "refused: " : "used: ") + NameCharacters.Escape(stored));
                if (state == StoredName.State.Good)
                {
                    Assert.True(name.All(NameCharacters.IsAllowed) && name.Length is > 0 and <= StoredName.MaxLength);
                    Assert.Equal(TextPanel.FixWhiteSpaceAndDashes(name), name);
                    Assert.Equal(cleaned, name);
                }
                else Assert.Equal("", name);
                foreach (var line in app.Logs.Messages)
                    foreach (var c in stored.Where(c => char.IsControl(c) || char.IsSurrogate(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format))
                        Assert.DoesNotContain(c, line);
            }
    }
}
