/*
 * Turns an XML node of a page into a drawable quad and wires up the triggers that react to page
 * events. UIRect.Create calls Initiate, which lays the element out, builds its mesh and takes the
 * next drawing order, and then AfterInitiate, which reads the trigger containers and fires the
 * constant triggers. AddTriggers and AddQueryTriggers attach triggers to the element's scene
 * object and pass their behaviour and setter nodes to AddBehaviour. When something happens, the
 * On… methods raise an event for subscribers first and then run the triggers of the matching list;
 * a touch also climbs to the parent element.
 */
using System.Numerics;
using System.Xml;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Reader;
using Wumblet.App.Core;

namespace Tallowick.Reader
{
    /// <summary>A drawable reader element: a textured quad with a drawing order, and the element events of the page.</summary>
    public class UIElement : UIRect
    {
        /// <summary>
        /// A class rather than a bare int, so that the getter and the setter of OrderInLayer reach
        /// the same stored object and a write is seen by the next read.
        /// </summary>
        private sealed class OrderCounter { public int Value; }

        /// <summary>The drawing-order counter shared by all elements of the page being built.</summary>
        public static int OrderInLayer
        {
            // The counter belongs to the current runtime context and is created at zero on first
            // use, so the first element built on a fresh counter gets order 1.
            get => AppRuntimeContext.Current.GetOrAdd(() => new OrderCounter()).Value;
            set => AppRuntimeContext.Current.GetOrAdd(() => new OrderCounter()).Value = value;
        }

        public StretchMode Stretch;
        public Vector2 AccelerometerFactor;
        public MeshRenderer? Renderer;
        /// <summary>
        /// Kept beside the renderer's own value so that the order can be set and read while
        /// Renderer is still null.
        /// </summary>
        protected int sortingOrder;
        /// <summary>
        /// Turns true only at the end of Initiate, when mesh, renderer and drawing order are in
        /// place.
        /// </summary>
        public bool initiated;

        /// <summary>Raised when the element is touched (before the touch goes on to its parent element).</summary>
        public event Action<UIElement, Vector2>? Touched;

        /// <summary>Raised for every element event of the page ("OnBeginPage", "OnBeginScreen"…), with the screen when it has one.</summary>
        public event Action<UIElement, string, StoryScreen?>? PageEvent;

        public int SortingOrder
        {
            get => sortingOrder;
            set { sortingOrder = value; if (Renderer is not null) Renderer.SortingOrder = value; }
        }

        public override void Initiate(XmlNode node, UIRect? parentRect)
        {
            // Must run first: it computes the Vertices that the mesh below is built from. It can
            // also call UpdateRenderersStateInHierarchy when the node has a visibility attribute,
            // and at that moment Renderer is still null, so an override has to cope with that.
            base.Initiate(node, parentRect);
            // The match is case-sensitive; a missing or unknown value means Fill.
            Stretch = node.Attr("stretch") switch { "None" => StretchMode.None, "Uniform" => StretchMode.Uniform, "UniformToFill" => StretchMode.UniformToFill, _ => StretchMode.Fill };
            // The magnitude attribute wins over the factor attribute. "0.5,0.2" gives (0.5, 0.2),
            // while a text without exactly two parts leaves the factor at zero.
            var acc = (node.Attr("accelerometermagnitude") ?? node.Attr("accelerometerfactor") ?? "0,0").Split(',');
            if (acc.Length == 2) AccelerometerFactor = new Vector2(Parsing.ParseFloat(acc[0], 0f), Parsing.ParseFloat(acc[1], 0f));
            GameObject.AddComponent<MeshFilter>().Mesh = BuildQuadMesh(Vertices);
            Renderer = GameObject.AddComponent<MeshRenderer>();
            // Starts switched off, and nothing in this class switches it on; showing the element
            // is left to code that works with the visibility state.
            Renderer.Enabled = false;
            // The counter moves before it is read, so each element takes a new number. A parent
            // must exist before its children are created, so it has the lower number as long as
            // the counter is not set back in between.
            OrderInLayer++;
            SortingOrder = OrderInLayer;
            initiated = true;
        }

