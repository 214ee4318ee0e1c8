using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.MyName
{
    /// <summary>A clothes peg clipped to a segment of the washing line; it accepts only the letter <see cref="TargetChar"/>.</summary>
    public sealed class Peg : Behaviour
    {
        private static readonly AppSlot<int> FrontTextureOffsetSlot = new(0);

        /// <summary>How many pegs have started in this run: each takes the next of the four cells of the front picture.</summary>
        public static int frontTextureOffset { get => FrontTextureOffsetSlot.Value; private set => FrontTextureOffsetSlot.Value = value; }

        public MeshRenderer? pegFrontRenderer;
        public float mass = 2f, drag = 0.5f;
        public char TargetChar;
        public Letter? attachedLetter;
        public Rigidbody2D stringJointRigidbody2D = null!;
        public TargetJoint2D? targetJoint2D;
        public Transform frontPegTransform = null!, backPegTransform = null!;

        public float Mass => mass;
        public float Drag => drag;

        /// <summary>Showing a hidden peg adds its mass to its segment; hiding a shown one takes it away.</summary>
        public void SetActive(bool on)
        {
            if (on == GameObject.ActiveSelf) return;
            stringJointRigidbody2D.Mass = MathF.Max(0.01f, stringJointRigidbody2D.Mass + (on ? mass : -mass));
            GameObject.SetActive(on);
        }

        protected override void Start()
        {
            frontTextureOffset++;
            if (pegFrontRenderer is null) return;
            var m = pegFrontRenderer.Material;
            m.MainTextureOffset = new Vector2(m.MainTextureScale.X * (frontTextureOffset % 4), 0);
        }

        /// <summary>The longer peg of a short letter (one without an ascender), which hangs lower on the line.</summary>
        public void Prolong()
        {
            frontPegTransform.LocalScale = new Vector3(0.64f, 2.43f, 1);
            backPegTransform.LocalScale = new Vector3(0.64f, 2.43f, 1);
            frontPegTransform.LocalPosition = new Vector3(0, -0.14f, -1);
            backPegTransform.LocalPosition = new Vector3(0, -0.14f, 1);
            IsProlonged = true;
        }

        /// <summary>True once <see cref="Prolong"/> has run.</summary>
        public bool IsProlonged { get; private set; }

        /// <summary>The finger holds the line at <paramref name="world"/>: a target joint on the segment pulls it there.</summary>
        public void Grab(Vector2 world)
        {
            var body = stringJointRigidbody2D;
            targetJoint2D ??= body.GameObject.AddComponent<TargetJoint2D>();
            var local = body.Transform.InverseTransformPoint(new Vector3(world, 0));
            targetJoint2D.Anchor = new Vector2(local.X, local.Y);
            targetJoint2D.Target = world;
            LaundryString.In(this.App())?.Mute();
        }

        public void MoveGrab(Vector2 world) { if (targetJoint2D is not null) targetJoint2D.Target = world; }

        public float GetTention() => targetJoint2D is null ? 0f :
            Vector2.Distance(stringJointRigidbody2D.Transform.TransformPoint(new Vector3(targetJoint2D.Anchor, 0)).ToVector2(), targetJoint2D.Target);

        /// <summary>Lets the line go: a stretched line swings back with a boing as loud as the squared stretch.</summary>
        public void Release()
        {
            if (targetJoint2D is null) return;
            float t = GetTention();
            if (t > 0.4f)
            {
                Log.Info("tentionOfTargetJoint: " + (t * t).ToString(System.Globalization.CultureInfo.InvariantCulture));
                LaundryString.In(this.App())?.PlayBoingSfx(Math.Clamp(t * t, 0, 1));
            }
            GameObject.Destroy(targetJoint2D);
            targetJoint2D = null;
        }
    }
}
