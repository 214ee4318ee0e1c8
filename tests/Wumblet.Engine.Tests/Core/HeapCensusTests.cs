using System.Runtime.CompilerServices;

namespace Wumblet.Engine.Tests.Core;

/// <summary>The heap census charges arrays and strings to the object that holds them, through collections and tables.</summary>
public class HeapCensusTests
{
    private sealed class Page { public byte[] Pixels = new byte[5000]; }
    private sealed class Clip { public float[] Samples = new float[10_000]; }
    private sealed class Holder
    {
        public Clip Clip = new();
        public List<Page> Pages = new() { new Page(), new Page() };
        public Dictionary<string, float[]> Cache = new() { ["a"] = new float[250] };
        public ConditionalWeakTable<object, float[]> Table = new();
        public float[]? Same;
    }

    [Fact]
    public void Arrays_count_once_for_their_nearest_owner()
    {
        var holder = new Holder();
        var key = new object();
        holder.Table.Add(key, new float[500]);
        holder.Same = holder.Clip.Samples;

        var census = HeapCensus.Take(new object[] { holder, key }, Array.Empty<System.Reflection.Assembly>());
        var owners = census.Largest(100).ToDictionary(o => o.Owner, o => o.Bytes);

        // An array reached by two paths counts once, for the first holder found.
        Assert.Equal(40_000, owners.GetValueOrDefault("Clip.Samples") + owners.GetValueOrDefault("Holder.Same"));
        Assert.Equal(2 * 5000, owners["Page.Pixels"]);
        // A dictionary's and a table's storage and values belong to the field that holds the collection.
        Assert.InRange(owners["Holder.Cache"], 1000, 1200);
        Assert.InRange(owners["Holder.Table"], 2000, 2400);
        Assert.InRange(census.Bytes, 40_000 + 10_000 + 1000 + 2000, 54_000);
    }
}
