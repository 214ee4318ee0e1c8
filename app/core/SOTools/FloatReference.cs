namespace Tallowick.SOTools;

/// <summary>A number that is either a constant or follows a <see cref="FloatVariable"/>.</summary>
public class FloatReference
{
    public bool UseConstant = true;
    public float ConstantValue;
    public FloatVariable? Variable;

    public FloatReference() { }

    public FloatReference(float value) { ConstantValue = value; }

    public float Value => UseConstant ? ConstantValue : Variable?.Value ?? 0f;

    public static implicit operator float(FloatReference reference) => reference.Value;
}
