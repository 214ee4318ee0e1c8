using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>Keeps the confetti spout at the bottom middle of the camera's view, in front of the pieces.</summary>
    public sealed class JigsawConfettiPlace : Behaviour
    {
        protected override void LateUpdate()
        {
            if (Camera.Main is not { } cam) return;
            var c = cam.Transform.Position;
            Transform.Position = new Vector3(c.X, c.Y - cam.OrthographicSize * 0.9f, -2f);
        }
    }
}
