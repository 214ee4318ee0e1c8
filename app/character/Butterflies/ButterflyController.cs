using Wumblet.Engine.UI;
using Wumblet.App.Character;

namespace Velk.Core
{
    /// <summary>A butterfly made in numbers by a butterfly manager; a click on its collider sends it on.</summary>
    public sealed class ButterflyController : ButterflyBase, IPointerClickHandler
    {
        protected override bool FollowsMovingTarget => true;

        public void OnPointerClick(PointerEventData eventData) => FlyToNextSitpoint();
    }
}
