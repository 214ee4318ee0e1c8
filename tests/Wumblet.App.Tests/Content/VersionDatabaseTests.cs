/*
 * Pins down the MessagePack layout of the asset bundle version database, and checks the record
 * helpers and the cipher beside it. Str and Cat put together the expected bytes by hand, without
 * using VersionDatabaseFormat, so a mistake in Pack cannot hide in the expectation. The other
 * format tests go through Pack and Unpack together, or give Unpack short, empty or damaged input.
 * The tests share no state and can run in any order.
 */
using System.Text;
using AssetBundles;
using Wumblet.App.Content;

namespace Wumblet.App.Tests.Content;

public class VersionDatabaseFormatTests
{
    /// <summary>
    /// Writes a string as header and UTF-8 bytes; the length counts bytes, not characters. Below 32
    /// bytes the header is one byte, so "Linux" starts with A5. From 32 on it is DA and a 16-bit
    /// length, high byte first, so 40 characters of plain ASCII start with DA 00 28.
    /// </summary>
    private static byte[] Str(string s)
    {
        var b = Encoding.UTF8.GetBytes(s);
        if (b.Length < 32) return new[] { (byte)(0xa0 + b.Length) }.Concat(b).ToArray();
        return new byte[] { 0xda, (byte)(b.Length >> 8), (byte)b.Length }.Concat(b).ToArray();
    }

    /// <summary>
    /// An int becomes one raw byte with no header, which suits type markers and small values. A
    /// wider number has to come as a ready byte array, since the cast keeps only the low eight
    /// bits. Other types throw, which is why the state byte is cast to int below.
    /// </summary>
    private static byte[] Cat(params object[] parts) => parts.SelectMany(p => p switch
    {
        byte[] a => a,
        string s => Str(s),
        int i => new[] { (byte)i },
        _ => throw new ArgumentException(),
    }).ToArray();

