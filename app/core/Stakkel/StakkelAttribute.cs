namespace Stakkel;

/// <summary>Root of the authoring attributes.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true, Inherited = true)]
public abstract class StakkelAttribute : Attribute { }
