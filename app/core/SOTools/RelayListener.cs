/*
 * Registers with its relay on enable and unregisters on disable; the relay's Raise calls
 * OnRelayTriggered, which runs the responses in list order.
 */
using Wumblet.Engine;

namespace Tallowick.SOTools;

/// <summary>Scene component that runs its bound responses when its relay channel is raised (while enabled).</summary>
public class RelayListener : Behaviour, IRelayListener, IChannel
{
    public MultiChannelRelay? _relay;
    public IChannel.Channel _channel;
    public List<Action> response = new();

    public MultiChannelRelay? relay
    {
        get => _relay;
        // Does not move an existing registration, so unregister from the old relay before
        // assigning.
        set => _relay = value;
    }

    public IChannel.Channel channel => _channel;

    protected override void OnEnable() => RegisterListener();

    protected override void OnDisable() => UnRegisterListener();

    public void RegisterListener() => _relay?.RegisterListener(_channel, this);

    public void UnRegisterListener() => _relay?.UnRegisterListener(_channel, this);

    public virtual void OnRelayTriggered()
    {
        // Iterates a copy so a response may edit the list; one that throws stops the rest.
        foreach (var r in response.ToArray()) r();
    }
}
