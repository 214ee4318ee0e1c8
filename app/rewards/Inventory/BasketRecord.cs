/*
 * Turns a basket list into one fixed byte sequence and back. Write emits the records in order and
 * pads the result; Read walks the same order through the nested Reader, which holds a single
 * forward position and throws at the first mismatch. The two methods mirror each other field by
 * field, so a change to one needs the same change in the other, and baskets already stored must
 * still match what Read expects. InventoryManager carries the bytes as Base64 text in the
 * settings.
 */
using System.Globalization;
using Wumblet.Engine;
using System.Text;
using Velk;
using Velk.Core;
using Velk.Core.Inventory;

namespace Wumblet.App.Rewards
{
    /// <summary>
    /// The stored basket: a list of item types with its capacity and change counter, written as the fixed record
    /// sequence of the binary object-serialisation stream (header, library, list class, its members, the array, one
    /// element record per slot, message end), padded with zero bytes to 256 × 2^k bytes. The reader accepts exactly
    /// that sequence and nothing else; it is not a general deserialiser.
    /// </summary>
    public static class BasketRecord
    {
        public const string LibraryName = "Wumblet.App, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
        public const string ItemTypeName = "Velk.Core.Inventory.InventoryDescriptor+ItemType";
        public const string ListClassName = "System.Collections.Generic.List`1[[" + ItemTypeName + ", " + LibraryName + "]]";

        /// <summary>
        /// The byte type matters: BinaryWriter picks its overload by type, so these tags take one
        /// byte each, while the int ids below take four. Changing a constant's type would shift
        /// everything written after it.
        /// </summary>
        private const byte HeaderRecord = 0x00, ClassWithId = 0x01, SystemClassWithMembersAndTypes = 0x04,
            ClassWithMembersAndTypes = 0x05, BinaryArray = 0x07, MemberReference = 0x09, MessageEnd = 0x0B, Library = 0x0C;
        private const byte KindPrimitive = 0, KindClass = 4, PrimitiveInt32 = 8;
        /// <summary>
        /// Object ids link the records: the list's _items member refers to ArrayId, and the array
        /// record declares that id. Elements use negative ids from -4 downwards, so they never meet
        /// these three.
        /// </summary>
        private const int LibraryId = 2, ListId = 1, ArrayId = 3;

        /// <summary>
        /// The most slots a record holds (13 bytes each, so the record stays far below the settings file's own
        /// limit); a longer list is written with its first items only, and a longer record is refused.
        /// </summary>
        public const int MaxSlots = 8192;

        /// <summary>The whole stored buffer (record stream plus zero padding).</summary>
        public static byte[] Write(BasketList list)
        {
            // Tests capacity, not count, because one element is written per slot, used or not. A
            // list that grew to 16384 slots and then shrank to 5000 items is also cut down here,
            // without losing an item.
            if (list.Capacity > MaxSlots) list = Bounded(list);
            using var ms = new MemoryStream();
            var w = new BinaryWriter(ms, Encoding.UTF8);
            w.Write(HeaderRecord); w.Write(ListId); w.Write(-1); w.Write(1); w.Write(0);
            w.Write(Library); w.Write(LibraryId); w.Write(LibraryName);
            w.Write(SystemClassWithMembersAndTypes); w.Write(ListId); w.Write(ListClassName); w.Write(3);
            w.Write("_items"); w.Write("_size"); w.Write("_version");
            w.Write(KindClass); w.Write(KindPrimitive); w.Write(KindPrimitive);
            w.Write(ItemTypeName + "[]"); w.Write(LibraryId);
            w.Write(PrimitiveInt32); w.Write(PrimitiveInt32);
            w.Write(MemberReference); w.Write(ArrayId);
            w.Write(list.Count); w.Write(list.Version);
            // Capacity is the array length, so spare slots are stored too and the list comes back
            // with the same capacity. With capacity 0 no element record follows, only the message
            // end.
            w.Write(BinaryArray); w.Write(ArrayId); w.Write((byte)0); w.Write(1); w.Write(list.Capacity);
            w.Write(KindClass); w.Write(ItemTypeName); w.Write(LibraryId);
            for (int i = 0; i < list.Capacity; i++)
            {
                int value = (int)list.Slot(i);
                // Only the first element spells out the class layout, under id -4. Later ones name
                // -4 as their metadata and carry just an id and a value: slot 1 has id -5, slot 2
                // has id -6, at 1 + 4 + 4 + 4 = 13 bytes each.
                if (i == 0)
                {
                    w.Write(ClassWithMembersAndTypes); w.Write(-4); w.Write(ItemTypeName); w.Write(1); w.Write("value__");
                    w.Write(KindPrimitive); w.Write(PrimitiveInt32); w.Write(LibraryId); w.Write(value);
                }
                else
                {
                    w.Write(ClassWithId); w.Write(-4 - i); w.Write(-4); w.Write(value);
                }
            }
            w.Write(MessageEnd);
            w.Flush();
            // Doubles until the stream fits: 600 bytes go into 1024, and exactly 512 stay at 512.
            // The new array is already zeroed, which supplies the padding.
            int length = 256;
            while (length < ms.Length) length *= 2;
            var buffer = new byte[length];
            // GetBuffer returns the stream's whole internal array, which can be longer than what
            // was written, hence the slice.
            ms.GetBuffer().AsSpan(0, (int)ms.Length).CopyTo(buffer);
            return buffer;
        }

