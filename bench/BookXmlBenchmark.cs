using System.Diagnostics;
using System.Text;
using System.Xml;
using Tallowick.Reader;

namespace Wumblet.Bench;

/// <summary>
/// The reader's XML loader on hostile and heavy pages: an element with 100,000 attributes (refused from its count),
/// one with the largest allowed number of attributes, and a page of 4,000 elements; milliseconds per load.
/// </summary>
public static class BookXmlBenchmark
{
    public static void Run()
    {
        static string Attributes(int n)
        {
            var sb = new StringBuilder("<Image");
            for (int i = 0; i < n; i++) sb.Append(" A").Append(i).Append("=\"").Append(i).Append('"');
            return sb.Append("/>").ToString();
        }
        var page = new StringBuilder("<Sb2StoryPageAdorner>");
        for (int i = 0; i < 4000; i++) page.Append("<Sb2Image Name=\"I").Append(i).Append("\" Width=\"10\" Height=\"10\"/>");
        page.Append("</Sb2StoryPageAdorner>");
        Measure("100,000 attributes on one element (refused)", Attributes(100_000), 5);
        Measure(XmlNodeExtensions.MaxAttributesPerElement + " attributes on one element", Attributes(XmlNodeExtensions.MaxAttributesPerElement), 50);
        Measure("a page of 4,000 elements", page.ToString(), 20);
    }

    private static void Measure(string what, string xml, int runs)
    {
        var times = new List<double>();
        for (int i = 0; i <= runs; i++)
        {
            var sw = Stopwatch.StartNew();
            try { new XmlDocument().LoadLowerCase(xml); }
            catch (XmlException) { }
            if (i > 0) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"  {what}: median {times[times.Count / 2]:0.00} ms (min {times[0]:0.00}, max {times[^1]:0.00})");
    }
}
