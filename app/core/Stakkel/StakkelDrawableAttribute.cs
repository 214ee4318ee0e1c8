namespace Stakkel;

/// <summary>An attribute that asks the authoring editor for a drawing of its own.</summary>
public abstract class StakkelDrawableAttribute : StakkelAttribute { }
