/*
 * Handles a tap on a menu sign: it plays the sign's animation, nudges a resting butterfly and then
 * tells the listeners of Clicked which item was tapped. The scene name is only carried here;
 * acting on it is left to those listeners.
 */
using Tallowick.Core;
using Tallowick.Events;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.Core
{
    /// <summary>A tappable sign of the hub: wiggles, sends the butterfly on and raises <see cref="Clicked"/>.</summary>
    public sealed class MenuNavigationItem : Behaviour, IPointerClickHandler
    {
        public string sceneToLoad = "";
        private readonly EventSlot<MenuNavigationItem> clicked = new();
        public int indexHelper;

        public string SceneToLoad => sceneToLoad;
        public IEventRegister<MenuNavigationItem> Clicked => clicked;

        /// <summary>
        /// With multi-touch off, pointer 0 alone counts, so a finger with id 1 is ignored; with it
        /// on, any pointer passes.
        /// </summary>
        public bool IsValidInput(PointerEventData eventData) => eventData.PointerId == 0 || Input.MultiTouchEnabled;

        public void OnPointerClick(PointerEventData eventData)
        {
            if (!IsValidInput(eventData)) return;
            var animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
            if (animator is not null)
            {
                animator.SetTrigger("Tap");
                animator.SetFloat("Spin", 50f);
                // A butterfly already in the air keeps its course.
                if (Butterfly.In(this.App()) is { } butterfly && !butterfly.Flying) butterfly.FlyToNextSitpoint();
            }
            // An exception that comes out of Trigger is logged with the scene name and goes no
            // further than this handler.
            try { clicked.Trigger(this); }
            catch (Exception e)
            {
                Log.Error("Could not load scene: " + sceneToLoad);
                Log.Exception(e);
            }
        }
    }
}