        /// <summary>A quad over the corners, with texture coordinates mirrored by the flips.</summary>
        public Mesh BuildQuadMesh(Vector2[] corners)
        {
            // Flipping swaps texture coordinates and leaves the corners alone, so hit tests are
            // not affected. With FlipX the left corners get u = 1 and the right ones u = 0.
            float u0 = FlipX ? 1 : 0, u1 = FlipX ? 0 : 1;
            // The entries follow the corner order of UpdateVertices: bottom-left, top-left,
            // top-right, bottom-right. Changing one order without the other would turn or mirror
            // the picture.
            var uv = FlipY
                ? new[] { new Vector2(u0, 1), new Vector2(u0, 0), new Vector2(u1, 0), new Vector2(u1, 1) }
                : new[] { new Vector2(u0, 0), new Vector2(u0, 1), new Vector2(u1, 1), new Vector2(u1, 0) };
            var mesh = new Mesh { Name = "ReaderQuad" };
            // The corners are copied into a new array, so a later change to Vertices does not
            // alter a mesh that is already built.
            mesh.Vertices = corners.Select(c => new Vector3(c, 0f)).ToArray();
            mesh.SetUVs(0, uv);
            // Two triangles sharing the diagonal from top-left to bottom-right. Both wind the same
            // way, so they face the same side.
            mesh.Triangles = new[] { 0, 1, 3, 3, 1, 2 };
            return mesh;
        }

        /// <summary>The nearest canvas up the tree, stopping at a control template.</summary>
        public UICanvas? GetTopParentCanvasOrControlTemplate()
        {
            // Climbs past canvases on the way: only the element where the walk ends is tested, and
            // the result is null when that one is not a UICanvas. The walk ends at an element
            // without a UIElement parent or at one whose scene object is named "controltemplate".
            UIElement e = this;
            while (e.ParentUIRect is UIElement parent && e.GameObject.Name != "controltemplate") e = parent;
            return e as UICanvas;
        }

        // Triggers of this element, one list per kind, in reading order.
        public readonly List<Trigger> OnTouchTriggers = new();
        public readonly List<Trigger> OnSignalTriggers = new();
        public readonly List<Trigger> OnBeginPageFadeInTriggers = new();
        public readonly List<Trigger> OnBeginPageTriggers = new();
        public readonly List<Trigger> OnBeginPageFadeOutTriggers = new();
        public readonly List<Trigger> OnBeginScreenFadeInTriggers = new();
        public readonly List<Trigger> OnBeginScreenTriggers = new();
        public readonly List<Trigger> OnBeginScreenFadeOutTriggers = new();
        public readonly List<Trigger> OnScreenTransitionTriggers = new();
        public readonly List<Trigger> OnScreenVOCompleteTriggers = new();
        public readonly List<Trigger> OnKidPromptTriggers = new();
        /// <summary>
        /// Fired by Constant at the end of trigger set-up, not by a page event.
        /// </summary>
        public readonly List<Trigger> ConstantTriggers = new();
        /// <summary>
        /// The one list that is both fired and reverted, on press and on release.
        /// </summary>
        public readonly List<Trigger> IsPressedTriggers = new();
        /// <summary>
        /// Only filled here; no event method of this class fires it.
        /// </summary>
        public readonly List<Trigger> InactivityTriggers = new();
        /// <summary>
        /// Kept apart from the kinds above because these triggers depend on queries, and
        /// TriggerListOf does not know them.
        /// </summary>
        public readonly List<QueryTrigger> QueryTriggers = new();

