/*
 * Lets callers read the device culture without depending on a platform's locale lookup.
 */
using System.Globalization;

namespace Tallowick.Localisation;

/// <summary>The device's culture.</summary>
public interface ICultureProvider
{
    CultureInfo CurrentCulture { get; }
}
