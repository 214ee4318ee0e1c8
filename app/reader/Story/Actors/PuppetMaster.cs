using Tallowick.Reader;
using Tallowick.SOTools;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>
/// A holder of page triggers and behaviours grouped by body part, for a puppet built from reader elements. It does
/// nothing by itself; whoever builds the puppet fills the groups.
/// </summary>
public sealed class PuppetMaster : Behaviour, IChannel
{
    public Trigger[] headTriggers = Array.Empty<Trigger>();
    public Behavior[] bodyTriggers = Array.Empty<Behavior>();
    public Trigger[] ArmLeftTriggers = Array.Empty<Trigger>();
    public Trigger[] ArmRightTriggers = Array.Empty<Trigger>();
    public Trigger[] LegLeftTriggers = Array.Empty<Trigger>();
    public Trigger[] LegRightTriggers = Array.Empty<Trigger>();
    public Trigger[] MiscTriggers = Array.Empty<Trigger>();
}
