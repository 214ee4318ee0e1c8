namespace Tallowick.SOTools;

/// <summary>Something that takes one of the sixteen relay channels.</summary>
public interface IChannel
{
    public enum Channel
    {
        Channel1, Channel2, Channel3, Channel4, Channel5, Channel6, Channel7, Channel8,
        Channel9, Channel10, Channel11, Channel12, Channel13, Channel14, Channel15, Channel16,
    }
}
