using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.Coding.Activity.Reaction
{
    /// <summary>A prop of the coding scene that reacts to a touch while no program runs.</summary>
    public abstract class TouchReactingComponent : Behaviour, IPointerDownHandler
    {
        public virtual void OnPointerDown(PointerEventData eventData)
        {
            if (CodingManager.In(this.App()) is { IsRunning: true }) return;
            StopReaction();
            Reaction();
        }

        public abstract void Reaction();

        public abstract void StopReaction();
    }
}
