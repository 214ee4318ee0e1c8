using System.Numerics;
using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>A canvas whose look comes from a style of the book and which runs a page command when pressed.</summary>
    public sealed class UIButton : UICanvas
    {
        public const string FallbackStyle = "Button.Yarnhour.ContentOnly";

        public Action<string>? Command;
        public string CommandParameter = "";

        public static new UIButton Build(XmlNode node, UIRect? parentRect)
        {
            // The button takes its style from the book of the page it is built on.
            var merged = Merge(node, parentRect is null ? Book.Instance : parentRect.OwnBook());
            var button = Create<UIButton>(merged, parentRect);
            button.ReadCommand(node);
            // The style's template took the button's children, its triggers container among them: the button has no
            // triggers of its own; its reactions come from the template's elements.
            AddChildNodesUIElements(merged, button);
            return button;
        }

        /// <summary>The button element merged into its style's control template (the element itself when there is none).</summary>
        private static XmlNode Merge(XmlNode node, Book? book)
        {
            var style = node.Attr("style");
            var key = string.IsNullOrEmpty(style) ? "Button" : "Button." + style;
            var resource = book?.GetStyle(key);
            if (resource is null)
            {
                Log.Error("Key: \"" + key + "\" no resource with this key was yet loaded");
                Log.Warning("Defaulting to \"" + FallbackStyle + "\"");
                resource = book?.GetStyle(FallbackStyle);
            }
            return resource?.controlTemplateNode is { } template ? Parsing.MergeXmlNodes(template, node, "contentpresenter") : node;
        }

        private void ReadCommand(XmlNode node)
        {
            var name = node.Attr("command");
            if (!string.IsNullOrEmpty(name) && this.OwnAdornedPage()?.CommandMethods.TryGetValue(name, out var command) == true) Command = command;
            CommandParameter = node.Attr("commandparameters") ?? "";
        }

        public void OnTouchDown(Vector2 position)
        {
            Log.Info(GameObject.Name + ", OnTouchDown");
            if (UIElements.Count > 0) UIElements[0].OnBeingPressed();
        }

        public void OnTouchUp(Vector2 position)
        {
            Log.Info(GameObject.Name + ", OnTouchUp");
            if (UIElements.Count > 0) UIElements[0].OnBeingPressedEnd();
        }

        public void OnTouchUpAsButton(Vector2 position)
        {
            Log.Info(GameObject.Name + ", OnTouchUpAsButton");
            base.OnTouch(position);
            Command?.Invoke(CommandParameter);
        }

        public override void OnTouch(Vector2 position)
        {
            Log.Warning(GameObject.Name + " touched as a button");
            OnTouchUpAsButton(Vector2.Zero);
        }

        public void OnTouchDrag(Vector2 position) { }
    }
}
