/*
 * Probes the size limits of the template reader and the catalogue parser with generated JSON. The
 * two report differently: TemplateFormat.Read logs an error and returns null, while
 * ContentCatalog.Parse throws a FormatException. The node and label limits are also tried at their
 * exact value, so a limit that is off by one fails the test.
 */
using System.Text;
using Wumblet.App.Content;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Content;

/// <summary>Templates and catalogues past what real content needs are refused with the field and its limit, before anything is built.</summary>
public class ContentBoundsTests
{
    private sealed class NoAssets : IAssetResolver
    {
        /// <summary>
        /// The templates here refer to no assets, so resolving to null cannot be the cause of a
        /// refusal.
        /// </summary>
        public EngineObject? Resolve(string path, Type type) => null;
    }

    private static string Children(int n) => "[" + string.Join(",", Enumerable.Repeat("{ \"name\": \"c\" }", n)) + "]";

    /// <summary>
    /// Each row pairs a text with its expected error. The root counts as an object too: 4096
    /// children and the root make 4097, one too many, which is why the accepted template has
    /// MaxNodes - 1 children.
    /// </summary>
    public static TheoryData<string, string> HostileTemplates => new()
    {
        { "{ \"root\": { \"name\": \"r\", \"children\": " + Children(TemplateFormat.MaxNodes) + " } }", "it holds more than 4096 objects, the limit" },
        { "{ \"root\": { \"name\": \"r\", \"components\": [" + string.Join(",", Enumerable.Repeat("{ \"$type\": \"Wumblet.Engine.BoxCollider\" }", 65)) + "] } }", "field 'components' holds 65 entries, the limit is 64" },
        { "{ \"root\": { \"name\": \"r\", \"components\": [ { \"$type\": \"Wumblet.App.Tests.Content.SampleComponent\", \"fields\": { \"steps\": { \"list\": [" + string.Join(",", Enumerable.Repeat("1", 5000)) + "] } } } ] } }", "field 'steps.list' holds 5000 entries, the limit is 4096" },
    };

    [Theory]
    [MemberData(nameof(HostileTemplates))]
    public void A_template_past_the_bounds_is_refused(string json, string error)
    {
        using var t = new ContentTestContext();
        Assert.Null(TemplateFormat.Read("assets/test/big.prefab", json, new NoAssets()));
        // The message must name the asset path as well as the field, so that the faulty template
        // can be found from the log.
        Assert.Contains(t.Logs.Lines, l => l.type == LogType.Error && l.message.Contains("'assets/test/big.prefab' is refused: " + error, StringComparison.Ordinal));
        // At the bound it reads.
        Assert.NotNull(TemplateFormat.Read("assets/test/ok.prefab", "{ \"root\": { \"name\": \"r\", \"children\": " + Children(TemplateFormat.MaxNodes - 1) + " } }", new NoAssets()));
    }

    [Fact]
    public void A_catalogue_entry_with_too_many_labels_is_refused()
    {
        // Sixty-four hex digits keep the file record acceptable, leaving the label count as the
        // only thing that varies.
        var hash = new string('a', 64);
        string Catalogue(int labels) => "{ \"format\": \"catalog/1\", \"files\": [ { \"name\": \"f.tpa\", \"size\": 1, \"hash\": \"" + hash + "\" } ], \"entries\": [ { \"key\": \"k\", \"labels\": ["
                                         + string.Join(",", Enumerable.Range(0, labels).Select(i => "\"l" + i + "\"")) + "], \"file\": \"f.tpa\", \"path\": \"p\" } ] }";
        // 32 labels are still accepted and 33 are not.
        Assert.Equal(32, ContentCatalog.Parse(Encoding.UTF8.GetBytes(Catalogue(32))).Entries[0].Labels.Count);
        var e = Assert.Throws<FormatException>(() => ContentCatalog.Parse(Encoding.UTF8.GetBytes(Catalogue(33))));
        Assert.Contains("field 'labels' of the entry 'k' holds 33 entries, the limit is 32", e.Message);
    }
}
