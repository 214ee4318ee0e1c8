/*
 * Holds one integer that code sharing the instance reads live; writes replace it or add to it and
 * notify nobody.
 */
namespace Tallowick.SOTools;

/// <summary>A shared integer asset.</summary>
public class IntVariable
{
    public int Value;

    public void SetValue(int value) => Value = value;
    public void SetValue(IntVariable value) => Value = value.Value;
    public void ChangeValue(int amount) => Value += amount;
    public void ChangeValue(IntVariable amount) => Value += amount.Value;
}
