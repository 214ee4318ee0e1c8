using System.Numerics;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.MyName
{
    /// <summary>The hyphen of a name on the line: fixed between the pegs of the letters around it, shown once the left one is filled.</summary>
    public sealed class Dash : Letter
    {
        public int PegOnLeftIndex;

        /// <summary>Pressed: the hyphen says its name; it never moves with the finger.</summary>
        public override void OnPointerDown() => GameController.In(this.App())?.PlayLocalizedVO(audioKey, true);

        /// <summary>Sits midway under the two pegs and tilts with the line between them.</summary>
        public override void Refresh()
        {
            var pegs = GameController.Pegs;
            if (PegOnLeftIndex < 0 || PegOnLeftIndex + 1 >= pegs.Length) return;
            var a = pegs[PegOnLeftIndex].Transform.TransformPoint(new Vector3(0, -2, 0));
            var b = pegs[PegOnLeftIndex + 1].Transform.TransformPoint(new Vector3(0, -2, 0));
            var mid = (a + b) / 2f;
            var bounds = meshFilter.Mesh.Bounds;
            Transform.Position = mid - new Vector3(bounds.Center.X, bounds.Center.Y, 0) * Transform.LocalScale.X;
            float theta = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vec3.Forward, theta * MathF.PI / 180f);
        }
    }
}
