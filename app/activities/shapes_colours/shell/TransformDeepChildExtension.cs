using Wumblet.Engine;

namespace Velk.ShapesColors
{
    public static class TransformDeepChildExtension
    {
        /// <summary>The direct child of that name, else the first match in each child's subtree in child order; null when none.</summary>
        public static Transform? FindDeepChild(this Transform parent, string name)
        {
            for (int i = 0; i < parent.ChildCount; i++)
                if (parent.GetChild(i).Name == name) return parent.GetChild(i);
            for (int i = 0; i < parent.ChildCount; i++)
                if (parent.GetChild(i).FindDeepChild(name) is { } found) return found;
            return null;
        }
    }
}
