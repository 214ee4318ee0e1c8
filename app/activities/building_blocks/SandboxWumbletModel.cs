/*
 * Assembles the sandbox character in code and returns its wired SandboxWumblet. Build makes the
 * root, the bones under a rig, the visible body segments, and then the pose, animator, colliders,
 * rigidbody, agent and shadow, and activates the root only when the references are set. Controller
 * supplies the state machine, whose clips are functions that add weighted offsets to the
 * WumbletPose on the animated object. The clips reach body bones by number, so the order in which
 * Build lists the bones matters. The lifted clip also reads a parameter back from the Animator.
 */
using System.Numerics;
using Velk.Core.UI;
using Velk.ShapesColors;
using Wumblet.App.Character;
using Wumblet.Engine;
using B = Wumblet.App.Character.WumbletPose.Bone;
using SandboxWumblet = Velk.ShapesColors.BuildingBlocks.Wumblet;
using SandboxWumbletBody = Velk.ShapesColors.BuildingBlocks.WumbletBody;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.BuildingBlocks
{
    /// <summary>
    /// Builds the sandbox's title character at block scale: the character's head, ears and round segments on a rig of
    /// bones (each segment named like its bone with the segment prefix in front), closed eyelids, an umbrella above
    /// its head, a blob shadow, colliders, a navigation agent and its animation states — idle, walk and run by
    /// "speed", dangling while lifted (by "liftBlend"), falling, hanging from the umbrella and sitting down on landing.
    /// </summary>
    public static class SandboxWumbletModel
    {
        /// <summary>
        /// Sets the number of bones and segments, the count given to the pose and the length of the
        /// body capsule, so these stay in step when it changes.
        /// </summary>
        public const int SegmentCount = 5;
        /// <summary>The character's size against the blocks: its body is about two blocks long.</summary>
        public const float Scale = 0.3f;

        public static SandboxWumblet Build(Transform parent, Vector3 at, float yaw)
        {
            var root = new GameObject("SandboxWumblet");
            // Kept inactive while components are added, so the character doesn't start running
            // with its references still unset.
            root.SetActive(false);
            root.Transform.SetParent(parent, false);
            // Set after parenting and in world space, so the character stands at the given point
            // wherever the parent is. The scale below is local and multiplies with the parent's.
            root.Transform.Position = at;
            root.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
            root.Transform.LocalScale = new Vector3(Scale);
            var lit = MeshKit.LitWhite;

            var rig = new GameObject("Rig").Transform;
            rig.SetParent(root.Transform, false);
            var head = new GameObject("Head").Transform;
            head.SetParent(rig, false);
            head.LocalPosition = new Vector3(0f, 0.62f, 0.12f);
            WumbletModel.BuildHead(head, lit);
            var closed = WumbletModel.BuildClosedEyes(head, lit);
            // The order is rig, head, left ear, right ear, then body bones from front to back. The
            // clips address segment i as B.FirstSegment + i, so a bone inserted or moved here
            // would make them bend the wrong part.
            var bones = new List<Transform> { rig, head };
            bones.AddRange(WumbletModel.BuildEar(head, "EarL", -1f, lit));
            bones.AddRange(WumbletModel.BuildEar(head, "EarR", 1f, lit));
            var umbrella = BuildUmbrella(head, lit);

            var segments = new Transform[SegmentCount];
            for (int i = 0; i < SegmentCount; i++)
            {
                var bone = new GameObject("Body_" + i).Transform;
                bone.SetParent(rig, false);
                // Segments run backwards along negative z from -0.12, one spacing apart, so index
                // 0 is next to the head and the last index is the tail.
                bone.LocalPosition = new Vector3(0f, 0.3f, -0.12f - WumbletModel.SegmentSpacing * i);
                bones.Add(bone);
                float r = WumbletModel.SegmentRadius;
                var kit = new MeshKit()
                    .Ellipsoid(Vector3.Zero, new Vector3(r, r, r * 1.3f), i % 2 == 0 ? WumbletModel.Skin : WumbletModel.SkinLight, null, 18, 12)
                    .Ellipsoid(new Vector3(0f, -0.08f, 0f), new Vector3(0.17f, 0.14f, 0.24f), WumbletModel.Belly, null, 14, 8)
                    .Sphere(new Vector3(-0.13f, -0.22f, 0.02f), 0.06f, Palette.DeepGreen, 10, 6)
                    .Sphere(new Vector3(0.13f, -0.22f, 0.02f), 0.06f, Palette.DeepGreen, 10, 6);
                // Only the last segment gets the yellow tail tip.
                if (i == SegmentCount - 1) kit.Sphere(new Vector3(0f, 0.05f, -0.2f), 0.08f, Palette.SunnyYellow, 10, 6);
                // The mesh hangs under the root, not under its bone, and carries the bone's name
                // behind the prefix. The rig has no offset of its own, so copying the bone's local
                // position makes the two coincide at rest.
                var seg = kit.BuildObject(WumbletModel.SegmentPrefix + "Body_" + i, root.Transform, lit).Transform;
                seg.LocalPosition = bone.LocalPosition;
                segments[i] = seg;
            }

            var pose = root.AddComponent<WumbletPose>();
            pose.Setup(bones.ToArray(), SegmentCount);
            var animator = root.AddComponent<Animator>();
            animator.Controller = Controller();

            // The body rests on its feet: a capsule along the body and a ball for the head.
            float tail = -0.12f - WumbletModel.SegmentSpacing * (SegmentCount - 1) - WumbletModel.SegmentRadius * 1.3f;
            var bodyCollider = root.AddComponent<CapsuleCollider>();
            bodyCollider.Direction = 2;
            bodyCollider.Radius = 0.28f;
            // Centre and height make the capsule reach from tail to z = 0.3. With the centre at
            // 0.28 and a radius of 0.28, its underside lies at y = 0, level with the root. In the
            // world, Scale shrinks that radius to 0.084.
            bodyCollider.Center = new Vector3(0f, 0.28f, (tail + 0.3f) / 2f);
            bodyCollider.Height = 0.3f - tail;
            var headCollider = root.AddComponent<SphereCollider>();
            headCollider.Center = head.LocalPosition;
            headCollider.Radius = 0.42f;

            var body = root.AddComponent<Rigidbody>();
            body.Mass = 1f;
            // Starts kinematic, so gravity and collisions don't move the character until something
            // turns this off.
            body.IsKinematic = true;
            body.FreezeRotation = true;
            body.Drag = 0.2f;

            var agent = root.AddComponent<NavMeshAgent>();
            agent.Radius = 0.12f;
            agent.Height = 0.3f;
            // The agent only plans: with both updates off it doesn't write the transform, so it
            // can't fight with whatever else moves or turns the character.
            agent.UpdatePosition = false;
            agent.UpdateRotation = false;

            var rays = new GameObject("Raycaster").Transform;
            rays.SetParent(root.Transform, false);
            rays.LocalPosition = new Vector3(0f, 0.02f, -0.4f);

            AddShadow(root.Transform);

            var rigBody = root.AddComponent<SandboxWumbletBody>();
            rigBody.segments = segments;
            rigBody.weight = 0.35f;

            var wumblet = root.AddComponent<SandboxWumblet>();
            wumblet.navMeshAgent = agent;
            wumblet.animator = animator;
            wumblet.rigidbody = body;
            wumblet.closedEyeMeshRenderer = closed;
            wumblet.headTransform = head;
            wumblet.raycasterTransform = rays;
            wumblet.umbrellaOpenClip = BlockSounds.UmbrellaOpen();
            wumblet.umbrellaCloseClip = BlockSounds.UmbrellaClose();
            // The view is added only now because it needs the finished wumblet, while the umbrella
            // itself was built earlier along with the head.
            umbrella.AddComponent<UmbrellaView>().wumblet = wumblet;
            root.SetActive(true);
            // Rays for the drop height see the blocks and the floor, never the character itself.
            int layer = CharacterLayer();
            // Done last, so that segments, umbrella and shadow are already in the hierarchy and
            // get the layer too.
            foreach (var t in root.GetComponentsInChildren<Transform>()) t.GameObject.Layer = layer;
            // All bits set but the character's own: for layer 8, 1 << 8 is 256 and the mask is
            // every layer except that one.
            wumblet.layerMaskForDropHeight = ~(1 << layer);
            return wumblet;
        }

        public const string LayerName = "SandboxCharacter";

        /// <summary>
        /// A negative result means the name isn't known yet, so the first build defines the layer
        /// and later builds reuse it.
        /// </summary>
        private static int CharacterLayer() => LayerMask.NameToLayer(LayerName) is var l and >= 0 ? l : LayerMask.Define(LayerName);

        /// <summary>A striped dome on a curved handle above the head, folded away (scale 0) until the character hangs from it.</summary>
        private static GameObject BuildUmbrella(Transform head, Material lit)
        {
            var go = new GameObject("Umbrella");
            go.Transform.SetParent(head, false);
            go.Transform.LocalPosition = new Vector3(0f, 0.3f, -0.1f);
            var kit = new MeshKit();
            kit.Tube(new Vector3(0f, 0f, 0f), new Vector3(0f, 1.2f, 0f), 0.03f, 0.03f, Palette.Ink, 8);
            kit.Sphere(new Vector3(0f, 0f, 0f), 0.06f, Palette.WarmOrange, 8, 6);
            const int panels = 8;
            for (int k = 0; k < panels; k++)
            {
                // The half step centres each panel within its eighth of the circle: panel 0 points
                // to 22.5 degrees, panel 1 to 67.5. An even panel count keeps the two colours
                // alternating all the way round.
                float a = MathF.Tau * (k + 0.5f) / panels;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var colour = k % 2 == 0 ? Palette.BerryPink : Palette.Cream;
                kit.Ellipsoid(new Vector3(0f, 1.15f, 0f) + dir * 0.42f, new Vector3(0.34f, 0.2f, 0.5f), colour, Quat.LookRotation(dir) * Quat.Euler(-18f, 0f, 0f), 12, 8);
            }
            kit.Ellipsoid(new Vector3(0f, 1.3f, 0f), new Vector3(0.62f, 0.22f, 0.62f), Palette.BerryPink, null, 20, 10);
            kit.Sphere(new Vector3(0f, 1.52f, 0f), 0.07f, Palette.SunnyYellow, 8, 6);
            kit.BuildObject("Canopy", go.Transform, lit);
            // Folded by scale rather than deactivated, so the components on the object can keep
            // running and open it.
            go.Transform.LocalScale = Vector3.Zero;
            return go;
        }

        private static void AddShadow(Transform root)
        {
            var go = new GameObject("Shadow");
            go.Transform.SetParent(root, false);
            go.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
            // Sized in the root's units: at Scale 0.3 the plane covers about 0.66 by 0.78 in the
            // world.
            go.AddComponent<MeshFilter>().SharedMesh = Primitives.Plane(2.2f, 2.6f);
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material(Shader.Find("Unlit/Transparent")!) { Name = "WumbletShadow", MainTexture = WumbletModel.BlobTexture() };
            var s = go.AddComponent<DynamicShadow>();
            s.yPos = 0.004f;
            s.minYDistance = 0.02f;
            s.maxYDistance = 1f;
            s.shadowColor = new Color(0.25f, 0.17f, 0.08f, 0.4f);
            s.shadowRenderer = r;
        }

        private static WumbletPose? PoseOf(GameObject go) => go.GetComponent<WumbletPose>();

        /// <summary>
        /// Wraps a sampling function as a clip. An object without a WumbletPose is skipped, and
        /// samplers must pass the weight w on to the pose, or fades between states would jump.
        /// </summary>
        private static AnimationClip Clip(string name, float length, bool loop, Action<WumbletPose, float, float, GameObject> sample) =>
            AnimationClip.FromCode(name, length, (go, t, w) => { if (PoseOf(go) is { } p) sample(p, t, w, go); }, loop);

        private static void Ears(WumbletPose p, float swing, float w)
        {
            // The sideways part has opposite signs, so the ears mirror each other.
            p.AddEuler(B.EarL0, new Vector3(swing, 0f, swing * 0.5f), w);
            p.AddEuler(B.EarR0, new Vector3(swing, 0f, -swing * 0.5f), w);
        }

        /// <summary>Held up: the body hangs from the head, the more the higher it is (by "liftBlend"), swaying gently.</summary>
        private static AnimationClip LiftedClip() => Clip("Lifted", 1.4f, true, (p, t, w, go) =>
        {
            // Read at every sample, so the pose follows the lift height while the state runs.
            // Without an Animator the value is 0, and the clamp keeps the hang between 0.35 and 1.
            float blend = Math.Clamp(go.GetComponent<Animator>()?.GetFloat(SandboxWumblet.LiftBlendParameter) ?? 0f, 0f, 1f);
            float a = MathF.Tau * t / 1.4f;
            float hang = 0.35f + 0.65f * blend;
            for (int i = 0; i < p.SegmentCount; i++)
            {
                // k grows from 0.2 at the first of five segments to 1 at the tail, and its square
                // bends the body into a curve: at full hang the first drops 0.022 and the last
                // 0.55. The forward shift draws the tail in under the head.
                float k = (i + 1f) / p.SegmentCount;
                p.AddPosition((int)B.FirstSegment + i, new Vector3(0.05f * k * MathF.Sin(a + i * 0.6f), -0.55f * k * k * hang, 0.25f * k * hang), w);
            }
            p.AddPosition(B.Head, new Vector3(0f, 0.04f * MathF.Sin(a * 2f), 0f), w);
            Ears(p, -20f * hang + 8f * MathF.Sin(a * 2f), w);
        });

        /// <summary>Falling: the segments wave and the ears fly up.</summary>
        private static AnimationClip FallClip() => Clip("Fall", 0.5f, true, (p, t, w, go) =>
        {
            // One full turn per clip length, so the loop closes without a jump; a new length must
            // be changed in both places.
            float a = MathF.Tau * t / 0.5f;
            for (int i = 0; i < p.SegmentCount; i++)
                p.AddPosition((int)B.FirstSegment + i, new Vector3(0.06f * MathF.Sin(a + i), 0.08f * MathF.Sin(a - i * 0.9f), 0f), w);
            Ears(p, -45f, w);
        });

        /// <summary>Hanging from the open umbrella: the body dangles below the head and swings slowly.</summary>
        private static AnimationClip UmbrellaClip() => Clip("Umbrella", 2f, true, (p, t, w, go) =>
        {
            float a = MathF.Tau * t / 2f;
            for (int i = 0; i < p.SegmentCount; i++)
            {
                // The same curve as in the lifted pose, but with a fixed depth, as the lift height
                // plays no part here.
                float k = (i + 1f) / p.SegmentCount;
                p.AddPosition((int)B.FirstSegment + i, new Vector3(0.08f * k * MathF.Sin(a), -0.5f * k * k, 0.22f * k), w);
            }
            Ears(p, 15f + 5f * MathF.Sin(a), w);
        });

        /// <summary>Sitting down after a landing: a squash and a little bounce back.</summary>
        private static AnimationClip SitClip() => Clip("Sit", 0.5f, false, (p, t, w, go) =>
        {
            float u = Math.Clamp(t / 0.5f, 0f, 1f);
            // Starts at 0, is 0.75 halfway and returns to 0 at the end, so the clip leaves the
            // body at rest for the fade to idle. The falling factor puts the deepest point a
            // little before the middle.
            float squash = MathF.Sin(u * MathF.PI) * (1f - u * 0.5f);
            p.AddPosition(B.Rig, new Vector3(0f, -0.08f * squash, 0f), w);
            p.AddPosition(B.Head, new Vector3(0f, -0.1f * squash, 0.03f * squash), w);
            Ears(p, 30f * squash, w);
        });

        /// <summary>
        /// Builds a new controller on each call. The parameter names come from SandboxWumblet's
        /// constants, which keeps the conditions here tied to the names that class declares.
        /// </summary>
        public static AnimatorController Controller()
        {
            var c = new AnimatorController("SandboxWumblet");
            c.Float(SandboxWumblet.SpeedParameter).Float(SandboxWumblet.VerticalVelocityParameter).Float(SandboxWumblet.LiftBlendParameter)
             .Trigger(SandboxWumblet.LiftTrigger).Trigger(SandboxWumblet.DropTrigger).Trigger(SandboxWumblet.SitTrigger).Trigger(SandboxWumblet.UmbrellaTrigger);
            var idle = c.AddState("Idle", WumbletAnimation.IdleClip());
            var walk = c.AddState("Walk", WumbletAnimation.WalkClip());
            var run = c.AddState("Run", WumbletAnimation.RunClip());
            var lifted = c.AddState("Lifted", LiftedClip());
            var fall = c.AddState("Fall", FallClip());
            var umbrella = c.AddState("Umbrella", UmbrellaClip());
            var sit = c.AddState("Sit", SitClip());
            c.SetDefault("Idle");
            // Lifting, the umbrella and sitting can cut in from any state, so their triggers need
            // no transition from each single state.
            c.AddAnyStateTransition(lifted).If(SandboxWumblet.LiftTrigger).Fade(0.12f);
            c.AddAnyStateTransition(umbrella).If(SandboxWumblet.UmbrellaTrigger).Fade(0.2f);
            c.AddAnyStateTransition(sit).If(SandboxWumblet.SitTrigger).Fade(0.1f);
            // The drop trigger leads to the fall only from the lifted state.
            lifted.AddTransition(fall).If(SandboxWumblet.DropTrigger).Fade(0.1f);
            // Dropped onto a block (no landing on the floor): back to standing once the fall has stopped.
            fall.AddTransition(idle).Greater(SandboxWumblet.VerticalVelocityParameter, -0.05f).ExitAt(0.6f).Fade(0.25f);
            // Needs no exit time, unlike the fall, where the velocity is still near zero just
            // after the drop and would end the state at once.
            umbrella.AddTransition(idle).Greater(SandboxWumblet.VerticalVelocityParameter, -0.05f).Fade(0.3f);
            sit.AddTransition(idle).ExitAt(1f).Fade(0.15f);
            // Speed moves the character one gait at a time: from standing, 0.9 leads to walk first
            // and then on to run, and slowing down passes through walk again.
            idle.AddTransition(walk).Greater(SandboxWumblet.SpeedParameter, 0.1f).Fade(0.15f);
            walk.AddTransition(idle).Less(SandboxWumblet.SpeedParameter, 0.1f).Fade(0.2f);
            walk.AddTransition(run).Greater(SandboxWumblet.SpeedParameter, 0.75f).Fade(0.2f);
            run.AddTransition(walk).Less(SandboxWumblet.SpeedParameter, 0.75f).Fade(0.2f);
            return c;
        }
    }
}
