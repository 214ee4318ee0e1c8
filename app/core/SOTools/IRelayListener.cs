namespace Tallowick.SOTools;

/// <summary>Something that hears one channel of a <see cref="MultiChannelRelay"/>.</summary>
public interface IRelayListener
{
    MultiChannelRelay? relay { get; set; }
    IChannel.Channel channel { get; }
    void RegisterListener();
    void UnRegisterListener();
    void OnRelayTriggered();
}
