namespace Stakkel;

/// <summary>Draw the list field as a reorderable list.</summary>
public class Reorderable : StakkelDrawableAttribute { }
