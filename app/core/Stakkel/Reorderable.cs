using System.Collections;
using System.Reflection;
using Wumblet.Engine;

namespace Stakkel;

/// <summary>Draw the list field as a reorderable list.</summary>
public class Reorderable : StakkelDrawableAttribute { }
