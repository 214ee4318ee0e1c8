/*
 * Checks the reward basket in its stored form: a binary record, zero-padded to a power-of-two
 * buffer and kept as Base64 text in the settings. Some tests go through InventoryManager on a
 * booted-up AppTestHost and compare the stored text, while others call BasketRecord.Write and Read
 * directly. Two golden records pin the exact bytes, and the damage cases are made by editing a
 * copy of the first. Tests that start from a stored basket write the setting before they touch
 * InventoryManager.Instance, so that its load sees the value.
 */
using Tallowick.Core;
using Velk.Core.Inventory;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using ItemType = Velk.Core.Inventory.InventoryDescriptor.ItemType;
using Wumblet.App.Rewards;

namespace Wumblet.App.Tests.Character;

public class BasketRecordTests
{
    // Built independently from the record layout (header, library, list class, members, array, 4 element records,
    // message end, zero padding to 1024 bytes): the basket after the first reward, a duck (n 1, c 4, v 1).
    private const string DuckRecord =
        "AAEAAAD/////AQAAAAAAAAAMAgAAAEJXdW1ibGV0LkFwcCwgVmVyc2lvbj0xLjAuMC4wLCBDdWx0dXJlPW5ldXRyYWwsIFB1YmxpY0tleVRva2VuPW51bGwEAQAAAJkBU3lzdGVtLkNvbGxlY3Rpb25zLkdlbmVyaWMuTGlzdGAxW1tWZWxrLkNvcmUuSW52ZW50b3J5LkludmVudG9yeURlc2NyaXB0b3IrSXRlbVR5cGUsIFd1bWJsZXQuQXBwLCBWZXJzaW9uPTEuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW49bnVsbF1dAwAAAAZfaXRlbXMFX3NpemUIX3ZlcnNpb24EAAAyVmVsay5Db3JlLkludmVudG9yeS5JbnZlbnRvcnlEZXNjcmlwdG9yK0l0ZW1UeXBlW10CAAAACAgJAwAAAAEAAAABAAAABwMAAAAAAQAAAAQAAAAEMFZlbGsuQ29yZS5JbnZlbnRvcnkuSW52ZW50b3J5RGVzY3JpcHRvcitJdGVtVHlwZQIAAAAF/P///zBWZWxrLkNvcmUuSW52ZW50b3J5LkludmVudG9yeURlc2NyaXB0b3IrSXRlbVR5cGUBAAAAB3ZhbHVlX18ACAIAAAALAAAAAfv////8////AAAAAAH6/////P///wAAAAAB+f////z///8AAAAACw";

    // The same basket after the duck was thrown: n 0, c 4, v 2, four zero slots, the same length.
    private const string EmptiedRecord =
        "AAEAAAD/////AQAAAAAAAAAMAgAAAEJXdW1ibGV0LkFwcCwgVmVyc2lvbj0xLjAuMC4wLCBDdWx0dXJlPW5ldXRyYWwsIFB1YmxpY0tleVRva2VuPW51bGwEAQAAAJkBU3lzdGVtLkNvbGxlY3Rpb25zLkdlbmVyaWMuTGlzdGAxW1tWZWxrLkNvcmUuSW52ZW50b3J5LkludmVudG9yeURlc2NyaXB0b3IrSXRlbVR5cGUsIFd1bWJsZXQuQXBwLCBWZXJzaW9uPTEuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW49bnVsbF1dAwAAAAZfaXRlbXMFX3NpemUIX3ZlcnNpb24EAAAyVmVsay5Db3JlLkludmVudG9yeS5JbnZlbnRvcnlEZXNjcmlwdG9yK0l0ZW1UeXBlW10CAAAACAgJAwAAAAAAAAACAAAABwMAAAAAAQAAAAQAAAAEMFZlbGsuQ29yZS5JbnZlbnRvcnkuSW52ZW50b3J5RGVzY3JpcHRvcitJdGVtVHlwZQIAAAAF/P///zBWZWxrLkNvcmUuSW52ZW50b3J5LkludmVudG9yeURlc2NyaXB0b3IrSXRlbVR5cGUBAAAAB3ZhbHVlX18ACAIAAAAAAAAAAfv////8////AAAAAAH6/////P///wAAAAAB+f////z///8AAAAACw";

