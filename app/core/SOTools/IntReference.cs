namespace Tallowick.SOTools;

/// <summary>A number that is either a constant or follows an <see cref="IntVariable"/>.</summary>
public class IntReference
{
    public bool UseConstant = true;
    public int ConstantValue;
    public IntVariable? Variable;

    public IntReference() { }

    public IntReference(int value) { ConstantValue = value; }

    public int Value => UseConstant ? ConstantValue : Variable?.Value ?? 0;

    public static implicit operator int(IntReference reference) => reference.Value;
}
