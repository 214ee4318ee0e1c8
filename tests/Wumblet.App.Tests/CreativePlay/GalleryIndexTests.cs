using System.Globalization;
using Velk.CreativePlay;
using Wumblet.Engine;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>
/// The gallery's index against what a long life and a hard stop leave: a counter at the end of the numbers, a list of
/// the wrong type, pictures on disk that no entry names, and files that cannot be decoded.
/// </summary>
public class GalleryIndexTests
{
    private static void Save() => Assert.True(Gallery.SaveImageAndThumb(GalleryTests.Picture(16, 10, Color.Red), GalleryTests.Picture(8, 5, Color.Red)));

    private static CreativePlayRig EmptyRig() => new(installBundle: false, startScene: Wumblet.App.AppBootstrap.EmptyScene);

    private static void Put(string folder, string dir, int n, byte[] bytes)
    {
        Directory.CreateDirectory(Path.Combine(folder, dir));
        File.WriteAllBytes(Path.Combine(folder, dir, n.ToString(CultureInfo.InvariantCulture) + ".png"), bytes);
    }

    [Theory]
    [InlineData(999_999_999, "5", 1_000_000_000)]          // ten digits are a picture's name too
    [InlineData(int.MaxValue, "2147483647", 1)]            // the numbers are used up: the lowest free one is taken again
    [InlineData(int.MaxValue, "1,2,2147483647", 3)]
    public void A_save_at_the_end_of_the_numbers_still_makes_a_picture_the_gallery_shows(int counter, string list, int expected)
    {
        using var rig = EmptyRig();
        foreach (var entry in list.Split(','))
            Put(rig.App.PersistentDir, "Gallery", int.Parse(entry, CultureInfo.InvariantCulture), GalleryTests.Picture(4, 4, Color.Blue).EncodeToPNG());
        StoredSettings.SetInt(Gallery.CounterKey, counter);
        StoredSettings.SetString(Gallery.ListKey, list);
        Assert.Equal(list.Split(',').Select(e => int.Parse(e, CultureInfo.InvariantCulture)), Gallery.PictureNumbers());
        Save();
        Assert.True(File.Exists(Path.Combine(rig.App.PersistentDir, "Gallery", expected.ToString(CultureInfo.InvariantCulture) + ".png")));
        Assert.Equal(list + "," + expected.ToString(CultureInfo.InvariantCulture), StoredSettings.GetString(Gallery.ListKey));
        Assert.Equal(Math.Max(counter, expected), StoredSettings.GetInt(Gallery.CounterKey)); // never lowered
        Assert.Contains(expected, Gallery.PictureNumbers());
        Save();
        Assert.Equal(list.Split(',').Length + 2, Gallery.PictureNumbers().Count);
    }

    [Fact]
    public void A_list_stored_with_the_wrong_type_is_rebuilt_from_the_pictures_on_disk_and_says_so()
    {
        using var rig = EmptyRig();
        Save();
        Save();
        Save();
        StoredSettings.SetInt(Gallery.ListKey, 7); // a hand edit, or another version's settings
        Assert.Equal(new[] { 1, 2, 3 }, Gallery.PictureNumbers());
        Assert.True(rig.App.Logs.Contains("\"GalleryList\" was damaged (the list is stored as int"));
        Assert.Equal("string", StoredSettings.Store.TypeOf(Gallery.ListKey));
        Save();
        Assert.Equal("1,2,3,4", StoredSettings.GetString(Gallery.ListKey));
    }

    [Fact]
    public void At_start_pictures_on_disk_that_no_entry_names_are_listed_again_and_torn_ones_removed()
    {
        using var rig = EmptyRig();
        var folder = rig.App.PersistentDir;
        var whole = GalleryTests.Picture(20, 12, Color.Green).EncodeToPNG();
        // What saves cut off by a hard stop leave: 1 is listed; 2 lost its index entry; 3 lost its thumbnail too;
        // 4 is a thumbnail alone; 5 was cut off inside its picture.
        Put(folder, "Gallery", 1, whole);
        Put(folder, "Thumbs", 1, whole);
        Put(folder, "Gallery", 2, whole);
        Put(folder, "Thumbs", 2, whole);
        Put(folder, "Gallery", 3, whole);
        Put(folder, "Thumbs", 4, whole);
        Put(folder, "Gallery", 5, whole[..(whole.Length / 2)]);
        Put(folder, "Thumbs", 5, whole);
        StoredSettings.SetString(Gallery.ListKey, "1");
        StoredSettings.SetInt(Gallery.CounterKey, 1);

        Assert.Equal(new[] { 1, 2, 3 }, Gallery.PictureNumbers());
        Assert.Equal("1,2,3", StoredSettings.GetString(Gallery.ListKey));
        Assert.Equal(3, StoredSettings.GetInt(Gallery.CounterKey));
        var thumb3 = Texture2D.FromImageBytes(File.ReadAllBytes(Path.Combine(folder, "Thumbs", "3.png")))!;
        Assert.Equal((10, 6), (thumb3.Width, thumb3.Height));
        Assert.False(File.Exists(Path.Combine(folder, "Thumbs", "4.png")));
        Assert.False(File.Exists(Path.Combine(folder, "Gallery", "5.png")) || File.Exists(Path.Combine(folder, "Thumbs", "5.png")));
        Assert.Equal(2, rig.App.Logs.Count("in no index; it is listed again"));
        Assert.Equal(2, rig.App.Logs.Count("holds no whole picture; its files are removed"));
        Save();
        Assert.Equal("1,2,3,4", StoredSettings.GetString(Gallery.ListKey)); // 4 and 5 never held a picture
    }

    [Fact]
    public void A_picture_file_that_cannot_be_decoded_is_logged_and_gives_no_texture()
    {
        using var rig = EmptyRig();
        Save();
        File.WriteAllBytes(Path.Combine(rig.App.PersistentDir, "Thumbs", "1.png"), "not a picture at all"u8.ToArray());
        Assert.Null(Gallery.ReadPicture(Gallery.thumbsDirName, 1, "Thumb"));
        Assert.True(rig.App.Logs.Contains("Gallery - the Thumbs picture 1 cannot be decoded"));
    }
}
