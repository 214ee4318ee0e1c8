using System.Numerics;
using Velk.Coding.Activity;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.Coding
{
    /// <summary>Where the command canvas puts its slots: a centred row in the commands panel.</summary>
    public static class CodingLayout
    {
        public const float SlotSize = 104f;
        public const float SlotGap = 14f;

        public static float RowWidth(int count) => count * SlotSize + Math.Max(0, count - 1) * SlotGap;

        public static void PlaceSlots(RectTransform panel, CommandSlot[] slots)
        {
            float width = RowWidth(slots.Length);
            panel.SizeDelta = new Vector2(width + 40f, SlotSize + 36f);
            // The panel's cream back grows with the row, and the row stays clear of the run button.
            if (panel.Transform.Parent?.Find("Back")?.GameObject.GetComponent<RectTransform>() is { } back)
                back.SizeDelta = new Vector2(Math.Max(360f, width + 64f), back.SizeDelta.Y);
            if (panel.Transform.Parent?.Find("Shadow")?.GameObject.GetComponent<RectTransform>() is { } shadow)
                shadow.SizeDelta = new Vector2(Math.Max(360f, width + 64f) + 24f, shadow.SizeDelta.Y);
            for (int i = 0; i < slots.Length; i++)
            {
                var rt = slots[i].GameObject.GetComponent<RectTransform>()!;
                rt.AnchoredPosition = new Vector2(-width / 2f + SlotSize / 2f + i * (SlotSize + SlotGap), 0f);
            }
        }
    }
}
