using System.Globalization;
using System.Numerics;
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.Localisation.Terms;
using Tallowick.Platform;
using Velk.Core.Analytics;
using Wumblet.Engine;

namespace Tallowick.AgeGate
{
    /// <summary>The result of a gate: "success" (compared without regard to case) means passed.</summary>
    public delegate void OnAgeGateClosed(string result);
}
