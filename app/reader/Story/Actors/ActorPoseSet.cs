using Wumblet.Engine;
using Tallowick;
using Tallowick.Book;

namespace Wumblet.App.Reader;

/// <summary>One pose of a character actor: the pose value and the scene objects (each with an <see cref="ActorPoses"/>) that draw it.</summary>
public struct ActorPoseSet<TPose> where TPose : struct, Enum
{
    public TPose pose;
    public GameObject[] poseGO;
}
