using System.Text;
using System.Xml;
using Tallowick.Book;
using Tallowick.Core;
using Tallowick.Linking;
using Tallowick.Reader;
using Velk.Core.Inventory;
using Wumblet.App.Reader;
using Wumblet.App.Rewards;
using Wumblet.App.Tests.Story;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using ItemType = Velk.Core.Inventory.InventoryDescriptor.ItemType;
using Wumblet.App.Startup;

namespace Wumblet.App.Tests.Fuzz;

/// <summary>
/// Damaged copies of what books, stories, the stored basket and launch links bring in from outside. Each loop checks
/// the reader's contract on what it accepts, not only that nothing escapes.
/// </summary>
public class BookAndStoryFuzzTests
{
    private const int Rounds = 1500;

    private const string Page = """
        <Sb2StoryPageAdorner>
          <Sb2StoryPage><Sb2StoryPage.Sb2StoryScreens><Sb2StoryScreen Name="A" Width="1024" Height="768"><Sb2Canvas/></Sb2StoryScreen></Sb2StoryPage.Sb2StoryScreens>
            <Sb2Canvas Width="1024" Height="768">
              <Sb2Image Name="Kite" Source="pics/kite.png" Width="100" Height="80" Canvas.Left="10" Canvas.Top="20">
                <Sb2Image.Triggers><Sb2Trigger Type="OnTouch"><Sb2Behavior Type="Rock" Angle="10" Duration="0:01" Repeat="Forward,0"/></Sb2Trigger></Sb2Image.Triggers>
              </Sb2Image>
              <Sb2TextBlock Name="Words" FontSize="30">The kite flies <Sb2LineBreak/> high</Sb2TextBlock>
            </Sb2Canvas>
          </Sb2StoryPage>
        </Sb2StoryPageAdorner>
        """;

    private static int Depth(XmlNode n)
    {
        int deepest = 0;
        var stack = new Stack<(XmlNode node, int depth)>();
        stack.Push((n, 0));
        while (stack.Count > 0)
        {
            var (node, d) = stack.Pop();
            deepest = Math.Max(deepest, d);
            foreach (XmlNode c in node.ChildNodes) if (c.NodeType == XmlNodeType.Element) stack.Push((c, d + 1));
        }
        return deepest;
    }

    [Fact]
    public void Book_pages()
    {
        using var app = new AppTestHost();
        var good = new XmlDocument();
        good.LoadLowerCase(Page);
        Assert.NotNull(good.SelectSingleNode("//sb2image[@name='Kite']"));
        var m = new Mutator(1601);
        foreach (var text in m.Variants(Page, Rounds))
        {
            var doc = new XmlDocument();
            try { doc.LoadLowerCase(text); }
            catch (XmlException) { continue; }
            // What is accepted is lower-cased, within the depth and attribute bounds, and free of DTDs.
            Assert.Null(doc.DocumentType);
            Assert.True(Depth(doc.DocumentElement!) < XmlNodeExtensions.MaxElementDepth);
            foreach (XmlElement e in doc.SelectNodes("//*")!)
            {
                Assert.Equal(e.Name.ToLowerInvariant(), e.Name);
                Assert.InRange(e.Attributes.Count, 0, XmlNodeExtensions.MaxAttributesPerElement);
            }
            // The page builds or is refused with a logged error; a built page's motions always yield.
            if (doc.SelectSingleNode("//sb2storypage") is not XmlElement pageNode) continue;
            var go = new GameObject("page");
            try
            {
                var page = go.AddComponent<StoryPageBuilder>();
                page.BuildStoryPage(pageNode);
                StoryPageBuilder.PrepareBehaviors();
                foreach (var b in go.GetComponentsInChildren<MotionBehavior>(includeInactive: true))
                    Assert.True(b.Duration > 0f && float.IsFinite(b.Duration), "a motion that cannot yield");
            }
            finally { GameObject.DestroyImmediate(go); }
        }
    }

    private static string PairsPage(params (string pair, string front, string back)[] cards)
    {
        var sb = new StringBuilder("<Sb2StoryPageAdorner><Sb2StoryPage><Sb2StoryPage.Sb2StoryScreens><Sb2StoryScreen Name=\"Board\" Width=\"1024\" Height=\"768\"><Sb2Canvas/></Sb2StoryScreen></Sb2StoryPage.Sb2StoryScreens>\n<Sb2Canvas Width=\"1024\" Height=\"768\">\n");
        for (int i = 0; i < cards.Length; i++)
        {
            var (pair, front, back) = cards[i];
            sb.Append("<Sb2Image Name=\"Front").Append(i).Append("\" Source=\"cards/").Append(pair).Append(".png\" Width=\"190\" Height=\"190\" Visibility=\"Collapsed\"/>\n");
            sb.Append("<Sb2Image Name=\"Back").Append(i).Append("\" Source=\"cards/back.png\" Width=\"190\" Height=\"190\"><Sb2Image.Triggers><Sb2Trigger Type=\"OnTouch\">");
            sb.Append("<Sb2Behavior Type=\"PairsCard\" Pair=\"").Append(pair).Append("\" Front=\"").Append(front.Replace("#", i.ToString(System.Globalization.CultureInfo.InvariantCulture)))
              .Append("\" Back=\"").Append(back.Replace("#", i.ToString(System.Globalization.CultureInfo.InvariantCulture))).Append("\"/></Sb2Trigger></Sb2Image.Triggers></Sb2Image>\n");
        }
        return sb.Append("</Sb2Canvas></Sb2StoryPage></Sb2StoryPageAdorner>").ToString();
    }

