using System.Reflection;
using Wumblet.Engine;

namespace Stakkel;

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
