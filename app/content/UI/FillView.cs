using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Content
{
    /// <summary>A fill view that keeps its amount and shows or hides its own object (headless runs, tests, placeholders).</summary>
    public class FillView : Behaviour, IFillView
    {
        public float FillAmount { get; set; } = 1f;
        public bool Active { get => GameObject.ActiveSelf; set => GameObject.SetActive(value); }

        /// <summary>A new object with a fill view, under <paramref name="parent"/> when given.</summary>
        public static FillView Create(string name, Transform? parent = null)
        {
            var go = new GameObject(name);
            if (parent is not null) go.Transform.SetParent(parent, false);
            return go.AddComponent<FillView>();
        }
    }

    internal static class FillViews
    {
        public static IFillView? Of(GameObject? go) => go.Exists() ? go.GetComponent<IFillView>() : null;
        public static void Show(GameObject? go, bool on) { if (go.Exists()) go.SetActive(on); }
    }
}
