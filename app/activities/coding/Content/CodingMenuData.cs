/*
 * Reads the coding menu's JSON into typed pages, each with its level entries and the layouts that
 * give every menu element a position and a scale. Load fills a fresh instance page by page as it
 * walks the JSON. An instance it returns holds either all the authored pages or none, because a
 * failure caught half-way empties the list.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Velk.Coding.Menu;
using Wumblet.Engine;

namespace Wumblet.App.Activities.Coding
{
    /// <summary>The coding menu's pages as authored in "Data/Coding/CodingMenu.json": each page's level entries and layouts.</summary>
    public sealed class CodingMenuData
    {
        public const string DataPath = "Data/Coding/CodingMenu.json";

        public sealed record Entry(string Level, string Label, string Requires, string Title, string Color);

        public sealed record Page(List<Entry> Levels, List<MenuLayout> Layouts);

        public List<Page> Pages { get; } = new();

        /// <summary>The menu data of the app, or an empty menu with a logged error when the file is missing or broken.</summary>
        public static CodingMenuData Load()
        {
            var data = new CodingMenuData();
            var text = AppData.LoadText(DataPath);
            if (text is null)
            {
                Log.Error("CodingMenuData::Load - " + DataPath + " is missing");
                return data;
            }
            try
            {
                var root = JsonNode.Parse(text)!.AsObject();
                foreach (var p in root["pages"]!.AsArray())
                {
                    // Just "level" is required: a missing label, requirement or title becomes an
                    // empty string and a missing colour "SkyBlue". An entry without "level" throws
                    // on the null node, which the catch below turns into an empty menu.
                    var levels = p!["levels"]!.AsArray().Select(l => new Entry(
                        l!["level"]!.GetValue<string>(), l["label"]?.GetValue<string>() ?? "", l["requires"]?.GetValue<string>() ?? "",
                        l["title"]?.GetValue<string>() ?? "", l["color"]?.GetValue<string>() ?? "SkyBlue")).ToList();
                    // A page without "layouts" gets an empty list, and an element without "scale"
                    // keeps its full size of 1.
                    var layouts = (p["layouts"]?.AsArray() ?? new JsonArray()).Select(layout => new MenuLayout
                    {
                        menuElement = layout!.AsArray().Select(e => new PositionAndScale
                        {
                            Position = new Vector2(e!["position"]![0]!.GetValue<float>(), e["position"]![1]!.GetValue<float>()),
                            Scale = e["scale"]?.GetValue<float>() ?? 1f,
                        }).ToList(),
                    }).ToList();
                    data.Pages.Add(new Page(levels, layouts));
                }
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or NullReferenceException or InvalidOperationException or FormatException)
            {
                Log.Error("CodingMenuData::Load - " + DataPath + " is not a menu: " + Log.Escape(e.Message));
                // Pages read before the failure go too: if the third page is broken, the first two
                // are dropped with it.
                data.Pages.Clear();
            }
            return data;
        }
    }
}