    /// <summary>
    /// Length of both golden records before the padding, by the sizes given at Lists: 416 + 77 + 3
    /// * 13 = 532 for four slots. Index 531 is thus the message end and 532 the first padding byte.
    /// </summary>
    private const int StreamLength = 532;

    /// <summary>The golden stream (the part before the zero padding) and its 1024-byte padded Base64.</summary>
    private static string Padded(string streamPrefix)
    {
        // Puts back the '=' signs the constants leave out. 532 bytes take 710 characters, 710 % 4
        // is 2, so two are added; the outer % 4 turns 4 into 0 when the length is already a
        // multiple of four.
        var stream = Convert.FromBase64String(streamPrefix + "==".Substring(0, (4 - streamPrefix.Length % 4) % 4));
        Assert.Equal(StreamLength, stream.Length);
        // A new array is all zeros, which supplies the padding. The text is made from all 1024
        // bytes, so comparing it with the setting checks the padding as well.
        var buffer = new byte[1024];
        stream.CopyTo(buffer, 0);
        return Convert.ToBase64String(buffer);
    }

    [Fact]
    public void TheFirstRewardStoresTheDuckRecordAndThrowingItStoresTheEmptiedOne()
    {
        using var app = new AppTestHost();
        var inventory = InventoryManager.Instance;
        Assert.Equal(ItemType.SpecialDuck, inventory.AddRandomItem());
        // The first reward also sets this flag, next to giving the duck.
        Assert.Equal(1, StoredSettings.GetInt(InventoryManager.FirstTimeDuckKey));
        Assert.Equal(Padded(DuckRecord), StoredSettings.GetString(PlayerPrefKeys.RewardBasketFood));

        // Taking the item out saves the basket by itself; no save call stands between this and the
        // next assert.
        Assert.Equal(ItemType.SpecialDuck, inventory.FetchItem());
        Assert.Equal(Padded(EmptiedRecord), StoredSettings.GetString(PlayerPrefKeys.RewardBasketFood));
        Assert.False(inventory.HasItems());
    }

    [Fact]
    public void AStoredBasketIsReadBackAfterARestart()
    {
        using var app = new AppTestHost();
        StoredSettings.SetString(PlayerPrefKeys.RewardBasketFood, Padded(DuckRecord));
        var inventory = InventoryManager.Instance;
        var items = inventory.GetItems();
        Assert.Equal(new[] { ItemType.SpecialDuck }, items.Items());
        // Capacity and version are part of the record, so both must survive the reading or the
        // next save would write different bytes.
        Assert.Equal(4, items.Capacity);
        Assert.Equal(1, items.Version);
    }

