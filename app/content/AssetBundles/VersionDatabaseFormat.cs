/*
 * Converts the asset bundle version database to and from MessagePack bytes, laid out like a dump
 * of the in-memory objects, the list's internal fields included. Pack writes the outer map and
 * hands the records to WriteRecord; Unpack reverses this through ReadList and ReadRecord. Writer
 * and reader are structs that hold the current position, so the helpers take them by ref and
 * handle exactly one value per call. Reading goes by key name, so the order of keys does not
 * matter and unknown ones are skipped.
 */
using System.Buffers;
using MessagePack;
using AssetBundles;

namespace Wumblet.App.Content;

/// <summary>
/// The packed form of "assetBundleVersion.dat": MessagePack (old string form, smallest signed integer forms) of the
/// database's object graph, every object a map of its fields in declaration order.
/// </summary>
public static class VersionDatabaseFormat
{
    public static byte[] Pack(AssetBundleTargetDataBase db)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // OldSpec rules out the str 8 header, so a 40-byte string is written with a 16-bit length
        // instead.
        var w = new MessagePackWriter(buffer) { OldSpec = true };
        w.WriteMapHeader(2);
        w.Write("buildTarget"); WriteString(ref w, db.buildTarget);
        w.Write("lstAssetBundleInfo");
        var list = db.lstAssetBundleInfo;
        // The header announces four pairs, and four must follow (_items, _size, _version,
        // _syncRoot); a wrong count would make a reader take later keys for something else.
        w.WriteMapHeader(4);
        w.Write("_items");
        // The array is written at the list's capacity, unused slots as nil: 3 records in a list of
        // capacity 4 give a header of 4, three maps and one nil. Equal lists with different
        // capacities therefore pack to different bytes.
        int capacity = Math.Max(list.Capacity, list.Count);
        w.WriteArrayHeader(capacity);
        foreach (var r in list) WriteRecord(ref w, r);
        for (int i = list.Count; i < capacity; i++) w.WriteNil();
        w.Write("_size"); WriteInt(ref w, list.Count);
        // The count stands in for the list's change counter, which List does not expose; ReadList
        // skips this key.
        w.Write("_version"); WriteInt(ref w, list.Count);
        w.Write("_syncRoot"); w.WriteNil();
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteRecord(ref MessagePackWriter w, AssetBundleInfo r)
    {
        // Nine pairs must follow. The bundle is written as nil, so a loaded bundle is not stored,
        // and ReadRecord skips that key.
        w.WriteMapHeader(9);
        w.Write("assetBundleName"); WriteString(ref w, r.assetBundleName);
        w.Write("hashAssetBundle"); WriteString(ref w, r.hashAssetBundle);
        w.Write("hashAssetsContent"); WriteString(ref w, r.hashAssetsContent);
        w.Write("version"); WriteInt(ref w, r.version);
        w.Write("size"); WriteInt(ref w, r.size);
        w.Write("extension"); WriteString(ref w, r.extension);
        w.Write("bundle"); w.WriteNil();
        // The enum is written as an object with its underlying field value__, so state 2 becomes
        // the map {"value__": 2}.
        w.Write("state"); w.WriteMapHeader(1); w.Write("value__"); WriteInt(ref w, (int)r.state);
        w.Write("downloadProgress"); w.Write(r.downloadProgress);
    }

    private static void WriteString(ref MessagePackWriter w, string? s)
    {
        if (s is null) w.WriteNil();
        else w.Write(s);
    }

    /// <summary>The smallest signed form: fixint, negative fixint, then int 8/16/32/64 (never the unsigned forms).</summary>
    internal static void WriteInt(ref MessagePackWriter w, long v)
    {
        // Tests run from narrow to wide, so the first match is the shortest form. Write(int) gives
        // a one-byte fixint in these first two ranges; beyond 127 it would pick an unsigned form,
        // hence the explicit signed calls. 200 does not fit sbyte and goes out as int 16, while
        // -100 goes out as int 8.
        if (v >= 0 && v <= 127) w.Write((int)v);
        else if (v >= -32 && v < 0) w.Write((int)v);
        else if (v >= sbyte.MinValue && v <= sbyte.MaxValue) w.WriteInt8((sbyte)v);
        else if (v >= short.MinValue && v <= short.MaxValue) w.WriteInt16((short)v);
        else if (v >= int.MinValue && v <= int.MaxValue) w.WriteInt32((int)v);
        else w.WriteInt64(v);
    }

