/*
 * Validates a field by enumerating its value and comparing the item count with a minimum, leaving
 * an explanation in ErrorMessage whether the check passes or fails.
 */
using System.Globalization;
using System.Collections;
using System.Reflection;

namespace Stakkel;

/// <summary>The field (array, list or text) must hold at least <c>count</c> items.</summary>
public class ContainsAtLeast : StakkelValidationAttribute
{
    private string error_ = "";
    protected readonly int count;

    public ContainsAtLeast(int minimumItemCount) { count = minimumItemCount; }

    public int Count => count;

    public override string ErrorMessage => error_;

    public override bool Validate(FieldInfo field, object instance)
    {
        var tooFew = BuildError(field, instance, string.Format(CultureInfo.InvariantCulture, "Must contain AT LEAST ({0}) item(s)", count));
        try
        {
            // A null value does not match this pattern, so it falls through to the end and fails
            // even when count is 0.
            if (field.GetValue(instance) is IEnumerable items)
            {
                error_ = tooFew;
                int n = 0;
                // Text is enumerated by character: with count 2, "ab" gives 2 and passes, while a
                // list of one item gives 1 and fails.
                foreach (var _ in items) n++;
                return n >= count;
            }
        }
        catch (Exception e) when (e is ArgumentException or TargetException or FieldAccessException or NotSupportedException or InvalidOperationException)
        {
        }
        // No value, or one that cannot be enumerated.
        error_ = typeof(IEnumerable).IsAssignableFrom(field.FieldType)
            ? tooFew
            : BuildError(field, instance, "Must be Array, List, or String to use attribute properly");
        return false;
    }
}
