using System.Collections;
using System.Reflection;
using Wumblet.Engine;

namespace Stakkel;

/// <summary>Root of the authoring attributes.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true, Inherited = true)]
public abstract class StakkelAttribute : Attribute { }

/// <summary>An attribute that checks a field's value on a placed object and explains a failure.</summary>
public abstract class StakkelValidationAttribute : StakkelAttribute
{
    /// <summary>True when the value of <paramref name="field"/> on <paramref name="instance"/> passes.</summary>
    public abstract bool Validate(FieldInfo field, object instance);

    /// <summary>The explanation built by the last <see cref="Validate"/> (empty before the first).</summary>
    public abstract string ErrorMessage { get; }

    /// <summary>"Property: {field}\non GameObject: {object}\n{problem}".</summary>
    protected static string BuildError(FieldInfo field, object instance, string problem) =>
        "Property: " + field.Name + "\n" + "on GameObject: " + ObjectName(instance) + "\n" + problem;

    private static string ObjectName(object instance) => instance switch
    {
        Component c => c.IsDestroyed ? c.GetType().Name : c.Name,
        EngineObject e => e.Name,
        _ => instance.GetType().Name,
    };
}

/// <summary>An attribute that asks the authoring editor for a drawing of its own.</summary>
public abstract class StakkelDrawableAttribute : StakkelAttribute { }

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
            return value is not EngineObject eo || eo.Exists();
        }
        catch (Exception e) when (e is ArgumentException or TargetException or FieldAccessException or NotSupportedException)
        {
            return false;
        }
    }
}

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
        var tooFew = BuildError(field, instance, string.Format("Must contain AT LEAST ({0}) item(s)", count));
        try
        {
            if (field.GetValue(instance) is IEnumerable items)
            {
                error_ = tooFew;
                int n = 0;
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

/// <summary>The field must hold at least one item.</summary>
public class NotEmpty : ContainsAtLeast
{
    public NotEmpty() : base(1) { }
}

/// <summary>Draw the list field as a reorderable list.</summary>
public class Reorderable : StakkelDrawableAttribute { }

/// <summary>Applies the validation attributes of authored objects: the check that placed data can run.</summary>
public static class StakkelValidator
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The error texts of every failing validation attribute on the fields of <paramref name="instance"/>.</summary>
    public static List<string> Validate(object instance)
    {
        var errors = new List<string>();
        for (var t = instance.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(Fields | BindingFlags.DeclaredOnly))
                foreach (var attr in field.GetCustomAttributes<StakkelValidationAttribute>(inherit: true))
                    if (!attr.Validate(field, instance)) errors.Add(attr.ErrorMessage);
        }
        return errors;
    }

    /// <summary>The errors of every component of <paramref name="root"/> and its children (inactive ones too).</summary>
    public static List<string> ValidateTree(GameObject root)
    {
        var errors = new List<string>();
        foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true)) errors.AddRange(Validate(c));
        return errors;
    }
}