        /// <summary>The list a trigger kind goes to; none for a kind no event fires.</summary>
        public List<Trigger>? TriggerListOf(string kind) => kind switch
        {
            "constant" => ConstantTriggers,
            "ontouch" => OnTouchTriggers,
            "ispressed" => IsPressedTriggers,
            "onsignal" => OnSignalTriggers,
            "onbeginpagefadein" => OnBeginPageFadeInTriggers,
            "onbeginpage" => OnBeginPageTriggers,
            "onbeginpagefadeout" => OnBeginPageFadeOutTriggers,
            "onbeginscreenfadein" => OnBeginScreenFadeInTriggers,
            "onbeginscreen" => OnBeginScreenTriggers,
            "onbeginscreenfadeout" => OnBeginScreenFadeOutTriggers,
            "onscreentransition" => OnScreenTransitionTriggers,
            "onscreenvocomplete" => OnScreenVOCompleteTriggers,
            "onkidprompt" => OnKidPromptTriggers,
            "inactivity" => InactivityTriggers,
            _ => null,
        };

        /// <summary>Reads every "&lt;element&gt;.triggers" container of the element, then fires its constant triggers.</summary>
        public void SetUpTriggers(XmlNode node)
        {
            // Only containers named after the element itself count: inside an "image" node that is
            // "image.triggers". Names are compared case-sensitively.
            foreach (XmlNode child in node.ChildNodes)
            {
                if (child.NodeType != XmlNodeType.Element || child.Name != node.Name + ".triggers") continue;
                AddTriggers(child);
                AddQueryTriggers(child);
            }
            // Has to come after the loop, so that a constant trigger fires with its behaviours
            // attached and with the element's other triggers already present. Calling this method
            // twice would add the triggers again and fire the constant ones again.
            Constant();
        }

        /// <summary>
        /// Create calls this after the whole Initiate chain, so a subclass has finished its own
        /// Initiate before a constant trigger can act on it.
        /// </summary>
        protected override void AfterInitiate(XmlNode node)
        {
            base.AfterInitiate(node);
            SetUpTriggers(node);
        }

        public void AddTriggers(XmlNode container)
        {
            // The "trigger" nodes are read before the "sb2trigger" nodes, whatever their order in
            // the container, and the lists are fired in that same order.
            foreach (var node in Children(container, "trigger").Concat(Children(container, "sb2trigger")))
            {
                // Lower-cased because TriggerListOf matches lower-case names. A node with neither
                // attribute is skipped without a message.
                var kind = (node.Attr("type") ?? node.Attr("property"))?.ToLowerInvariant();
                if (kind is null) continue;
                var trigger = kind == "inactivity" ? GameObject.AddComponent<InactivityTrigger>() : GameObject.AddComponent<Trigger>();
                trigger.Kind = kind;
                var page = this.OwnPage();
                trigger.Name = node.Attr("name") ?? "";
                // Named triggers are registered with the page even if their kind has no list, so
                // they can still be found by name.
                if (trigger.Name.Length > 0) page?.NamedTriggers.Add(trigger);
                if (node.Attr("startsactive") is { } active) trigger.IsActive = Parsing.ParseBool(active);
                // "repeat,3" sets the reset flag and the number 3; a second part that is not a
                // number gives 1. Without exactly two parts both fields keep their defaults.
                if (node.Attr("multitrigger") is { } multi && multi.Split(',') is { Length: 2 } parts)
                {
                    trigger.ResetMultiTrigger = parts[0].Trim().ToLowerInvariant() == "repeat";
                    trigger.MultiTrigger = Parsing.ParseInt(parts[1], 1);
                }
                trigger.Randomized = Parsing.ParseBool(node.Attr("randomized"));
                trigger.StoryScreenName = node.Attr("storyscreen") ?? "";
                // Screens are looked up now, while the triggers are read; without a page the
                // reference stays null and only the name is kept.
                trigger.StoryScreen = page?.GetStoryScreen(trigger.StoryScreenName);
                trigger.FromStoryScreenName = node.Attr("from") ?? "";
                trigger.FromStoryScreen = page?.GetStoryScreen(trigger.FromStoryScreenName);
                trigger.ToStoryScreenName = node.Attr("to") ?? "";
                trigger.ToStoryScreen = page?.GetStoryScreen(trigger.ToStoryScreenName);
                trigger.Signal = node.Attr("signal") ?? "";
                // An absent or empty time keeps the trigger's own default timeout.
                if (node.Attr("time") is { Length: > 0 } time) trigger.inactivityTimeout = Parsing.TimeStringToSeconds(time);
                // A missing or unknown direction becomes Both, which DirectionAllows lets through
                // whichever way the reader moves.
                trigger.Direction = (node.Attr("direction") ?? "").ToLowerInvariant() switch
                {
                    "forward" => DirectionType.Forward,
                    "reverse" => DirectionType.Reverse,
                    _ => DirectionType.Both,
                };
                // A trigger of an unknown kind still exists as a component with its behaviours,
                // but no event of this element fires it.
                TriggerListOf(kind)?.Add(trigger);
                AddBehaviours(node, trigger, "sb2behavior", "setter");
                // Sibling oncomplete nodes form a chain, not a set: with nodes A, B and C the
                // trigger leads to A, A to B and B to C. These followers have no kind and go into
                // no list, so they are reached only through OnCompleteTrigger.
                var previous = trigger;
                foreach (var done in Children(node, "sb2trigger.oncomplete"))
                {
                    var next = GameObject.AddComponent<Trigger>();
                    next.Randomized = Parsing.ParseBool(done.Attr("randomized"));
                    AddBehaviours(done, next, "sb2behavior");
                    previous.OnCompleteTrigger = next;
                    previous = next;
                }
            }
        }

