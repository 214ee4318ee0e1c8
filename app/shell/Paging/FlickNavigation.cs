using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.CreativePlay
{
    /// <summary>
    /// A paged carousel: its pages sit side by side and one shows at a time; a swipe or <see cref="SetFocus"/> moves
    /// to another page, clamped to the first and last. Taps go to the shown page's interactive elements.
    /// </summary>
    public sealed class FlickNavigation : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<RectTransform> panels = new();
        public float pageWidth = 1000;
        public float slideTime = 0.25f;
        public int CurrentPage { get; private set; }
        private float dragX;

        public event Action<int>? PageChanged;

        public void SetFocus(int page)
        {
            CurrentPage = panels.Count == 0 ? 0 : Math.Clamp(page, 0, panels.Count - 1);
            Layout();
            PageChanged?.Invoke(CurrentPage);
        }

        protected override void Start() => SetFocus(CurrentPage);

        public void Layout()
        {
            for (int i = 0; i < panels.Count; i++)
            {
                if (!panels[i].Exists()) continue;
                panels[i].AnchoredPosition = new System.Numerics.Vector2((i - CurrentPage) * pageWidth, 0);
                panels[i].GameObject.SetActive(i == CurrentPage);
            }
        }

        public void Next() => SetFocus(CurrentPage + 1);

        public void Previous() => SetFocus(CurrentPage - 1);

        public void OnBeginDrag(PointerEventData eventData) => dragX = 0;

        public void OnDrag(PointerEventData eventData) => dragX += eventData.Delta.X;

        public void OnEndDrag(PointerEventData eventData)
        {
            if (dragX < -60) Next();
            else if (dragX > 60) Previous();
        }
    }
}
