using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.Music
{
    /// <summary>Answers a touch the moment the finger lands (music must not wait for the release).</summary>
    public sealed class PressHandler : Behaviour, IPointerDownHandler
    {
        public event Action? Pressed;

        public void OnPointerDown(PointerEventData eventData) => Press();

        public void Press() => Pressed?.Invoke();
    }
}
