/*
 * Fades a whole group of graphics to the colour of the button's state. DoStateTransition picks the
 * tint and applies it to Group, which Gather fills on first use. The array is then kept, so
 * graphics added later are not tinted.
 */
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace TWBookshelf
{
    /// <summary>
    /// A button whose colour tint is applied to a whole group: every graphic under the parent of its target graphic.
    /// Only the colour tint is supported.
    /// </summary>
    public sealed class BSMultiImageButton : Button
    {
        private Graphic[]? group;

        public IReadOnlyList<Graphic> Group => group ??= Gather();

        private Graphic[] Gather()
        {
            var target = TargetGraphic;
            // Group keeps this empty array too, so the target graphic must be set before Group is
            // first read.
            if (target is null) return Array.Empty<Graphic>();
            var parent = target.Transform.Parent ?? target.Transform;
            // Inactive graphics are included because the group is gathered once and they may be
            // shown later.
            return parent.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true);
        }

        protected override void DoStateTransition(SelectionState state, bool instant)
        {
            if (TransitionMode != Transition.ColorTint)
                throw new NotSupportedException("BSMultiImageButton supports only the colour tint transition");
            if (TargetGraphic is null) return;
            var colors = Colors;
            var c = state switch
            {
                SelectionState.Highlighted => colors.HighlightedColor,
                SelectionState.Pressed => colors.PressedColor,
                SelectionState.Selected => colors.SelectedColor,
                SelectionState.Disabled => colors.DisabledColor,
                _ => colors.NormalColor,
            } * colors.ColorMultiplier;
            if (!GameObject.ActiveInHierarchy) return;
            // Graphics destroyed since the gathering are skipped.
            foreach (var g in Group)
                if (g.Exists()) g.CrossFadeColor(c, instant ? 0 : colors.FadeDuration, true, true);
        }
    }
}
