/*
 * Validates that a field holds a live value, storing the explanation before the read so that each
 * failing return already has it; the text also stays after a pass, so only the returned bool tells
 * the result.
 */
using System.Reflection;
using Wumblet.Engine;

namespace Stakkel;

/// <summary>The field must hold a value (a destroyed engine object counts as none).</summary>
public class NotNull : StakkelValidationAttribute
{
    private string error_ = "";

    public override string ErrorMessage => error_;

    public override bool Validate(FieldInfo field, object instance)
    {
        error_ = BuildError(field, instance, "cannot be NULL");
        try
        {
            var value = field.GetValue(instance);
            if (value is null) return false;
            // A value that is not an engine object passes at once, so a boxed 0 or an empty string
            // is accepted.
            return value is not EngineObject eo || eo.Exists();
        }
        catch (Exception e) when (e is ArgumentException or TargetException or FieldAccessException or NotSupportedException)
        {
            return false;
        }
    }
}
