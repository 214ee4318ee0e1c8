/*
 * Builds the riding character in code: a root holding the rig of bones, the visible segments, a
 * collider and the components that move it. The clips are functions of time that add offsets to a
 * RiderPose by index into its bones array, where 0 is the rig, 1 the head and 2 onwards the body
 * bones. The order in which Build fills that list therefore has to match the indexes used in Idle,
 * Jump and Dance. Build finishes by handing the head, the closed eyes and the animation to the
 * controller it returns.
 */
using System.Numerics;
using Velk.Core.UI;
using Velk.LetterTrain;
using Wumblet.App.Character;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LetterTrain
{
    /// <summary>
    /// The wumblet that rides the train at the end of a session, built from the character's colours and round parts:
    /// a rig with the head and four body bones, the segments that follow them (named with the character's segment
    /// prefix in front of the bone's name), closed eyelids, a shadow, and the clips "Idle", "Jump" and "Dance".
    /// </summary>
    public static class TrainWumblet
    {
        public const string HeadName = "Head";
        /// <summary>
        /// Number of body bones and of segments alike; the clips loop over it too, so a change here
        /// reaches all of them.
        /// </summary>
        public const int Segments = 4;

        public static TrainWumbletController Build(Transform parent, Vector3 at)
        {
            var root = new GameObject("TrainWumblet");
            root.Transform.SetParent(parent, false);
            root.Transform.LocalPosition = at;
            // Facing the way the train drives; the head turns to the camera.
            root.Transform.LocalRotation = Quat.Euler(0f, 90f, 0f);
            root.Transform.LocalScale = new Vector3(1.25f);
            var lit = MeshKit.LitWhite;
            var rig = new GameObject("Rig").Transform;
            rig.SetParent(root.Transform, false);
            var head = new GameObject(HeadName).Transform;
            head.SetParent(rig, false);
            head.LocalPosition = new Vector3(0f, 0.95f, 0.3f);
            var bones = new List<Transform> { rig, head };
            var segments = new Transform[Segments];
            for (int i = 0; i < Segments; i++)
            {
                var bone = new GameObject("Body_" + i).Transform;
                bone.SetParent(rig, false);
                // The bones run backwards in steps of 0.34, from z 0.05 to 0.05 - 1.02 = -0.97 for
                // the fourth. The first sits 0.12 higher than the rest, at 0.44, nearer to the
                // head.
                bone.LocalPosition = new Vector3(0f, 0.32f + (i == 0 ? 0.12f : 0f), 0.05f - 0.34f * i);
                bones.Add(bone);
                var seg = new MeshKit()
                    .Ellipsoid(Vector3.Zero, new Vector3(0.25f, 0.25f, 0.3f), i % 2 == 0 ? WumbletModel.Skin : WumbletModel.SkinLight, null, 18, 12)
                    .Ellipsoid(new Vector3(0f, -0.09f, 0f), new Vector3(0.2f, 0.16f, 0.25f), WumbletModel.Belly, null, 14, 8)
                    .BuildObject(WumbletModel.SegmentPrefix + "Body_" + i, root.Transform, lit).Transform;
                // The segment hangs from the root and the bone from the rig, but the rig has no
                // offset of its own here, so the same local position puts both in one place.
                seg.LocalPosition = bone.LocalPosition;
                segments[i] = seg;
            }
            HeadMesh(head, lit);
            var closed = ClosedEyes(head, lit);
            var collider = root.AddComponent<SphereCollider>();
            collider.Center = new Vector3(0f, 0.8f, 0f);
            collider.Radius = 0.8f;

            // The clips look this component up on the animated object and do nothing without it.
            var pose = root.AddComponent<RiderPose>();
            pose.bones = bones.ToArray();
            var anim = root.AddComponent<Animation>();
            anim.AddClip(Idle(), "Idle");
            anim.AddClip(Jump(), "Jump");
            anim.AddClip(Dance(), "Dance");
            anim.Clip = anim.GetClip("Idle");
            anim.PlayAutomatically = true;
            var body = root.AddComponent<Velk.LetterTrain.WumbletBody>();
            body.segments = segments;
            body.weight = 0.25f;
            LetterTrainModels.Shadow(rig, new Vector2(1.6f, 1.1f), 1f, 1.2f);
            var controller = root.AddComponent<TrainWumbletController>();
            controller.headTransform = head;
            controller.closedEyeMeshRenderer = closed;
            controller.anim = anim;
            return controller;
        }

        private static RiderPose? Pose(GameObject go) => go.GetComponent<RiderPose>();

        /// <summary>
        /// One sine period fills the two seconds, so the loop closes without a jerk. Each bone lags
        /// 0.7 radians behind the one in front, which sends the wave backwards along the body.
        /// </summary>
        private static AnimationClip Idle() => AnimationClip.FromCode("Idle", 2f, (go, t, w) =>
        {
            if (Pose(go) is not { } p) return;
            float a = MathF.Tau * t / 2f;
            for (int i = 0; i < Segments; i++) p.Add(2 + i, new Vector3(0f, 0.03f * MathF.Sin(a - i * 0.7f), 0f), w);
            p.Add(1, new Vector3(0f, 0.03f * MathF.Sin(a + 0.5f), 0f), w);
        }, true);

        /// <summary>
        /// Lasts 0.55 seconds, the same time the controller's JumpThenDance waits before it starts
        /// the dance.
        /// </summary>
        private static AnimationClip Jump() => AnimationClip.FromCode("Jump", 0.55f, (go, t, w) =>
        {
            if (Pose(go) is not { } p) return;
            float u = Math.Clamp(t / 0.55f, 0f, 1f);
            // The first 15 percent is a crouch down to -0.12, the rest a half sine that peaks at
            // 0.75 when u is 0.575. Both pieces are 0 at u = 0.15, so they join smoothly, and the
            // jump ends at height 0.
            float lift = u < 0.15f ? -0.12f * MathF.Sin(u / 0.15f * MathF.PI) : 0.75f * MathF.Sin((u - 0.15f) / 0.85f * MathF.PI);
            p.Add(0, new Vector3(0f, lift, 0f), w);
            p.Turn(0, new Vector3(-12f * MathF.Sin(u * MathF.PI), 0f, 0f), w);
        });

        /// <summary>
        /// The absolute sine makes two hops per one-second loop while the roll swings once to each
        /// side. Each hop peaks with the roll, at 12 degrees after a quarter second and at -12
        /// after three quarters.
        /// </summary>
        private static AnimationClip Dance() => AnimationClip.FromCode("Dance", 1f, (go, t, w) =>
        {
            if (Pose(go) is not { } p) return;
            float a = MathF.Tau * t;
            p.Add(0, new Vector3(0f, 0.1f * MathF.Abs(MathF.Sin(a)), 0f), w);
            p.Turn(0, new Vector3(0f, 0f, 12f * MathF.Sin(a)), w);
            for (int i = 0; i < Segments; i++) p.Add(2 + i, new Vector3(0.1f * MathF.Sin(a - i * 0.8f), 0f, 0f), w);
            p.Add(1, new Vector3(0.06f * MathF.Sin(a + 0.4f), 0.05f * MathF.Sin(2f * a), 0f), w);
        }, true);

        private static void HeadMesh(Transform head, Material lit)
        {
            var kit = new MeshKit()
                .Ellipsoid(Vector3.Zero, new Vector3(0.46f, 0.42f, 0.42f), WumbletModel.Skin, null, 24, 16)
                .Ellipsoid(new Vector3(0f, -0.14f, 0.16f), new Vector3(0.32f, 0.2f, 0.28f), WumbletModel.SkinLight, null, 18, 10);
            // Each feature is built twice, mirrored by the sign of side. The highlight is shifted
            // by the opposite sign, so in both eyes it sits towards the middle of the face.
            foreach (float side in new[] { -1f, 1f })
            {
                var eye = new Vector3(side * 0.16f, 0.08f, 0.31f);
                kit.Ellipsoid(eye, new Vector3(0.13f, 0.16f, 0.1f), Palette.White, null, 16, 10)
                    .Ellipsoid(eye + new Vector3(0f, -0.01f, 0.075f), new Vector3(0.08f, 0.095f, 0.05f), Palette.Ink, null, 12, 8)
                    .Sphere(eye + new Vector3(side * -0.03f, 0.04f, 0.12f), 0.026f, Palette.White, 8, 6)
                    .Ellipsoid(new Vector3(side * 0.29f, -0.1f, 0.28f), new Vector3(0.075f, 0.045f, 0.035f), WumbletModel.Cheek, Quat.Euler(0f, side * 40f, 0f), 10, 6)
                    .Tube(new Vector3(side * 0.2f, 0.3f, -0.02f), new Vector3(side * 0.28f, 0.62f, -0.06f), 0.06f, 0.045f, WumbletModel.Skin, 10)
                    .Sphere(new Vector3(side * 0.28f, 0.66f, -0.06f), 0.075f, Palette.BerryPink, 12, 8);
            }
            for (int k = 0; k <= 8; k++)
            {
                // Nine beads form a smile from x -0.11 to 0.11. The ends lie at y -0.18 + 3.5 *
                // 0.0121 = -0.138, above the middle at -0.18, and z recedes towards them to follow
                // the round face.
                float x = -0.11f + 0.0275f * k;
                kit.Sphere(new Vector3(x, -0.18f + 3.5f * x * x, 0.38f - 1.2f * x * x), 0.02f, Palette.Ink, 8, 6);
            }
            kit.BuildObject("HeadMesh", head, lit);
        }

        /// <summary>
        /// The lids are a separate mesh, so a blink can switch them without touching the head. They
        /// are slightly larger than the eyeballs in HeadMesh and sit 0.005 further forward.
        /// </summary>
        private static Renderer ClosedEyes(Transform head, Material lit)
        {
            var kit = new MeshKit();
            foreach (float side in new[] { -1f, 1f })
            {
                var eye = new Vector3(side * 0.16f, 0.08f, 0.315f);
                kit.Ellipsoid(eye, new Vector3(0.14f, 0.17f, 0.11f), WumbletModel.Skin, null, 16, 10);
                for (int k = 0; k <= 6; k++)
                {
                    // Seven beads draw the closed lid's line: the middle is at -0.02 and the ends,
                    // at x 0.075 either way, drop to about -0.031.
                    float x = -0.075f + k * 0.025f;
                    kit.Sphere(eye + new Vector3(x, -0.02f - 2f * x * x, 0.108f - 2.2f * x * x), 0.015f, Palette.Ink, 6, 4);
                }
            }
            var r = kit.BuildObject("ClosedEyes", head, lit).GetComponent<MeshRenderer>()!;
            // Starts with the eyes open; the controller enables this renderer for the length of a
            // blink.
            r.Enabled = false;
            return r;
        }
    }
}
