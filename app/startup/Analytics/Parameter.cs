/*
 * Pairs an event parameter's name with its value, which the constructors limit to three types.
 */
using System.Globalization;

namespace Wumblet.App.Startup
{
    /// <summary>One event parameter: a string, a 64-bit integer or a double.</summary>
    public readonly struct Parameter
    {
        /// <summary>
        /// Null text is stored as ""; only default(Parameter), which skips the constructors, leaves
        /// Value null.
        /// </summary>
        public Parameter(string name, string value) { Name = name; Value = value ?? ""; }
        public Parameter(string name, long value) { Name = name; Value = value; }
        public Parameter(string name, double value) { Name = name; Value = value; }

        public string Name { get; }
        public object Value { get; }

        public override string ToString() => Name + "=" + Convert.ToString(Value, CultureInfo.InvariantCulture);
    }
}
