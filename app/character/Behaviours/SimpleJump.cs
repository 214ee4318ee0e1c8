using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Core
{
    /// <summary>A press on the character's own collider makes it jump on the spot.</summary>
    public sealed class SimpleJump : Behaviour, IPointerDownHandler
    {
        public WumbletController? wumbletController;

        protected override void OnEnable() => wumbletController ??= GetComponent<WumbletController>();

        public void OnPointerDown(PointerEventData eventData) => wumbletController?.OnPointerDown();
    }
}
