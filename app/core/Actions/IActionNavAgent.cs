using System.Numerics;

namespace Wumblet.App.Core;

/// <summary>What the title-character actions need of a navigation-mesh agent.</summary>
public interface IActionNavAgent
{
    /// <summary>Top speed in world units per second.</summary>
    float Speed { get; set; }

    /// <summary>Turning speed in degrees per second.</summary>
    float AngularSpeed { get; set; }

    /// <summary>Places the agent at a point without walking; false when the point is off the mesh.</summary>
    bool Warp(Vector3 position);

    /// <summary>Sets the point the agent walks to; false when no path can be planned.</summary>
    bool SetDestination(Vector3 target);
}
