using System.Globalization;
using Wumblet.Engine;

namespace Tallowick.Localisation;

/// <summary>The device's culture.</summary>
public interface ICultureProvider
{
    CultureInfo CurrentCulture { get; }
}