        public void AddQueryTriggers(XmlNode container)
        {
            foreach (var node in Children(container, "querytrigger").Concat(Children(container, "multiquerytrigger")))
            {
                var trigger = GameObject.AddComponent<QueryTrigger>();
                var multi = node.Name == "multiquerytrigger";
                // A plain query trigger is its own single condition, so the node itself is passed
                // to AddQuery.
                var conditions = multi ? node.SelectNodes("multiquerytrigger.conditions/condition")!.Cast<XmlNode>() : new[] { node };
                var added = 0;
                // Conditions that AddQuery rejects are left out and the rest still count: two
                // valid ones out of three give added = 2 and the trigger is kept.
                foreach (var q in conditions) if (trigger.AddQuery(q) is not null) added++;
                // With no usable condition the component stays on the object but is disabled, gets
                // no setters and is not listed.
                if (added == 0)
                {
                    Log.Error(Name + ": Invalid queries in query trigger!!!");
                    trigger.Enabled = false;
                    continue;
                }
                var setters = multi ? node.SelectNodes("multiquerytrigger.setters/setter")!.Cast<XmlNode>() : Children(node, "setter");
                foreach (var setter in setters) AddBehaviour(setter, trigger);
                QueryTriggers.Add(trigger);
            }
        }

        private void AddBehaviours(XmlNode node, Trigger trigger, params string[] names)
        {
            foreach (var name in names)
                foreach (var b in Children(node, name)) AddBehaviour(b, trigger);
        }

        /// <summary>
        /// Direct children only, with an exact name match; text and comment nodes drop out. The
        /// array is a snapshot, so the caller does not walk the live node list.
        /// </summary>
        private static IEnumerable<XmlNode> Children(XmlNode node, string name) =>
            node.ChildNodes.Cast<XmlNode>().Where(c => c.NodeType == XmlNodeType.Element && c.Name == name).ToArray();

