namespace Stakkel;

/// <summary>The field must hold at least one item.</summary>
public class NotEmpty : ContainsAtLeast
{
    public NotEmpty() : base(1) { }
}
