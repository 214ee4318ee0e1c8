using Wumblet.Engine;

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

/// <summary>A shared decimal asset.</summary>
public class FloatVariable
{
    public float Value;

    public void SetValue(float value) => Value = value;
    public void SetValue(FloatVariable value) => Value = value.Value;
    public void ChangeValue(float amount) => Value += amount;
    public void ChangeValue(FloatVariable amount) => Value += amount.Value;
}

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

/// <summary>A shared set of the objects present at run time (no duplicates).</summary>
public class RuntimeSet<T>
{
    public List<T> Items = new();

    public void Add(T item)
    {
        if (!Items.Contains(item)) Items.Add(item);
    }

    public void Remove(T item) => Items.Remove(item);
}

/// <summary>The story actors present in the running scene.</summary>
public class ActorRuntimeSet : RuntimeSet<Behaviour> { }
