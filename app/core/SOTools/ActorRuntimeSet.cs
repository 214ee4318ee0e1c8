using Wumblet.Engine;

namespace Tallowick.SOTools;

/// <summary>The story actors present in the running scene.</summary>
public class ActorRuntimeSet : RuntimeSet<Behaviour> { }