    [Fact]
    public void ItemsTheAppHasNoFoodForAreDroppedWithAWarningWhenTheBasketIsRead()
    {
        using var app = new AppTestHost();
        var stored = new BasketList();
        // Of these, 0 is the apple and 11 the duck; the other three have no food. The good ones
        // must stay in their order although a bad one stands between them.
        foreach (var n in new[] { 0, 13, 11, -1, 999 }) stored.Add((ItemType)n);
        // The writer takes the unknown numbers as they are; they are sorted out when the manager
        // loads the basket.
        StoredSettings.SetString(PlayerPrefKeys.RewardBasketFood, Convert.ToBase64String(BasketRecord.Write(stored)));
        var inventory = InventoryManager.Instance;
        Assert.Equal(new[] { ItemType.FruitApple, ItemType.SpecialDuck }, inventory.GetItems().Items());
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Warning && l.message.Contains("no food for, dropped: 13, -1, 999"));
        inventory.FetchItem();
        inventory.FetchItem();
        Assert.False(inventory.HasItems());
    }

    /// <summary>
    /// Rows hold the values to add, how many to remove again, and the expected buffer length.
    /// </summary>
    public static IEnumerable<object[]> Lists()
    {
        // The fixed part is 416 bytes, the first element record 77 and every further slot 13.
        yield return new object[] { Array.Empty<int>(), 0, 512 };
        // Five items outgrow four slots. With eight, the record takes 416 + 77 + 7 * 13 = 584
        // bytes, so the buffer is 1024.
        yield return new object[] { new[] { 0, 1, 2, 3, 4 }, 0, 1024 };
        yield return new object[] { new[] { 7, 7, 12 }, 2, 1024 };
        yield return new object[] { Enumerable.Range(0, 40).Select(i => i % 13).ToArray(), 5, 2048 };
        // The buffer follows the capacity, not the count: 70 slots would need 1390 bytes and fit
        // in 2048, but capacity doubled from 4 reaches 128, which needs 2144 and so 4096.
        yield return new object[] { Enumerable.Range(0, 70).Select(i => i % 13).ToArray(), 0, 4096 };
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void ListsRoundTripWithCapacityAndCounterInAPowerOfTwoBuffer(int[] added, int removed, int bufferLength)
    {
        var list = new BasketList();
        foreach (var a in added) list.Add((ItemType)a);
        for (int i = 0; i < removed; i++) list.RemoveLast();
        var bytes = BasketRecord.Write(list);
        Assert.Equal(bufferLength, bytes.Length);
        var back = BasketRecord.Read(bytes);
        Assert.Equal(list.Items(), back.Items());
        Assert.Equal(list.Capacity, back.Capacity);
        Assert.Equal(list.Version, back.Version);
        // The version counts adds and removals alike: three added and two removed give 5.
        Assert.Equal(added.Length + removed, back.Version);
        // Removed slots were cleared, so a list written again gives the same bytes.
        Assert.Equal(bytes, BasketRecord.Write(back));
    }

    /// <summary>
    /// Rows pair a label with an edit of the duck record. The edits may change the array they are
    /// given, because the test hands them a clone.
    /// </summary>
    public static IEnumerable<object[]> Damaged()
    {
        yield return new object[] { "cut short", (Func<byte[], byte[]>)(b => b[..300]) };
        yield return new object[] { "not a header", (Func<byte[], byte[]>)(b => { b[0] = 0x01; return b; }) };
        // The new name is as long as the old one, so the bytes after it stay in place and only the
        // name is wrong.
        yield return new object[] { "another member name", (Func<byte[], byte[]>)(b => Replace(b, "_size", "_sise")) };
        // The duck record has four slots, so a size of 9 cannot be true.
        yield return new object[] { "size above the capacity", (Func<byte[], byte[]>)(b => SetSize(b, 9)) };
        yield return new object[] { "no message end", (Func<byte[], byte[]>)(b => { b[StreamLength - 1] = 0x0C; return b; }) };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void TheReaderAcceptsOnlyTheFixedRecordSequence(string what, Func<byte[], byte[]> damage)
    {
        var good = Convert.FromBase64String(Padded(DuckRecord));
        var bad = damage((byte[])good.Clone());
        var e = Assert.Throws<InvalidDataException>(() => BasketRecord.Read(bad));
        Assert.Contains("basket record", e.Message);
        // The label tells the cases apart in the test results; nothing else here depends on it.
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void ARecordIsBoundedSoTheSettingsFileNeverOutgrowsItsLimit()
    {
        var huge = new BasketList();
        // Goes five items over the limit. The surplus is lost without an exception, and the basket
        // read back holds exactly MaxSlots.
        for (int i = 0; i < BasketRecord.MaxSlots + 5; i++) huge.Add(ItemType.FruitApple);
        var bytes = BasketRecord.Write(huge);
        // The limit is checked on the Base64 text, as that is what the settings store, and it is a
        // third longer than the bytes: 1024 bytes become 1368 characters.
        Assert.True(Convert.ToBase64String(bytes).Length < SettingsStore.MaxFileBytes / 4);
        Assert.Equal(BasketRecord.MaxSlots, BasketRecord.Read(bytes).Count);
        // A stored record claiming more slots than that is refused from its header.
        var claim = Convert.FromBase64String(Padded(DuckRecord));
        int at = IndexOfCapacity(claim);
        // Only the claimed capacity changes, and the message must name it, which tells this
        // refusal from one for running out of data.
        BitConverter.GetBytes(BasketRecord.MaxSlots + 1).CopyTo(claim, at);
        var e = Assert.Throws<InvalidDataException>(() => BasketRecord.Read(claim));
        Assert.Contains("bad capacity", e.Message);
    }

    // The capacity follows the array record's id (3), kind (0) and rank (1).
    private static int IndexOfCapacity(byte[] b)
    {
        // Matches type byte, id, kind and rank together, 1 + 4 + 1 + 4 = 10 bytes, so that a stray
        // 0x07 elsewhere is not taken for the array record. The capacity starts right after them.
        for (int i = 0; i + 10 < b.Length; i++)
            if (b[i] == 0x07 && BitConverter.ToInt32(b, i + 1) == 3 && b[i + 5] == 0 && BitConverter.ToInt32(b, i + 6) == 1) return i + 10;
        throw new InvalidOperationException("no array record");
    }

    [Fact]
    public void EverythingAfterTheMessageEndIsIgnored()
    {
        var bytes = Convert.FromBase64String(Padded(DuckRecord));
        // Fills the 492 padding bytes with a value other than zero, so a reader that looked at
        // them would trip.
        for (int i = StreamLength; i < bytes.Length; i++) bytes[i] = 0xAB;
        Assert.Equal(new[] { ItemType.SpecialDuck }, BasketRecord.Read(bytes).Items());
    }

    /// <summary>
    /// The first value fails as Base64; the second decodes, but to nine bytes, far too few for a
    /// record. Both must end in the same logged error and an empty basket.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAEAAAD/////")]
    public void AnUnreadableStoredBasketGivesAnEmptyBasketAndKeepsTheValueUntilTheNextSave(string stored)
    {
        using var app = new AppTestHost();
        StoredSettings.SetString(PlayerPrefKeys.RewardBasketFood, stored);
        var inventory = InventoryManager.Instance;
        Assert.False(inventory.HasItems());
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Error && l.message.Contains("InventoryManager::LoadItems"));
        // A failed load must not write the empty basket back over the stored text.
        Assert.Equal(stored, StoredSettings.GetString(PlayerPrefKeys.RewardBasketFood));

        // Adding an item saves, and only then is the unreadable text replaced, by a record with
        // the new item alone.
        inventory.AddItem(ItemType.FruitPear);
        Assert.Equal(new[] { ItemType.FruitPear }, BasketRecord.Read(Convert.FromBase64String(StoredSettings.GetString(PlayerPrefKeys.RewardBasketFood))).Items());
    }

    /// <summary>
    /// Overwrites the first match in place and returns the same array. Both texts must have the
    /// same length, or the bytes behind the match would no longer line up.
    /// </summary>
    private static byte[] Replace(byte[] b, string from, string to)
    {
        var f = System.Text.Encoding.UTF8.GetBytes(from);
        var t = System.Text.Encoding.UTF8.GetBytes(to);
        int at = b.AsSpan().IndexOf(f);
        Assert.True(at >= 0);
        t.CopyTo(b, at);
        return b;
    }

    private static byte[] SetSize(byte[] b, int size)
    {
        // "_size" follows the member reference record (0x09, id 3).
        int at = b.AsSpan().IndexOf(new byte[] { 0x09, 3, 0, 0, 0 });
        // The marker is five bytes long, so the four bytes of the size begin at at + 5.
        BitConverter.GetBytes(size).CopyTo(b, at + 5);
        return b;
    }
}
