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
