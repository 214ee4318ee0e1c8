/*
 * Places the box through the base Setup, then creates a row of randomly coloured balloons above it
 * and keeps them in an array.
 */
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>A gift box that lets balloons out when the prize is set up; they stay when it is collected.</summary>
    public sealed class BalloonBox : Prize
    {
        public Func<Transform?, Balloon>? _balloonPrefab;
        public int _balloonsAmmount = 3;
        public Balloon[] _balloons = Array.Empty<Balloon>();

        public override void Setup(Vector3 position, Vector3 originPosition, Character.Walker? walker)
        {
            base.Setup(position, originPosition, walker);
            _balloons = new Balloon[_balloonsAmmount];
            for (int i = 0; i < _balloonsAmmount; i++)
            {
                // Without a template the balloon comes from Balloon.Create.
                var b = _balloonPrefab is null ? Balloon.Create(Transform) : _balloonPrefab(Transform);
                b.playInflateSFX = false;
                b.scaleMultiplier = 0.6f;
                // Needs the box's final position, hence after the base call. Balloons stand 0.25
                // apart starting one step to the left, so three sit at -0.25, 0 and 0.25; a larger
                // count extends to the right.
                b.Transform.Position = Transform.Position + new Vector3(0.25f * (i - 1), 0.4f, 0f);
                b.Transform.Rotation = Transform.Rotation;
                b.SetRandomColor();
                _balloons[i] = b;
            }
        }
    }
}
