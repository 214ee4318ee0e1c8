using System.Numerics;
using Velk.Coding.Activity.Character;

namespace Velk_Coding.Scripts.Activity.Character
{
    /// <summary>The small push back the walker gets when it meets the prize.</summary>
    public sealed class BumpComponent : WalkerAction
    {
        public float BumbIntensity = 0.1f;

        public void Bump(Wumblet.Engine.Transform transform, Vector3 direction) =>
            transform.Position += direction * BumbIntensity;
    }
}