        /// <summary>The behaviour of a behaviour element, added to this element's object for the trigger; none for an unknown type.</summary>
        public Behavior? AddBehaviour(XmlNode node, Trigger? trigger = null)
        {
            // A setter node needs no type. Another node without one yields null here and ends up
            // creating nothing.
            var type = node.Attr("type") ?? (node.Name == "setter" ? "setter" : null);
            // The component goes on this element's own scene object, so behaviours of several
            // triggers sit side by side there and are told apart by ParentTrigger.
            Behavior? b = type?.ToLowerInvariant() switch
            {
                "activateelement" => GameObject.AddComponent<ActivateElement>(),
                "deactivateelement" => GameObject.AddComponent<DeactivateElement>(),
                "toggleelement" => GameObject.AddComponent<ToggleElement>(),
                "activatetrigger" => GameObject.AddComponent<ActivateTrigger>(),
                "deactivatetrigger" => GameObject.AddComponent<DeactivateTrigger>(),
                "toggletrigger" => GameObject.AddComponent<ToggleTrigger>(),
                "cycleelements" => GameObject.AddComponent<CycleElements>(),
                "setter" => GameObject.AddComponent<Setter>(),
                "sendsignal" => GameObject.AddComponent<SendSignal>(),
                "runcommand" => GameObject.AddComponent<RunCommand>(),
                "stopbehavior" => GameObject.AddComponent<StopBehavior>(),
                "playsound" => GameObject.AddComponent<PlaySound>(),
                "particleemitter" => GameObject.AddComponent<ReaderParticleEmitter>(),
                "fade" => GameObject.AddComponent<Fade>(),
                "rock" => GameObject.AddComponent<Rock>(),
                "wobble" => GameObject.AddComponent<Wobble>(),
                "bob" => GameObject.AddComponent<Bob>(),
                "pulse" => GameObject.AddComponent<Pulse>(),
                "spin" => GameObject.AddComponent<Spin>(),
                "scale" => GameObject.AddComponent<Scale>(),
                "translate" => GameObject.AddComponent<Translate>(),
                "pairscard" => GameObject.AddComponent<PairsCard>(),
                _ => null,
            };
            if (b is null) return null;
            // Both links are set before Initiate so that the behaviour can use its trigger and
            // element while reading its node. The trigger is null when the behaviour was added
            // without one.
            b.ParentTrigger = trigger;
            b.ParentReaderUIElement = this;
            b.Initiate(node);
            // UIRect.LateUpdate combines these entries every frame. From the first entry on,
            // whatever the behaviour's type, it rewrites the local position, rotation and scale.
            behaviorTransforms.Add(b.BehaviorTransform);
            trigger?.Behaviours.Add(b);
            return b;
        }

        /// <summary>Fires every constant trigger of the element, in order.</summary>
        public void Constant()
        {
            // Fires over a copy, as the other event methods do: a fired trigger may lead to a
            // change of the list, and changing a List during foreach throws. The count check
            // avoids copying an empty list.
            if (ConstantTriggers.Count > 0) foreach (var t in ConstantTriggers.ToArray()) t.Fire();
        }

        /// <summary>
        /// Without a book the direction counts as Forward, so a trigger marked Reverse does not
        /// fire then.
        /// </summary>
        private bool DirectionAllows(Trigger t) =>
            t.Direction == DirectionType.Both || t.Direction == (this.OwnBook()?.NavDirection ?? DirectionType.Forward);

        private void FireDirected(List<Trigger> list)
        {
            if (list.Count > 0) foreach (var t in list.ToArray()) if (DirectionAllows(t)) t.Fire();
        }

        /// <summary>
        /// Same filter as the overload above, but the screen goes along to the trigger.
        /// </summary>
        private void FireDirected(List<Trigger> list, StoryScreen screen)
        {
            if (list.Count > 0) foreach (var t in list.ToArray()) if (DirectionAllows(t)) t.Fire(screen);
        }

        /// <summary>The touch: this element's reactions, then its parent element's.</summary>
        public virtual void OnTouch(Vector2 screenPosition)
        {
            Log.Info(GameObject.Name + " touched");
            // Order matters: subscribers, own triggers, then the parent. The climb ends at a
            // parent that is null or not a UIElement, and an override that leaves out the base
            // call ends it too.
            Touched?.Invoke(this, screenPosition);
            if (OnTouchTriggers.Count > 0) foreach (var t in OnTouchTriggers.ToArray()) t.Fire();
            if (ParentUIRect is UIElement parent) parent.OnTouch(screenPosition);
            else Log.Info("Touch stops propagating here");
        }

