/*
 * Blends weighted poses into one and writes the result to the bear's parts. Bind records the rest
 * positions first; then, within a frame, callers hand poses to Add and blinks to AddBlink, and
 * LateUpdate averages them, applies them as offsets from rest and empties the sums for the next
 * frame. The gaze towards the source in Look is laid over the blended pose and turns the head and
 * pupils. LateUpdate moves nothing without a Body and skips other parts that are null.
 */
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.Music
{
    /// <summary>
    /// The bear's pose: the animator's clips add weighted poses each frame, and after the animation of the frame the
    /// rig blends them and moves the body parts (plus the look towards the look target and the blink).
    /// </summary>
    public sealed class BearRig : Behaviour
    {
        public struct Pose
        {
            public float BodyY, BodyTilt, Squash, HeadTilt, HeadY, ArmL, ArmR, LegL, LegR, Sit, EyesClosed;

            public static Pose operator +(Pose a, Pose b) => new()
            {
                BodyY = a.BodyY + b.BodyY, BodyTilt = a.BodyTilt + b.BodyTilt, Squash = a.Squash + b.Squash,
                HeadTilt = a.HeadTilt + b.HeadTilt, HeadY = a.HeadY + b.HeadY, ArmL = a.ArmL + b.ArmL, ArmR = a.ArmR + b.ArmR,
                LegL = a.LegL + b.LegL, LegR = a.LegR + b.LegR, Sit = a.Sit + b.Sit, EyesClosed = a.EyesClosed + b.EyesClosed,
            };

            public static Pose operator *(Pose a, float w) => new()
            {
                BodyY = a.BodyY * w, BodyTilt = a.BodyTilt * w, Squash = a.Squash * w, HeadTilt = a.HeadTilt * w, HeadY = a.HeadY * w,
                ArmL = a.ArmL * w, ArmR = a.ArmR * w, LegL = a.LegL * w, LegR = a.LegR * w, Sit = a.Sit * w, EyesClosed = a.EyesClosed * w,
            };
        }

        public RectTransform? Body, Head, ArmL, ArmR, LegL, LegR, PupilL, PupilR, LidL, LidR, Shadow;
        public BearLook? Look;
        public Animator? Animator;
        private Pose _sum;
        private float _weight, _blink;
        private Vector2 _body, _head, _legL, _legR, _armL, _armR;
        /// <summary>The pose shown in the last frame (tests read it).</summary>
        public Pose Shown { get; private set; }
        public float Blink => _blink;

        /// <summary>Remembers where each part rests.</summary>
        public void Bind()
        {
            // The parts must be assigned and at rest by now: a null one throws here, and a part
            // already moved would have its moved position recorded as rest.
            _body = Body!.AnchoredPosition;
            _head = Head!.AnchoredPosition;
            _legL = LegL!.AnchoredPosition;
            _legR = LegR!.AnchoredPosition;
            _armL = ArmL!.AnchoredPosition;
            _armR = ArmR!.AnchoredPosition;
        }

        /// <summary>The side the current variation mirrors to (1 or −1).</summary>
        public float Side => Animator is not null && Animator.GetFloat("Variation") > 0.5f ? -1f : 1f;

        public void Add(Pose pose, float weight)
        {
            // Weights need not add up to 1, because LateUpdate divides by their total.
            _sum += pose * weight;
            _weight += weight;
        }

        /// <summary>
        /// The strongest blink of the frame wins, so two overlapping blinks don't add up.
        /// </summary>
        public void AddBlink(float amount) => _blink = MathF.Max(_blink, amount);

        protected override void LateUpdate()
        {
            if (Body is null) return;
            // Weighted average: Sit 0 at weight 0.25 and Sit 1 at weight 0.75 give 0.75. With no
            // weight the pose is all zeros, which is the rest pose, and the division by zero is
            // avoided.
            var p = _weight > 0 ? _sum * (1f / _weight) : default;
            Shown = p;
            _sum = default;
            _weight = 0;
            float sit = Math.Clamp(p.Sit, 0f, 1f);
            float sq = p.Squash;
            // Starts from the stored rest position, so offsets don't pile up from frame to frame.
            // A full sit lowers the body by 46.
            Body.AnchoredPosition = _body + new Vector2(0, p.BodyY - sit * 46f);
            Body.Transform.LocalEulerAngles = new Vector3(0, 0, p.BodyTilt);
            // Height gained is partly paid for in width: a Squash of 0.2 gives 0.9 wide and 1.2
            // high.
            Body.Transform.LocalScale = new Vector3(1f - sq * 0.5f, 1f + sq, 1f);
            float lookTilt = 0f;
            var lookDir = Vector2.Zero;
            if (Look is { Source: { } src } look && look.Weight > 0f && Head is not null)
            {
                var d = new Vector2(src.Position.X - Head.Transform.Position.X, src.Position.Y - Head.Transform.Position.Y);
                // A target within 1 unit of the head leaves the direction at zero, which also
                // keeps Normalize away from a zero vector.
                if (d.LengthSquared() > 1f) lookDir = Vector2.Normalize(d) * look.Weight;
                lookTilt = -lookDir.X * 8f;
            }
            if (Head is not null)
            {
                Head.AnchoredPosition = _head + new Vector2(0, p.HeadY);
                Head.Transform.LocalEulerAngles = new Vector3(0, 0, p.HeadTilt + lookTilt);
            }
            // The left angle is negated, so equal ArmL and ArmR values turn the arms as mirror
            // images.
            if (ArmL is not null) { ArmL.AnchoredPosition = _armL; ArmL.Transform.LocalEulerAngles = new Vector3(0, 0, -p.ArmL); }
            if (ArmR is not null) { ArmR.AnchoredPosition = _armR; ArmR.Transform.LocalEulerAngles = new Vector3(0, 0, p.ArmR); }
            // Sitting brings the legs forward: shorter and a little higher.
            var legScale = new Vector3(1f, 1f - sit * 0.35f, 1f);
            if (LegL is not null) { LegL.AnchoredPosition = _legL + new Vector2(-sit * 14f, p.LegL + sit * 10f); LegL.Transform.LocalScale = legScale; }
            if (LegR is not null) { LegR.AnchoredPosition = _legR + new Vector2(sit * 14f, p.LegR + sit * 10f); LegR.Transform.LocalScale = legScale; }
            var pupil = lookDir * 7f;
            if (PupilL is not null) PupilL.AnchoredPosition = pupil;
            if (PupilR is not null) PupilR.AnchoredPosition = pupil;
            // Lids follow whichever closes them more, the pose or the blink; 0 flattens a lid to
            // nothing and 1 gives it full height.
            float closed = Math.Clamp(MathF.Max(p.EyesClosed, _blink), 0f, 1f);
            if (LidL is not null) LidL.Transform.LocalScale = new Vector3(1f, closed, 1f);
            if (LidR is not null) LidR.Transform.LocalScale = new Vector3(1f, closed, 1f);
            // The shadow narrows as the body rises: BodyY 50 gives a width of 0.8. The drop from
            // sitting is not counted.
            if (Shadow is not null) Shadow.Transform.LocalScale = new Vector3(1f - p.BodyY * 0.004f, 1f, 1f);
            _blink = 0f;
        }
    }
}
