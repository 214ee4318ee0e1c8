using Tallowick.Core;
using Wumblet.App.Core;

/// <summary>Diagnostic hook told about every registration change and every listener call of the message hub.</summary>
public static class MessagingExplorerHelper
{
    public static Action<Action<Tallowick.Messaging.EventSystem.SimpleEvent>?>? m_ActionCaller { get => _m_ActionCallerSlot.Value; set => _m_ActionCallerSlot.Value = value; }
    private static readonly AppSlot<Action<Action<Tallowick.Messaging.EventSystem.SimpleEvent>?>?> _m_ActionCallerSlot = new(default(Action<Action<Tallowick.Messaging.EventSystem.SimpleEvent>?>?)!);

    /// <summary>Tells the hook (when set) about <paramref name="action"/>; never calls the action itself.</summary>
    public static void Invoke(Action<Tallowick.Messaging.EventSystem.SimpleEvent>? action) => m_ActionCaller?.Invoke(action);
}
