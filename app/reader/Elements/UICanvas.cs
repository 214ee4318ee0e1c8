/*
 * Forms the branches of the element tree. Build creates a canvas and AddChildNodesUIElements fills
 * its UIElements in document order, calling Build again for nested canvases. The other methods
 * walk that list recursively: to flatten it, search it, set drawing order, refresh renderers or
 * deliver events. The order of UIElements therefore decides which element is drawn on top, which
 * name is found first and who hears an event first.
 */
using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>An element that holds elements: builds them from its XML children, passes page events down, finds them by name.</summary>
    public class UICanvas : UIElement
    {
        public readonly List<UIElement> UIElements = new();

        public static UICanvas Build(XmlNode node, UIRect? parentRect)
        {
            // The canvas has to exist before its children, because each child is built with it as
            // parent.
            var canvas = Create<UICanvas>(node, parentRect);
            AddChildNodesUIElements(node, canvas);
            return canvas;
        }

        /// <summary>Builds every child element of <paramref name="node"/> into <paramref name="canvas"/>.</summary>
        public static void AddChildNodesUIElements(XmlNode node, UICanvas canvas)
        {
            foreach (XmlNode child in node.ChildNodes)
            {
                // Skips text, whitespace and comments between the elements.
                if (child.NodeType != XmlNodeType.Element) continue;
                // The names are matched in lower case only, so the document must be loaded through
                // LoadLowerCase or already be written that way. An unknown name gives null and is
                // passed over without a log entry.
                UIElement? built = child.Name switch
                {
                    "sb2canvas" or "controltemplate" => Build(child, canvas),
                    "grid" => UIGrid.Build(child, canvas),
                    "sb2image" or "image" => Image.Build(child, canvas),
                    "sb2animatedimage" => AnimatedImage.Build(child, canvas),
                    "sb2button" or "button" => UIButton.Build(child, canvas),
                    "sb2textblock" => TextBlock.Build(child, canvas),
                    "sb2votextblock" => VOTextBlock.Build(child, canvas),
                    "sb2localizedelementwrapper" => BuildLocalized(child, canvas),
                    _ => null,
                };
                // Story pages and resources act on the page or the book and add nothing to
                // UIElements. A button looks up its style while it is being built, so resources
                // have to stand before the buttons that use them.
                if (built is not null) canvas.UIElements.Add(built);
                else if (child.Name == "sb2storypage") canvas.OwnPage()?.BuildStoryPage(child);
                else if (child.Name == "element.resources") canvas.OwnBook()?.MergeResources(child);
            }
        }

        /// <summary>The canvas of a localised document, or none (logged) when it cannot be had.</summary>
        public static UICanvas? BuildLocalized(XmlNode wrapperNode, UIRect? parentRect)
        {
            var source = wrapperNode.Attr("source");
            if (source is null)
            {
                Log.Error((wrapperNode.Attr("name") ?? wrapperNode.Name) + ": No valid source attribute found!!!");
                return null;
            }
            var path = Localization.Localize(source);
            var text = ResourceLoader.LoadTextAsset(path);
            if (text is null) { Log.Error(path + ": No such file found!!!"); return null; }
            // Without a resolver the parser fetches no external DTD or entity named in the text.
            var doc = new XmlDocument { XmlResolver = null };
            Log.Info("LoadLowerCase");
            try { doc.LoadLowerCase(text.Text); }
            catch (XmlException e) { Log.Error(path + ": " + e.Message); return null; }
            Log.Info("LoadLowerCase - Successfull");
            // The document's root itself must be sb2canvas; one nested deeper does not count.
            if (doc.SelectSingleNode("/sb2canvas") is not { } root)
            {
                Log.Error(path + ": This Localized element wrapper has no canvas node!!!");
                return null;
            }
            return Build(root, parentRect);
        }

        /// <summary>Every element below, depth first: each canvas child followed by its own elements.</summary>
        public void FillListOfUIElements(List<UIElement> list)
        {
            foreach (var e in UIElements)
            {
                // Adding a canvas before its contents matters to a search from the end of the
                // list, as in InputManager.GetHitUIElement: it meets the children before the
                // canvas behind them.
                list.Add(e);
                if (e is UICanvas c) c.FillListOfUIElements(list);
            }
        }

        /// <summary>
        /// Compares the elements below this canvas, not the canvas itself, and returns the first
        /// match or null. With a canvas A holding X, followed by a sibling X, a deep search returns
        /// the X inside A and a shallow one the sibling.
        /// </summary>
        public UIElement? GetUIElement(string name, bool deep)
        {
            foreach (var e in UIElements)
            {
                if (e.Name == name) return e;
                if (deep && e is UICanvas c && c.GetUIElement(name, true) is { } found) return found;
            }
            return null;
        }

        /// <summary>Draws this canvas and everything in it in front of everything built so far.</summary>
        public void PutRenderersToFront()
        {
            // The counter rises before each use, so later siblings land in front: from 10, the
            // canvas gets 11 and two plain children 12 and 13.
            OrderInLayer++;
            SortingOrder = OrderInLayer;
            foreach (var e in UIElements)
            {
                if (e is UICanvas c) c.PutRenderersToFront();
                else { OrderInLayer++; e.SortingOrder = OrderInLayer; }
            }
        }

        public override void UpdateRenderersStateInHierarchy()
        {
            base.UpdateRenderersStateInHierarchy();
            // An Image sets Renderer.Enabled in its own override, so a change of visibility here
            // must be passed down to take effect there.
            foreach (var e in UIElements) e.UpdateRenderersStateInHierarchy();
        }

        /// <summary>
        /// Delivers an event to this canvas first, then to its children in order. A child canvas
        /// gets canvasBroadcast instead of elementEvent, because that call raises the event on the
        /// child itself; doing both would raise it twice.
        /// </summary>
        private void Broadcast(Action<UIElement> elementEvent, Action<UICanvas> canvasBroadcast)
        {
            elementEvent(this);
            // Loops over a copy, so a handler may add or remove elements without breaking the
            // loop. Elements added meanwhile miss this event, and removed ones still get it.
            foreach (var e in UIElements.ToArray())
                if (e is UICanvas c) canvasBroadcast(c); else elementEvent(e);
        }

        /// <summary>
        /// In each of these methods the second lambda must call the method it stands in, or nested
        /// canvases would receive a different event from the one raised here.
        /// </summary>
        public void BroadcastSignal(string signal) => Broadcast(e => e.OnSignal(signal), c => c.BroadcastSignal(signal));
        public void BroadcastStoryPageBegin() => Broadcast(e => e.OnBeginPage(), c => c.BroadcastStoryPageBegin());
        public void BroadcastStoryPageFadeIn() => Broadcast(e => e.OnBeginPageFadeIn(), c => c.BroadcastStoryPageFadeIn());
        public void BroadcastStoryPageFadeOut() => Broadcast(e => e.OnBeginPageFadeOut(), c => c.BroadcastStoryPageFadeOut());
        public void BroadcastStoryScreenBegin(StoryScreen s) => Broadcast(e => e.OnBeginScreen(s), c => c.BroadcastStoryScreenBegin(s));
        public void BroadcastStoryScreenTransition(StoryScreen from, StoryScreen to) => Broadcast(e => e.OnScreenTransition(from, to), c => c.BroadcastStoryScreenTransition(from, to));
        public void BroadcastStoryScreenFadeInBegin(StoryScreen s) => Broadcast(e => e.OnBeginScreenFadeIn(s), c => c.BroadcastStoryScreenFadeInBegin(s));
        public void BroadcastStoryScreenFadeOutBegin(StoryScreen s) => Broadcast(e => e.OnBeginScreenFadeOut(s), c => c.BroadcastStoryScreenFadeOutBegin(s));
        public void BroadcastVOComplete(StoryScreen s) => Broadcast(e => e.OnScreenVOComplete(s), c => c.BroadcastVOComplete(s));
        public void BroadcastKidPrompt(StoryScreen s) => Broadcast(e => e.OnKidPrompt(s), c => c.BroadcastKidPrompt(s));
    }
}