        protected void RaisePageEvent(string name, StoryScreen? screen = null) => PageEvent?.Invoke(this, name, screen);

        public virtual void OnSignal(string signal)
        {
            // The signal travels inside the event name, for example "OnSignal:start", so
            // subscribers have to compare the whole text or its prefix.
            RaisePageEvent("OnSignal:" + signal);
            if (OnSignalTriggers.Count > 0) foreach (var t in OnSignalTriggers.ToArray()) t.Fire(signal);
        }

        /// <summary>
        /// In these six methods the event is raised whatever the reading direction; only the
        /// triggers are filtered by it. The event name comes from nameof, so renaming a method also
        /// changes the text that subscribers receive.
        /// </summary>
        public virtual void OnBeginPageFadeIn() { RaisePageEvent(nameof(OnBeginPageFadeIn)); FireDirected(OnBeginPageFadeInTriggers); }
        public virtual void OnBeginPage() { RaisePageEvent(nameof(OnBeginPage)); FireDirected(OnBeginPageTriggers); }
        public virtual void OnBeginPageFadeOut() { RaisePageEvent(nameof(OnBeginPageFadeOut)); FireDirected(OnBeginPageFadeOutTriggers); }
        public virtual void OnBeginScreenFadeIn(StoryScreen screen) { RaisePageEvent(nameof(OnBeginScreenFadeIn), screen); FireDirected(OnBeginScreenFadeInTriggers, screen); }
        public virtual void OnBeginScreen(StoryScreen screen) { RaisePageEvent(nameof(OnBeginScreen), screen); FireDirected(OnBeginScreenTriggers, screen); }
        public virtual void OnBeginScreenFadeOut(StoryScreen screen) { RaisePageEvent(nameof(OnBeginScreenFadeOut), screen); FireDirected(OnBeginScreenFadeOutTriggers, screen); }

        public virtual void OnScreenTransition(StoryScreen from, StoryScreen to)
        {
            // The event carries only the target screen, while the triggers receive both. No
            // direction filter applies here or in the methods below.
            RaisePageEvent(nameof(OnScreenTransition), to);
            if (OnScreenTransitionTriggers.Count > 0) foreach (var t in OnScreenTransitionTriggers.ToArray()) t.Fire(from, to);
        }

        public virtual void OnScreenVOComplete(StoryScreen screen)
        {
            RaisePageEvent(nameof(OnScreenVOComplete), screen);
            if (OnScreenVOCompleteTriggers.Count > 0) foreach (var t in OnScreenVOCompleteTriggers.ToArray()) t.Fire(screen);
        }

        public virtual void OnKidPrompt(StoryScreen screen)
        {
            RaisePageEvent(nameof(OnKidPrompt), screen);
            if (OnKidPromptTriggers.Count > 0) foreach (var t in OnKidPromptTriggers.ToArray()) t.Fire(screen);
        }

        /// <summary>A reader button holding this element was pressed: its "ispressed" triggers fire.</summary>
        public virtual void OnBeingPressed()
        {
            RaisePageEvent(nameof(OnBeingPressed));
            // The same triggers are reverted in OnBeingPressedEnd, so press and release should
            // come in pairs.
            if (IsPressedTriggers.Count > 0) foreach (var t in IsPressedTriggers.ToArray()) t.Fire();
        }

        /// <summary>The button was released: its "ispressed" triggers undo what they set.</summary>
        public virtual void OnBeingPressedEnd()
        {
            RaisePageEvent(nameof(OnBeingPressedEnd));
            if (IsPressedTriggers.Count > 0) foreach (var t in IsPressedTriggers.ToArray()) t.Revert();
        }
    }
}
