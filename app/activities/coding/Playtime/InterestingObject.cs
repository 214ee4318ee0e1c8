/*
 * Keeps its object on the walker's list while it is active, which lets pooled bubbles come and go.
 * The walker is looked up through the PlaytimeManager on each use, so without a manager the calls
 * do nothing.
 */
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.Coding.Playtime
{
    /// <summary>Something the free-play walker may chase; a higher rate wins.</summary>
    public sealed class InterestingObject : Behaviour, IPointerDownHandler
    {
        public int InterestRate = 1;
        public bool _loseRelevanceOnTouch;
        /// <summary>
        /// Holds back the OnEnable that comes before Start; Start registers the object first, and
        /// later enables register it again.
        /// </summary>
        private bool _started;

        private PlaytimeWalker? Walker => PlaytimeManager.In(this.App())?.PlaytimeWalker;

        protected override void Start()
        {
            _started = true;
            Walker?.AddInterest(this);
        }

        protected override void OnEnable()
        {
            if (_started) Walker?.AddInterest(this);
        }

        protected override void OnDisable() => Walker?.RemoveInterest(this);

        public void OnPointerDown(PointerEventData eventData)
        {
            if (_loseRelevanceOnTouch) Walker?.RemoveInterest(this);
        }
    }
}