    [Fact]
    public void Packed_database_matches_the_layout_byte_for_byte()
    {
        var hash40 = new string('f', 40);
        // The numbers take different widths: 200 needs 16 bits when signed, 70000 needs 32, -40
        // fits in 8 and 5,000,000,000 needs 64.
        var db = new AssetBundleTargetDataBase
        {
            buildTarget = "Linux",
            lstAssetBundleInfo = new List<AssetBundleInfo>
            {
                new() { assetBundleName = "velk_garden", hashAssetBundle = hash40, hashAssetsContent = "", version = 200, size = 70000, extension = ".tpa", state = AssetBundleState.NotDownloaded, downloadProgress = 0.5f },
                new() { assetBundleName = "b", hashAssetBundle = "h", hashAssetsContent = "c", version = -40, size = 5_000_000_000, extension = ".tpa", state = AssetBundleState.Available, downloadProgress = 1f },
            },
        };
        // 0x89 opens a map of nine pairs. The bundle is always nil (0xc0), and the state is nested
        // as a map with the single key value__.
        byte[] Record(string name, string h1, string h2, byte[] version, byte[] size, byte state, byte[] progress) => Cat(
            0x89, "assetBundleName", name, "hashAssetBundle", h1, "hashAssetsContent", h2, "version", version, "size", size,
            "extension", ".tpa", "bundle", 0xc0, "state", 0x81, "value__", (int)state, "downloadProgress", progress);
        // The list is written with its inner fields. An empty List grows to a capacity of four at
        // the first Add, so _items has four slots (0x94): two records and two nils. _version is 2
        // after two Adds. A list built in another way could need other bytes here.
        var expected = Cat(
            0x82, "buildTarget", "Linux", "lstAssetBundleInfo",
            0x84, "_items", 0x94,
            Record("velk_garden", hash40, "", new byte[] { 0xd1, 0x00, 0xc8 }, new byte[] { 0xd2, 0x00, 0x01, 0x11, 0x70 }, 3, new byte[] { 0xca, 0x3f, 0x00, 0x00, 0x00 }),
            Record("b", "h", "c", new byte[] { 0xd0, 0xd8 }, new byte[] { 0xd3, 0x00, 0x00, 0x00, 0x01, 0x2a, 0x05, 0xf2, 0x00 }, 0, new byte[] { 0xca, 0x3f, 0x80, 0x00, 0x00 }),
            0xc0, 0xc0,
            "_size", 0x02, "_version", 0x02, "_syncRoot", 0xc0);

        var packed = VersionDatabaseFormat.Pack(db);

        // Compared as hex so that a failure shows readable bytes.
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(packed));
        Assert.Contains((byte)0xda, packed); // the 40-character hash takes the 16-bit raw header, never 0xd9
        Assert.DoesNotContain((byte)0xd9, packed);
    }

    /// <summary>
    /// The cases sit at the edges of the signed forms. 127 and -32 still fit in one byte. 128 is
    /// too big for signed 8 bits and takes D1, -33 takes D0, 40000 is above 32767 and takes D2, and
    /// 3,000,000,000 is above the signed 32-bit limit and takes D3. Unsigned forms are not used.
    /// </summary>
    [Theory]
    [InlineData(0L, "00")]
    [InlineData(127L, "7F")]
    [InlineData(128L, "D10080")]
    [InlineData(-1L, "FF")]
    [InlineData(-32L, "E0")]
    [InlineData(-33L, "D0DF")]
    [InlineData(-129L, "D1FF7F")]
    [InlineData(40000L, "D200009C40")]
    [InlineData(3_000_000_000L, "D300000000B2D05E00")]
    public void Integers_take_the_smallest_signed_form(long value, string hex)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var w = new MessagePack.MessagePackWriter(buffer);
        VersionDatabaseFormat.WriteInt(ref w, value);
        // The writer holds its output back until Flush; without it the buffer would not contain
        // the bytes yet.
        w.Flush();
        Assert.Equal(hex, Convert.ToHexString(buffer.WrittenSpan));
    }

    [Fact]
    public void Reading_round_trips_skips_spare_capacity_and_defaults_missing_keys()
    {
        // Capacity 16 for five records leaves eleven unused slots, which must not come back as
        // records.
        var list = new List<AssetBundleInfo>(16);
        // Sizes run from 1 to 2^32, past the 32-bit range, and progress goes in quarters, which a
        // float holds exactly, so plain equality works below.
        for (int i = 0; i < 5; i++) list.Add(new AssetBundleInfo { assetBundleName = "n" + i, version = i * 100, size = 1L << (i * 8), extension = ".tpa", downloadProgress = i / 4f });
        var back = VersionDatabaseFormat.Unpack(VersionDatabaseFormat.Pack(new AssetBundleTargetDataBase { buildTarget = null, lstAssetBundleInfo = list }))!;
        Assert.Null(back.buildTarget);
        Assert.Equal(5, back.lstAssetBundleInfo.Count);
        Assert.Equal(new[] { 0, 100, 200, 300, 400 }, back.lstAssetBundleInfo.Select(r => r.version));
        Assert.Equal(1L << 32, back.lstAssetBundleInfo[4].size);
        Assert.Equal(0.75f, back.lstAssetBundleInfo[3].downloadProgress);

        // A record map with only a name: the other fields keep their zero values (state Available).
        var minimal = Cat(0x81, "lstAssetBundleInfo", 0x82, "_items", 0x92, 0x81, "assetBundleName", "x", 0xc0, "_size", 0x01);
        // The outer map has no buildTarget and the list map only _items and _size. The second slot
        // is nil and lies beyond _size 1, so one record remains.
        var m = VersionDatabaseFormat.Unpack(minimal)!;
        var r = Assert.Single(m.lstAssetBundleInfo);
        Assert.Equal("x", r.assetBundleName);
        Assert.Equal(AssetBundleState.Available, r.state);
        Assert.Equal(0, r.version);
        Assert.Null(r.extension);
    }

    [Fact]
    public void Empty_data_is_no_database_and_garbage_is_a_format_error()
    {
        Assert.Null(VersionDatabaseFormat.Unpack(Array.Empty<byte>()));
        Assert.Null(VersionDatabaseFormat.Unpack(null));
        // The first letter, n, is byte 6E, which MessagePack reads as the number 110 and not as a
        // map.
        Assert.Throws<FormatException>(() => VersionDatabaseFormat.Unpack(Encoding.UTF8.GetBytes("not a database")));
        // Half of a valid database starts correctly and then ends too early, so the error comes
        // from the missing rest.
        var cut = VersionDatabaseFormat.Pack(new AssetBundleTargetDataBase { lstAssetBundleInfo = { new AssetBundleInfo { assetBundleName = "a" } } });
        Assert.Throws<FormatException>(() => VersionDatabaseFormat.Unpack(cut[..(cut.Length / 2)]));
    }

    [Fact]
    public void Damaged_databases_fail_only_as_format_errors()
    {
        var good = VersionDatabaseFormat.Pack(new AssetBundleTargetDataBase
        {
            buildTarget = "Linux",
            lstAssetBundleInfo = { new AssetBundleInfo { assetBundleName = "velk_garden", version = 300, size = 1 << 20, extension = ".tpa" }, new AssetBundleInfo { assetBundleName = "b" } },
        });
        // A fixed seed gives the same damage on each run, so a failure can be repeated.
        var rng = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            // Works on a copy, so damage does not add up from one round to the next.
            var bytes = (byte[])good.Clone();
            // One round in three is also cut short. At least one byte stays, which the random
            // index on the next line needs.
            if (i % 3 == 0) bytes = bytes[..rng.Next(1, bytes.Length)];
            for (int k = rng.Next(1, 4); k > 0; k--) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
            // Damaged bytes may still unpack, and that is accepted. Any exception other than
            // FormatException escapes and fails the test.
            try { VersionDatabaseFormat.Unpack(bytes); }
            catch (FormatException) { }
        }
    }

    [Fact]
    public void Name_lookup_ignores_case_and_update_copies_only_version_size_state_progress()
    {
        var list = new List<AssetBundleInfo> { new() { assetBundleName = "velk_garden", hashAssetBundle = "old" } };
        // Same, not Equal: the lookup returns the record in the list itself, so a change to the
        // result changes the list.
        Assert.Same(list[0], AssetBundleInfoListHelper.GetAssetBundleInfo("VELK_Garden", list));
        Assert.Null(AssetBundleInfoListHelper.GetAssetBundleInfo("velk_garden", null));
        // The name and hash given here must not be taken over, so a record keeps its identity when
        // it is updated.
        list[0].UpdateFrom(new AssetBundleInfo { assetBundleName = "other", hashAssetBundle = "new", version = 3, size = 9, state = AssetBundleState.Available, downloadProgress = 1 });
        Assert.Equal(("velk_garden", "old", 3, 9L, AssetBundleState.Available), (list[0].assetBundleName, list[0].hashAssetBundle, list[0].version, list[0].size, list[0].state));
        Assert.Equal("velk_garden", list[0].ToString());
    }

    [Fact]
    public void Cipher_round_trips_and_a_wrong_password_fails()
    {
        var data = Encoding.UTF8.GetBytes("sixteen byte blk");
        var enc = CryptoUtility.EncryptBytesToBytes(data, "0123456789abcdef");
        // Input of exactly 16 bytes still grows by another 16.
        Assert.Equal(32, enc.Length);
        Assert.Equal(data, CryptoUtility.DecryptBytesToBytes(enc, "0123456789abcdef"));
        // The passwords differ only in the case of the last letter. ThrowsAny also accepts
        // exceptions derived from CryptographicException.
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => CryptoUtility.DecryptBytesToBytes(enc, "0123456789abcdeF"));
    }
}
