using Tallowick.Core;
using System.Collections;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>A flower that grows out of a full hole of the size-grass levels; the title character turns to look at it.</summary>
    public class Flower : Behaviour
    {
        public const string GrowTrigger = "Grow";
        public const float LookSeconds = 2.5f;

        public Transform? flowerHead;
        public Animator? animator;

        public void Grow()
        {
            (animator ?? GetComponent<Animator>())?.SetTrigger(GrowTrigger);
            StartCoroutine(LookAtMe());
        }

        private IEnumerator LookAtMe()
        {
            yield return null;
            var w = WumbletController.In(this.App());
            if (w is not null && flowerHead is not null) w.LookAtTarget(flowerHead);
            yield return new WaitForSeconds(LookSeconds);
            w = WumbletController.In(this.App());
            if (w is not null && w.GameObject.ActiveInHierarchy) w.LookAround(0f);
        }
    }
}
