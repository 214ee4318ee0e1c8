/*
 * Holds one mutable number that a FloatReference with UseConstant off reads afresh on each access,
 * so changes need no notification.
 */
namespace Tallowick.SOTools;

/// <summary>A shared decimal asset.</summary>
public class FloatVariable
{
    public float Value;

    public void SetValue(float value) => Value = value;
    public void SetValue(FloatVariable value) => Value = value.Value;
    public void ChangeValue(float amount) => Value += amount;
    public void ChangeValue(FloatVariable amount) => Value += amount.Value;
}
