using System.Reflection;
using Wumblet.Engine;
using Stakkel;

namespace Wumblet.App.Core;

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
