using System.Globalization;
using System.Text;
using Tallowick.Core;
using Wumblet.Engine;

namespace Tallowick.Inputs
{
    /// <summary>
    /// The back-button stack. Every frame in which the back key (Escape on the desktop) goes down, the top listener's
    /// <see cref="IHardwareButtonListener.BackButton"/> runs; it stays on the stack until it pops itself.
    /// Listeners that are destroyed or disabled scene components never receive the key: they are dropped from the stack
    /// first, and a push of the listener already on top is skipped, so the stack never holds a stale entry.
    /// The stack is kept in layers (<see cref="IHardwareButtonListener.BackKeyLayer"/>): a push goes on top of its own
    /// layer, below any listener of a higher one (a dialog opened while a full-screen video plays waits beneath the video),
    /// and a listener may leave from under listeners of higher layers (a screen closing beneath a dialog, a video ending
    /// over a dialog). Only a pop from under a listener of the same or a lower layer is out of order.
    /// </summary>
    public sealed class HardwareButtonService : Singleton<HardwareButtonService>, IHardwareButtonService
    {
        // Top of the stack is the last entry.
        private readonly List<IHardwareButtonListener> listeners = new();

        /// <summary>The listeners from top to bottom (diagnostics and tests).</summary>
        public IReadOnlyList<IHardwareButtonListener> Listeners
        {
            get
            {
                var copy = new List<IHardwareButtonListener>(listeners);
                copy.Reverse();
                return copy;
            }
        }

        public void PushListener(IHardwareButtonListener listener)
        {
            ArgumentNullException.ThrowIfNull(listener);
            DropDestroyed(keep: null);
            int layer = listener.BackKeyLayer;
            int at = listeners.Count;
            while (at > 0 && listeners[at - 1].BackKeyLayer > layer) at--;
            // The listener already on top of its layer stays there once: a second push would need a second pop to leave.
            if (at > 0 && ReferenceEquals(listeners[at - 1], listener)) return;
            listeners.Insert(at, listener);
        }

        public void PopListener(IHardwareButtonListener listener)
        {
            if (listeners.Count == 0)
            {
                Log.Error("HardwareButtonService::PopListener - No listeners reside in the stack.");
                return;
            }
            if (ReferenceEquals(listeners[^1], listener))
            {
                listeners.RemoveAt(listeners.Count - 1);
                return;
            }

            // Screens destroyed without popping themselves must not make a live screen's pop look out of order.
            DropDestroyed(keep: listener);
            if (listeners.Count > 0 && ReferenceEquals(listeners[^1], listener))
            {
                listeners.RemoveAt(listeners.Count - 1);
                return;
            }

            var top = listeners.Count > 0 ? listeners[^1] : null;
            int at = listeners.FindLastIndex(l => ReferenceEquals(l, listener));
            if (at >= 0 && OnlyHigherLayersAbove(at))
            {
                listeners.RemoveAt(at);
                return;
            }
            if (at >= 0) listeners.RemoveAt(at);
            if (top is null)
            {
                Log.Error("HardwareButtonService::PopListener - No listeners reside in the stack.");
                return;
            }
            Log.Error(string.Format(CultureInfo.InvariantCulture, 
                "HardwareButtonService::PopListener - The top listener ('{0}') is not the same parameter object ('{1}'), Stack view: {2}",
                top, listener, StackView()));
        }

        protected override void Update()
        {
            if (listeners.Count == 0 || !Input.GetKeyDown(KeyCode.Escape)) return;
            // An open debug console takes the key to close itself; the screens behind it do not go back.
            if (Tallowick.UI.ConsoleView.In(this.App()) is { } console && console.TakesEscapeThisFrame) return;
            DropDestroyed(keep: null);
            if (listeners.Count == 0)
            {
                Log.Info("HardwareButtonService::BackButton - no listener, the back key is ignored");
                return;
            }
            var top = listeners[^1];
            Log.Info(string.Format(CultureInfo.InvariantCulture, "HardwareButtonService::BackButton - {0}", top));
            top.BackButton();
        }

        private bool OnlyHigherLayersAbove(int at)
        {
            int layer = listeners[at].BackKeyLayer;
            for (int i = at + 1; i < listeners.Count; i++)
                if (listeners[i].BackKeyLayer <= layer) return false;
            return true;
        }

        private void DropDestroyed(IHardwareButtonListener? keep)
        {
            for (int i = listeners.Count - 1; i >= 0; i--)
            {
                var l = listeners[i];
                if (ReferenceEquals(l, keep) || IsLive(l)) continue;
                listeners.RemoveAt(i);
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "HardwareButtonService - dropped the destroyed or disabled listener '{0}' from the stack", l));
            }
        }

        /// <summary>A scene component listens only while it exists and is enabled on an active object; plain objects always.</summary>
        private static bool IsLive(IHardwareButtonListener listener) => listener switch
        {
            Behaviour b => b.Exists() && b.IsActiveAndEnabled,
            EngineObject o => o.Exists(),
            _ => true,
        };

        private string StackView()
        {
            var sb = new StringBuilder();
            for (int i = listeners.Count - 1; i >= 0; i--) sb.Append(listeners[i]).Append('-');
            return sb.ToString();
        }
    }
}
