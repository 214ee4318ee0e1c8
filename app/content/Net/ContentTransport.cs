using Tallowick.Core;
using Wumblet.App.Core;

namespace Wumblet.App.Content.Net;

public static class ContentTransport
{
    /// <summary>The transport content delivery uses (tests may replace it).</summary>
    public static IContentTransport Current { get => CurrentSlot.Value; set => CurrentSlot.Value = value; }
    private static readonly AppSlot<IContentTransport> CurrentSlot = AppSlot<IContentTransport>.Made(() => new HttpContentTransport());
}
