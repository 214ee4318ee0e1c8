using Wumblet.Engine;

namespace Velk.RUR123.FruityNumber
{
    /// <summary>
    /// A fruit of the fruity numbers and count scenes: first a pale outline, then whole and tappable; it gives a
    /// little under the finger and wobbles when the child is to tap it.
    /// </summary>
    public sealed class FruitController : ActivityRaycastTarget
    {
        public WiggleBehavior? wiggleBehavior;
        private ShrinkBehavior? shrinkBehavior;
        public float initialMaterialTransparency = 0.5f;
        public GameObject? wholeView;
        public GameObject? outline;
        public GameObject? blobShadow;
        public int index;
        public bool Outlined;

        public ShrinkBehavior? ShrinkBehavior { get => shrinkBehavior; set => shrinkBehavior = value; }

        protected override void Awake()
        {
            base.Awake();
            wiggleBehavior = GetComponent<WiggleBehavior>();
            shrinkBehavior = GetComponent<ShrinkBehavior>();
            DisableInteraction();
        }

        public override void OnPressed()
        {
            base.OnPressed();
            shrinkBehavior?.Shrink(0.95f);
        }

        public override void OnReleased()
        {
            base.OnReleased();
            shrinkBehavior?.UnShrink();
        }

        /// <summary>The alpha of the outline's picture (the whole fruit is always opaque).</summary>
        public void SetTransparencyValue(float amount)
        {
            if (outline?.GetComponent<MeshRenderer>()?.SharedMaterial is { } m) m.Color = m.Color.WithAlpha(amount);
        }

        public void HideBlobShadow() => blobShadow?.SetActive(false);

        public void StartWiggle(Action callback) => wiggleBehavior?.Wiggle(callback);

        public void StopWiggle() => wiggleBehavior?.StopWiggle();

        public void SwitchOutline(bool showOutline)
        {
            if (outline is null) return;
            Outlined = showOutline;
            outline.SetActive(showOutline);
            wholeView?.SetActive(!showOutline);
            blobShadow?.SetActive(!showOutline);
        }
    }
}
