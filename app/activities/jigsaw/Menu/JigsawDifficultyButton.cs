using Wumblet.Engine;

namespace Velk.Jigsaw
{
    /// <summary>A grid-size button of the jigsaw and matching-pairs menus: sizes (3, 2), (4, 3), (6, 4) by index 0, 1, 2.</summary>
    public sealed class JigsawDifficultyButton : Behaviour
    {
        public GameObject? UnderlayImage;
        private int index;

        public int Index { get => index; set => index = value; }

        protected override void Awake() => DisplayUnderlay(false);

        public void DisplayUnderlay(bool display) => UnderlayImage?.SetActive(display);

        public bool IsShowingUnderlay => UnderlayImage?.ActiveSelf == true;
    }
}