        private static BasketList Bounded(BasketList list)
        {
            // Items yields only the used slots, so the bounded copy has no spare ones and its
            // capacity equals its count. The change counter is carried over, and the caller's list
            // is not altered.
            var items = list.Items().Take(MaxSlots).ToArray();
            if (items.Length < list.Count) Log.Warning("BasketRecord::Write - the basket holds " + list.Count + " items; the first " + MaxSlots + " are kept.");
            return BasketList.Restore(items, items.Length, list.Version);
        }

        /// <summary>Reads a stored buffer; throws <see cref="InvalidDataException"/> for anything but the fixed sequence.</summary>
        public static BasketList Read(byte[] bytes)
        {
            var r = new Reader(bytes);
            r.Expect(HeaderRecord, "header"); r.ExpectInt(ListId, "root id"); r.ExpectInt(-1, "header id"); r.ExpectInt(1, "major version"); r.ExpectInt(0, "minor version");
            // The library name is read only to move past it, and its text is not compared; the
            // same goes for the class and type names below. Member names, in contrast, must match.
            r.Expect(Library, "library"); r.ExpectInt(LibraryId, "library id"); r.String();
            r.Expect(SystemClassWithMembersAndTypes, "list class"); r.ExpectInt(ListId, "list id"); r.String(); r.ExpectInt(3, "member count");
            r.ExpectString("_items"); r.ExpectString("_size"); r.ExpectString("_version");
            r.Expect(KindClass, "_items kind"); r.Expect(KindPrimitive, "_size kind"); r.Expect(KindPrimitive, "_version kind");
            r.String(); r.ExpectInt(LibraryId, "_items library");
            r.Expect(PrimitiveInt32, "_size type"); r.Expect(PrimitiveInt32, "_version type");
            r.Expect(MemberReference, "member reference"); r.ExpectInt(ArrayId, "array reference");
            int size = r.Int(); int version = r.Int();
            r.Expect(BinaryArray, "array"); r.ExpectInt(ArrayId, "array id"); r.Expect(0, "array kind"); r.ExpectInt(1, "rank");
            int capacity = r.Int();
            // Checked before the array is allocated, so a damaged number cannot ask for a huge
            // one.
            if (capacity < 0 || capacity > MaxSlots) throw new InvalidDataException("basket record: bad capacity " + capacity);
            // BasketList relies on its count never exceeding its slots, and Restore does not check
            // this itself.
            if (size < 0 || size > capacity) throw new InvalidDataException("basket record: size " + size + " outside capacity " + capacity);
            r.Expect(KindClass, "element kind"); r.String(); r.ExpectInt(LibraryId, "element library");
            var slots = new InventoryDescriptor.ItemType[capacity];
            for (int i = 0; i < capacity; i++)
            {
                if (i == 0)
                {
                    r.Expect(ClassWithMembersAndTypes, "first element"); r.ExpectInt(-4, "first element id"); r.String(); r.ExpectInt(1, "element members");
                    r.ExpectString("value__"); r.Expect(KindPrimitive, "value kind"); r.Expect(PrimitiveInt32, "value type"); r.ExpectInt(LibraryId, "element library");
                }
                else
                {
                    r.Expect(ClassWithId, "element"); r.ExpectInt(-4 - i, "element id"); r.ExpectInt(-4, "element metadata");
                }
                // Any number is accepted here, even one with no matching enum member;
                // InventoryManager drops such items after loading.
                slots[i] = (InventoryDescriptor.ItemType)r.Int();
            }
            // Reading stops here, so the zero padding after the message end is not examined.
            r.Expect(MessageEnd, "message end");
            return BasketList.Restore(slots, size, version);
        }

        private sealed class Reader
        {
            private readonly byte[] b;
            /// <summary>
            /// Index of the next unread byte; it only moves forward.
            /// </summary>
            private int p;
            public Reader(byte[] bytes) { b = bytes; }

            private byte Byte()
            {
                if (p >= b.Length) throw new InvalidDataException("basket record: cut short at byte " + p);
                return b[p++];
            }

            public int Int()
            {
                if (p + 4 > b.Length) throw new InvalidDataException("basket record: cut short at byte " + p);
                int v = BitConverter.ToInt32(b, p);
                // The stream is little-endian, while ToInt32 uses the machine's own order, so a
                // big-endian machine has to swap the bytes.
                if (!BitConverter.IsLittleEndian) v = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(v);
                p += 4;
                return v;
            }

            public string String()
            {
                // The length prefix holds seven bits per byte, lowest first, with the top bit set
                // while more follow. Bytes 0x99 0x01 give 25 + (1 << 7) = 153.
                int length = 0, shift = 0;
                while (true)
                {
                    // Shifts 0, 7, 14, 21 and 28 allow five bytes, enough for 32 bits; a sixth is
                    // refused.
                    if (shift > 28) throw new InvalidDataException("basket record: bad string length at byte " + p);
                    byte x = Byte();
                    length |= (x & 0x7F) << shift;
                    if ((x & 0x80) == 0) break;
                    shift += 7;
                }
                if (length < 0 || p + length > b.Length) throw new InvalidDataException("basket record: string runs past the end");
                var s = Encoding.UTF8.GetString(b, p, length);
                p += length;
                return s;
            }

            public void Expect(byte value, string what)
            {
                // Kept before reading, because the read moves the position and the message should
                // name where the value began.
                int at = p;
                if (Byte() != value) throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "basket record: expected {0} (0x{1:X2}) at byte {2}", what, value, at));
            }

            public void ExpectInt(int value, string what)
            {
                int at = p;
                if (Int() != value) throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "basket record: expected {0} {1} at byte {2}", what, value, at));
            }

            public void ExpectString(string value)
            {
                int at = p;
                if (String() != value) throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "basket record: expected member \"{0}\" at byte {1}", value, at));
            }
        }
    }
}