    private static readonly (string, string, string)[] GoodPairs =
        { ("heart", "Front#", "Back#"), ("apple", "Front#", "Back#"), ("heart", "Front#", "Back#"), ("apple", "Front#", "Back#") };

    /// <summary>
    /// Builds a pairs page and checks the board's contract. Refused: a card without its pair, front or back, a card whose
    /// front or back is no element of the page (or both one element), the cards of a pair that has not exactly two,
    /// whole pairs past the card bound; each refusal is logged. Kept: every other card, playing. Always, after a read:
    /// every kept pair has exactly two cards with their own front and back, a touch on a refused card turns nothing,
    /// and turning each kept pair ends the board with "PairsComplete" once. Returns the cards kept, or -1 when refused whole.
    /// </summary>
    private static int CheckPairsBoard(AppTestHost app, string text) => CheckPairsBoard(app, text, out _);

    private static int CheckPairsBoard(AppTestHost app, string text, out int refused)
    {
        refused = 0;
        var doc = new XmlDocument();
        try { doc.LoadLowerCase(text); }
        catch (XmlException) { return -1; }
        if (doc.SelectSingleNode("//sb2storypage") is not XmlElement pageNode) return -1;
        var go = new GameObject("page");
        try
        {
            int logged = app.Logs.Count("PairsBoard - the card");
            var page = go.AddComponent<StoryPageBuilder>();
            page.BuildStoryPage(pageNode);
            StoryPageBuilder.PrepareBehaviors();
            // The page's elements hang under its canvas, not under the page's own object.
            var named = page.MainCanvas is { } canvas ? canvas.GameObject.GetComponentsInChildren<PairsCard>(includeInactive: true) : Array.Empty<PairsCard>();
            if (named.Length == 0) return 0;
            var board = go.GetComponent<PairsBoard>();
            if (board is null)
            {
                // No card registered: each was refused as it was read, for a missing pair, front or back.
                Assert.All(named, c => Assert.True(c.Pair.Length == 0 || c.Front.Length == 0 || c.Back.Length == 0));
                return 0;
            }
            var kept = board.Cards.ToList();
            Assert.InRange(kept.Count, 0, PairsBoard.MaxCards);
            foreach (var c in kept)
            {
                Assert.False(string.IsNullOrEmpty(c.Pair) || string.IsNullOrEmpty(c.Front) || string.IsNullOrEmpty(c.Back));
                Assert.NotEqual(c.Front, c.Back);
                Assert.NotNull(page.GetUIElement(c.Front));
                Assert.NotNull(page.GetUIElement(c.Back));
            }
            Assert.All(kept.GroupBy(c => c.Pair, StringComparer.Ordinal), g => Assert.Equal(2, g.Count()));
            // Every card the page named plays, was refused with a logged line, or lacked a name as it was read.
            Assert.All(named, c => Assert.True(kept.Contains(c) || board.Refused.Contains(c) || c.Pair.Length == 0 || c.Front.Length == 0 || c.Back.Length == 0));
            Assert.Equal(board.Refused.Count, app.Logs.Count("PairsBoard - the card") - logged);
            refused = board.Refused.Count;
            foreach (var c in board.Refused) board.Turn(c);
            Assert.Equal(0, board.Turns);
            int complete = app.Logs.Count("PairsBoard - PairsComplete");
            foreach (var g in kept.GroupBy(c => c.Pair, StringComparer.Ordinal))
                foreach (var c in g) board.Turn(c);
            Assert.Equal(kept.Count > 0, board.IsComplete);
            Assert.Equal(kept.Count > 0 ? complete + 1 : complete, app.Logs.Count("PairsBoard - PairsComplete"));
            return kept.Count;
        }
        finally
        {
            if (go.GetComponent<StoryPageBuilder>()?.MainCanvas is { } canvas) GameObject.DestroyImmediate(canvas.GameObject);
            GameObject.DestroyImmediate(go);
        }
    }

