/*
 * Applies one margin or visibility value to another element found by name, and can put the earlier
 * value back. Initiate reads the attributes, then FillTargets has to find the target and record
 * its starting state, because Execute does nothing while Target is null. With neither delay nor
 * duration, Execute applies the value and finishes in the same call; otherwise Routine waits,
 * applies and, for a positive duration, reverts before finishing.
 */
using System.Collections;
using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Sets a named element's margins or visibility (found inside the same control template or element tree); reverting restores them.</summary>
    public class Setter : Behavior
    {
        public UIElement? Target;
        public string targetName = "";
        public string propertyName = "";
        public string valueString = "";
        public float defaultDuration;
        /// <summary>
        /// Filled by FillTargets, so Revert returns to the state at that moment and not to the
        /// state just before Execute.
        /// </summary>
        public float initMarginLeft, initMarginTop, initMarginRight, initMarginBottom;
        public bool initVisibility;
        /// <summary>
        /// These flags make Apply parse valueString once; after that a changed valueString has no
        /// effect unless the matching flag is cleared.
        /// </summary>
        public bool marginValuesParsed, boolValueParsed;
        public float marginLeft, marginTop, marginRight, marginBottom;
        public bool boolValue;

        public override void Initiate(XmlNode node)
        {
            // Set before base.Initiate, so a duration assigned there wins over the default.
            Duration = defaultDuration;
            base.Initiate(node);
            targetName = node.Attr("targetname") ?? "";
            propertyName = (node.Attr("property") ?? "").ToLowerInvariant();
            valueString = node.Attr("value") ?? "";
            if (targetName.Length == 0) Log.Error(Description + ", Invalid or missing 'target' attribute!");
            if (propertyName.Length == 0) Log.Error(Description + ", Invalid or missing 'property' attribute!");
            if (valueString.Length == 0) Log.Error(Description + ", Invalid or missing 'value' attribute!");
        }

        public override void FillTargets()
        {
            // The top of the tree is compared by name first, and only then is the search below it
            // made.
            if (ParentReaderUIElement?.GetTopParentCanvasOrControlTemplate() is { } top && targetName.Length > 0)
                Target = top.Name == targetName ? top : top.GetUIElement(targetName, true);
            if (Target is null) return;
            (initMarginLeft, initMarginTop, initMarginRight, initMarginBottom) = (Target.MarginLeft, Target.MarginTop, Target.MarginRight, Target.MarginBottom);
            initVisibility = Target.Visibility;
        }

        public override void Execute()
        {
            if ((isPlaying && !Restartable) || Target is null) return;
            MarkPlaying();
            if (Duration == 0 && Delay == 0)
            {
                Apply();
                ExecutionFinished();
                return;
            }
            RestartMainRoutine(Routine());
        }

        // A reversed setter only marks itself playing.
        public override void ExecuteReversed() => MarkPlaying();

        private IEnumerator Routine()
        {
            // With only a delay set, the value is applied after it and stays, since the revert
            // below needs a positive Duration.
            if (Delay > 0) yield return WaitAlways(Delay);
            Apply();
            if (Duration > 0)
            {
                yield return WaitAlways(Duration);
                Revert();
            }
            ExecutionFinished();
        }

        private void Apply()
        {
            if (Target is null) return;
            switch (propertyName)
            {
                case "margin":
                    if (!marginValuesParsed)
                    {
                        // "10,0,5,0" gives left 10, top 0, right 5 and bottom 0. Any other number
                        // of parts leaves the four fields as they were, 0 by default.
                        var parts = valueString.Split(',');
                        if (parts.Length == 4)
                            (marginLeft, marginTop, marginRight, marginBottom) = (Parsing.ParseFloat(parts[0], 0f), Parsing.ParseFloat(parts[1], 0f), Parsing.ParseFloat(parts[2], 0f), Parsing.ParseFloat(parts[3], 0f));
                        marginValuesParsed = true;
                    }
                    SetMargins(marginLeft, marginTop, marginRight, marginBottom);
                    break;
                case "visibility":
                    if (!boolValueParsed)
                    {
                        // Only "visible", in any letter case, shows the element; other text, empty
                        // included, hides it.
                        boolValue = valueString.ToLowerInvariant() == "visible";
                        boolValueParsed = true;
                    }
                    if (Target.Visibility != boolValue) Target.Visibility = boolValue;
                    break;
            }
        }

        private void SetMargins(float left, float top, float right, float bottom)
        {
            var t = Target!;
            (t.MarginLeft, t.MarginTop, t.MarginRight, t.MarginBottom) = (left, top, right, bottom);
            // Placement comes after all four margins are set, so it works from the complete new
            // set.
            t.PlaceAfterMarginChange();
        }

        /// <summary>
        /// Undoes Apply for the same property name; a name that Apply does not know changes nothing
        /// here either.
        /// </summary>
        public override void Revert()
        {
            if (Target is null) return;
            switch (propertyName)
            {
                case "margin":
                    SetMargins(initMarginLeft, initMarginTop, initMarginRight, initMarginBottom);
                    break;
                case "visibility":
                    if (Target.Visibility != initVisibility) Target.Visibility = initVisibility;
                    break;
            }
        }
    }
}
