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
            // The listener already on top stays there once: a second push would need a second pop to leave.
            if (listeners.Count > 0 && ReferenceEquals(listeners[^1], listener)) return;
            listeners.Add(listener);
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
            if (at >= 0) listeners.RemoveAt(at);
            if (top is null)
            {
                Log.Error("HardwareButtonService::PopListener - No listeners reside in the stack.");
                return;
            }
            Log.Error(string.Format(
                "HardwareButtonService::PopListener - The top listener ('{0}') is not the same parameter object ('{1}'), Stack view: {2}",
                top, listener, StackView()));
        }

        protected override void Update()
        {
            if (listeners.Count == 0 || !Input.GetKeyDown(KeyCode.Escape)) return;
            // An open debug console takes the key to close itself; the screens behind it do not go back.
            if (Tallowick.UI.ConsoleView.Instance is { } console && console.TakesEscapeThisFrame) return;
            DropDestroyed(keep: null);
            if (listeners.Count == 0)
            {
                Log.Info("HardwareButtonService::BackButton - no listener, the back key is ignored");
                return;
            }
            var top = listeners[^1];
            Log.Info(string.Format("HardwareButtonService::BackButton - {0}", top));
            top.BackButton();
        }

        private void DropDestroyed(IHardwareButtonListener? keep)
        {
            for (int i = listeners.Count - 1; i >= 0; i--)
            {
                var l = listeners[i];
                if (ReferenceEquals(l, keep) || IsLive(l)) continue;
                listeners.RemoveAt(i);
                Log.Warning(string.Format("HardwareButtonService - dropped the destroyed or disabled listener '{0}' from the stack", l));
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