    [Fact]
    public void Pairs_pages()
    {
        using var app = new AppTestHost();
        var manyPairs = Enumerable.Range(0, 40).SelectMany(i => new[] { ("p" + i, "Front#", "Back#"), ("p" + i, "Front#", "Back#") }).ToArray();
        foreach (var (what, cards, kept) in new (string, (string, string, string)[], int)[]
        {
            ("two pairs", GoodPairs, 4),
            ("a lone card", GoodPairs.Append(("pear", "Front#", "Back#")).ToArray(), 4),
            ("a pair of three cards", GoodPairs.Append(("apple", "Front#", "Back#")).ToArray(), 2),
            ("a front that is no element", new[] { GoodPairs[0], GoodPairs[1], ("heart", "Nowhere", "Back#"), GoodPairs[3] }, 2),
            ("front and back one element", new[] { GoodPairs[0], ("apple", "Back#", "Back#"), GoodPairs[2], GoodPairs[3] }, 2),
            ("a card without its pair name", new[] { GoodPairs[0], ("", "Front#", "Back#"), GoodPairs[2], GoodPairs[3] }, 2),
            ("80 cards", manyPairs, PairsBoard.MaxCards),
        })
            { int got = CheckPairsBoard(app, PairsPage(cards)); Assert.True(kept == got, what + ": " + kept + " cards kept expected, " + got + " kept; " + string.Join(" | ", app.Logs.Messages.Where(l => l.Contains("Pairs") || l.Contains("rror")).TakeLast(6))); }

        var m = new Mutator(1605);
        int played = 0, withRefusals = 0;
        foreach (var text in m.Variants(PairsPage(GoodPairs), Rounds))
        {
            if (CheckPairsBoard(app, text, out int refused) > 0) played++;
            if (refused > 0) withRefusals++;
        }
        // The damaged pages reach the board, and some of them with cards it refuses.
        Assert.True(played > Rounds / 20 && withRefusals > 10, played + " damaged pages kept a board, " + withRefusals + " with refused cards");
    }

    [Fact]
    public void Story_files()
    {
        using var app = new AppTestHost();
        var seed = StoryTestKit.OneActor();
        Assert.NotNull(StoryScene.Create(StoryScene.Parse(seed)));
        var m = new Mutator(1602);
        int built = 0;
        foreach (var text in m.Variants(seed, Rounds))
        {
            StorySceneData data;
            try { data = StoryScene.Parse(text); }
            catch (Exception e) when (e is StorySceneException or System.Text.Json.JsonException) { continue; }
            Assert.InRange(data.Actors.Count, 0, StorySceneBounds.MaxActors);
            Assert.InRange(data.Events.Count, 0, StorySceneBounds.MaxEvents);
            int before = GameObject.FindAllInScenes<Actor>(true).Count();
            try { var scene = StoryScene.Create(data); built++; GameObject.DestroyImmediate(scene.GameObject); }
            catch (StorySceneException)
            {
                // A refused story leaves nothing behind.
                Assert.Equal(before, GameObject.FindAllInScenes<Actor>(true).Count());
            }
        }
        Assert.True(built > 0);
    }

    [Fact]
    public void Stored_baskets()
    {
        var list = new BasketList();
        foreach (var t in new[] { ItemType.SpecialDuck, ItemType.FruitApple, ItemType.FruitPear }) list.Add(t);
        var seed = BasketRecord.Write(list);
        Assert.Equal(list.Items(), BasketRecord.Read(seed).Items());
        var m = new Mutator(1603);
        foreach (var bytes in m.Variants(seed, Rounds * 2))
        {
            BasketList back;
            try { back = BasketRecord.Read(bytes); }
            catch (InvalidDataException) { continue; }
            // What is accepted is a list within its bounds that writes and reads back the same.
            Assert.InRange(back.Capacity, back.Count, BasketRecord.MaxSlots);
            Assert.Equal(back.Items(), BasketRecord.Read(BasketRecord.Write(back)).Items());
        }
    }

    [Fact]
    public void Launch_links()
    {
        using var app = new AppTestHost();
        app.Boot();
        app.Step(3);
        var seeds = new[] { "wumblet://opengatedurl/https%3A%2F%2Fexample.org%2Fbooks", "wumblet://showproduct/com.example.app", "wumblet://puzzlessubmenu/2" };
        var m = new Mutator(1604);
        int linesBefore = app.Logs.Lines.Count;
        int opened;
        lock (Application.OpenedUrls) opened = Application.OpenedUrls.Count;
        for (int i = 0; i < Rounds / 3; i++)
        {
            var link = m.Mutate(seeds[i % seeds.Length]);
            LinkCommands.Handle(link);
            app.Step();
            // No link opens an address without the parental gate, and no link reaches a scene the app does not have.
            lock (Application.OpenedUrls) Assert.Equal(opened, Application.OpenedUrls.Count);
            Assert.True(app.Runtime.Scenes.Contains(app.Runtime.Scenes.ActiveScene.Name));
        }
        // Link text never writes a log line of its own.
        Assert.DoesNotContain(app.Logs.Lines.Skip(linesBefore), l => l.message.Contains('\n') || l.message.Contains('\r'));
    }
}
