namespace Wumblet.Engine;

/// <summary>How a message by name is delivered (<see cref="GameObject.SendMessage(string, MessageOptions)"/>).</summary>
[Flags]
public enum MessageOptions
{
    /// <summary>Receivers without the method are skipped; no receiver at all is fine.</summary>
    None = 0,

    /// <summary>Logs an error when no component received the message.</summary>
    RequireReceiver = 1,

    /// <summary>A broadcast also reaches inactive objects of the hierarchy.</summary>
    IncludeInactive = 2,
}