    /// <summary>The database in <paramref name="bytes"/>; null for empty data. Malformed data throws <see cref="FormatException"/>.</summary>
    public static AssetBundleTargetDataBase? Unpack(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return null;
        try
        {
            var r = new MessagePackReader(new ReadOnlySequence<byte>(bytes));
            // A packed nil counts as no database, the same as empty input.
            if (r.TryReadNil()) return null;
            var db = new AssetBundleTargetDataBase();
            bool hasList = false;
            int n = r.ReadMapHeader();
            for (int i = 0; i < n; i++)
            {
                var key = r.ReadString();
                switch (key)
                {
                    case "buildTarget": db.buildTarget = ReadNullableString(ref r); break;
                    case "lstAssetBundleInfo": db.lstAssetBundleInfo = ReadList(ref r); hasList = true; break;
                    // The value must be consumed even when unused, or the next ReadString would
                    // start on it instead of on a key.
                    default: r.Skip(); break;
                }
            }
            // A document that decodes but lacks the record list is not a database: taking it as "no bundles" would
            // delete every stored bundle.
            if (!hasList) throw new FormatException("not a packed version database: it has no record list");
            return db;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or InvalidOperationException or OverflowException)
        {
            // Decoder failures become FormatException, so callers have one type to catch. The
            // FormatExceptions thrown above and in ReadList do not match the filter and pass
            // through unchanged.
            throw new FormatException("not a packed version database: " + e.Message, e);
        }
    }

    private static List<AssetBundleInfo> ReadList(ref MessagePackReader r)
    {
        var list = new List<AssetBundleInfo>();
        if (r.TryReadNil()) throw new FormatException("not a packed version database: the record list is nil");
        // -1 means that no _size was seen; the records are then all kept.
        int size = -1;
        bool hasItems = false;
        int n = r.ReadMapHeader();
        for (int i = 0; i < n; i++)
        {
            switch (r.ReadString())
            {
                case "_items":
                    if (r.TryReadNil()) throw new FormatException("not a packed version database: the record array is nil");
                    hasItems = true;
                    int count = r.ReadArrayHeader();
                    for (int k = 0; k < count; k++)
                    {
                        // Nil slots are the spare capacity that Pack writes, not records.
                        if (r.TryReadNil()) continue;
                        list.Add(ReadRecord(ref r));
                    }
                    break;
                case "_size": size = r.ReadInt32(); break;
                default: r.Skip(); break;
            }
        }
        if (!hasItems) throw new FormatException("not a packed version database: the record list has no items");
        // Trimming waits until the map is read, because _size may come before or after _items.
        // With 3 records and _size 2 the last one is dropped; a _size above the record count
        // changes nothing.
        if (size >= 0 && size < list.Count) list.RemoveRange(size, list.Count - size);
        return list;
    }

    private static AssetBundleInfo ReadRecord(ref MessagePackReader r)
    {
        // Missing keys leave zero values (null text, 0, state Available).
        var info = new AssetBundleInfo { assetBundleName = null!, hashAssetBundle = null!, hashAssetsContent = null!, extension = null!, state = AssetBundleState.Available };
        int n = r.ReadMapHeader();
        for (int i = 0; i < n; i++)
        {
            switch (r.ReadString())
            {
                case "assetBundleName": info.assetBundleName = ReadNullableString(ref r)!; break;
                case "hashAssetBundle": info.hashAssetBundle = ReadNullableString(ref r)!; break;
                case "hashAssetsContent": info.hashAssetsContent = ReadNullableString(ref r)!; break;
                case "version": info.version = r.ReadInt32(); break;
                case "size": info.size = r.ReadInt64(); break;
                case "extension": info.extension = ReadNullableString(ref r)!; break;
                case "state":
                    // Accepts both the wrapped form {"value__": 2} that WriteRecord produces and a
                    // bare integer 2.
                    if (r.NextMessagePackType == MessagePackType.Map)
                    {
                        int m = r.ReadMapHeader();
                        for (int j = 0; j < m; j++)
                        {
                            if (r.ReadString() == "value__") info.state = (AssetBundleState)r.ReadInt32();
                            else r.Skip();
                        }
                    }
                    else info.state = (AssetBundleState)r.ReadInt32();
                    break;
                case "downloadProgress": info.downloadProgress = r.ReadSingle(); break;
                default: r.Skip(); break;
            }
        }
        return info;
    }

    /// <summary>
    /// TryReadNil moves the reader on only if a nil is next, so otherwise ReadString still finds
    /// its value untouched.
    /// </summary>
    private static string? ReadNullableString(ref MessagePackReader r) => r.TryReadNil() ? null : r.ReadString();
}
