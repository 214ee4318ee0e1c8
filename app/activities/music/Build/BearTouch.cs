using Velk.Music.Quorvel;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.Music
{
    /// <summary>The bear's touch: a short tap is a tap reaction, a stroke across it pets it for as long as it goes on.</summary>
    public sealed class BearTouch : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IBeginDragHandler
    {
        public const float StrokeDistance = 40f;
        public QuorvelAnimationController? Bear;
        public QuorvelInteractionController? Interaction;
        private float _travel;

        public void OnPointerDown(PointerEventData eventData) => _travel = 0f;

        public void OnBeginDrag(PointerEventData eventData) { }

        public void OnDrag(PointerEventData eventData)
        {
            _travel += eventData.Delta.Length();
            if (_travel >= StrokeDistance) Interaction?.Pet();
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            if (_travel < StrokeDistance) Bear?.TapReaction();
            _travel = 0f;
        }
    }
}
