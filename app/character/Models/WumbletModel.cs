/*
 * Assembles the playable character in code and returns its controller. Create makes a root with a
 * rig of bones, hangs head, ears and body segments on it, then adds the components and hands them
 * the parts they need. BuildHead, BuildClosedEyes and BuildEar each fill a MeshKit and attach the
 * result to a given transform, while AddShadow places soft discs that share one texture from
 * BlobTexture. Bones must exist before the pose is set up, and the ear chains must be assigned
 * before ResetEars is called.
 */
using System.Numerics;
using Velk.Core.UI;
using Wumblet.Engine;
using Velk;
using Velk.ShapesColors;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Character
{
    /// <summary>
    /// Builds the title character from procedural meshes: a chain of round body segments (each following its animated
    /// bone), a large head with big eyes, eyelids for blinking and sleep, a smile, two soft ears of three bones each,
    /// a balloon anchor and blob shadows; with its animator, navigation agent, body rig and controller.
    /// </summary>
    public static class WumbletModel
    {
        /// <summary>
        /// Fixes the number of bones, meshes and animated offsets alike, since Create passes it to
        /// the pose and the clips loop over the pose's count.
        /// </summary>
        public const int SegmentCount = 7;
        public const string SegmentPrefix = "MeshSeg__";
        /// <summary>
        /// Smaller than a segment's length of 2 * 0.21 * 1.3 = 0.546, so neighbours overlap by
        /// about 0.25 and the body shows no gaps when the segments ripple.
        /// </summary>
        public const float SegmentSpacing = 0.3f;
        public const float SegmentRadius = 0.21f;

        public static readonly Color Skin = Color.Hex("#7BD35A");
        public static readonly Color SkinLight = Color.Hex("#A6E57F");
        public static readonly Color Belly = Color.Hex("#FFE27A");
        public static readonly Color Cheek = Color.Hex("#FF9EC4");

        /// <summary>Creates the character at a position, facing <paramref name="yaw"/> degrees about the up axis.</summary>
        public static WumbletController Create(Vector3 position, float yaw = 0f, Transform? parent = null)
        {
            var root = new GameObject("Wumblet");
            if (parent is not null) root.Transform.SetParent(parent, false);
            // Position and rotation are set after parenting, so both arguments are world values
            // whatever the parent's own placement.
            root.Transform.Position = position;
            root.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
            // Read once and passed to every part, because each read of LitWhite creates another
            // material.
            var lit = MeshKit.LitWhite;

            // Head and body bones hang below this transform, so clips can raise or lower the whole
            // character without moving the root, where the navigation agent sits.
            var rig = new GameObject("Rig").Transform;
            rig.SetParent(root.Transform, false);
            // The order matters: rig 0, head 1, left ear 2 to 4, right ear 5 to 7, segments from
            // 8. The clips reach segments as FirstSegment + i, so these must stay consecutive and
            // run from front to back.
            var bones = new List<Transform> { rig };

            var head = new GameObject("Head").Transform;
            head.SetParent(rig, false);
            head.LocalPosition = new Vector3(0f, 0.62f, 0.12f);
            bones.Add(head);
            BuildHead(head, lit);
            var closed = BuildClosedEyes(head, lit);
            var earL = BuildEar(head, "EarL", -1f, lit);
            var earR = BuildEar(head, "EarR", 1f, lit);
            bones.AddRange(earL);
            bones.AddRange(earR);

            var segments = new Transform[SegmentCount];
            Transform? balloonAnchor = null;
            var shadowCasters = new List<Transform> { head };
            for (int i = 0; i < SegmentCount; i++)
            {
                var bone = new GameObject("Body_" + i).Transform;
                bone.SetParent(rig, false);
                // Bones run backwards from z = -0.12 to -1.92 at height 0.3. The feet reach 0.28
                // below their bone, which leaves their soles 0.02 above the root's origin.
                bone.LocalPosition = new Vector3(0f, 0.3f, -0.12f - SegmentSpacing * i);
                bones.Add(bone);
                var kit = new MeshKit();
                // Longer along the body: the rig widens segments (x, y) as the character eats, never their length.
                kit.Ellipsoid(Vector3.Zero, new Vector3(SegmentRadius, SegmentRadius, SegmentRadius * 1.3f), i % 2 == 0 ? Skin : SkinLight, null, 18, 12);
                // The belly reaches 0.22 below the centre against 0.21 for the skin, so it shows
                // through only along the underside.
                kit.Ellipsoid(new Vector3(0f, -0.08f, 0f), new Vector3(0.17f, 0.14f, 0.24f), Belly, null, 14, 8);
                // Two little feet under each segment.
                kit.Sphere(new Vector3(-0.13f, -0.22f, 0.02f), 0.06f, Palette.DeepGreen, 10, 6);
                kit.Sphere(new Vector3(0.13f, -0.22f, 0.02f), 0.06f, Palette.DeepGreen, 10, 6);
                // Only the last segment gets the yellow ball, as the tip of the tail.
                if (i == SegmentCount - 1) kit.Sphere(new Vector3(0f, 0.05f, -0.2f), 0.08f, Palette.SunnyYellow, 10, 6);
                var seg = kit.BuildObject(SegmentPrefix + "Body_" + i, root.Transform, lit).Transform;
                // The mesh belongs to the root, not to its bone, so a moving bone does not carry
                // it along. It starts at the bone's position, and WumbletBody receives the array
                // of meshes.
                seg.Position = bone.Position;
                segments[i] = seg;
                if (i == 1)
                {
                    balloonAnchor = new GameObject("BalloonAnchor").Transform;
                    // Parented to the second segment's bone, so a balloon tied here takes part in
                    // the animation; 0.25 up puts it just above the skin at 0.21.
                    balloonAnchor.SetParent(bone, false);
                    balloonAnchor.LocalPosition = new Vector3(0f, 0.25f, 0f);
                }
                // Head and segments 1, 3 and 5 cast blobs: four overlapping discs cover the length
                // of the body with fewer objects than one per segment.
                if (i % 2 == 1) shadowCasters.Add(bone);
            }

            // Sits on the root together with the Animator, because the clips look for the pose on
            // the very object they animate.
            var pose = root.AddComponent<WumbletPose>();
            pose.Setup(bones.ToArray(), SegmentCount);

            var animator = root.AddComponent<Animator>();
            animator.Controller = WumbletAnimation.CreateController();

            var agent = root.AddComponent<NavMeshAgent>();
            agent.Radius = 0.45f;
            agent.Height = 1.2f;
            agent.Speed = 2f;
            agent.AngularSpeed = 360f;
            agent.Acceleration = 100f;
            agent.StoppingDistance = 0.1f;

            // One sphere covers most of the body for hits, from z = -1.55 to 0.35 in the root's
            // space.
            var collider = root.AddComponent<SphereCollider>();
            collider.Center = new Vector3(0f, 0.5f, -0.6f);
            collider.Radius = 0.95f;

            var shadowTexture = BlobTexture();
            foreach (var caster in shadowCasters) AddShadow(caster, shadowTexture, caster == head ? 1.1f : 0.75f);

            var body = root.AddComponent<Velk.ShapesColors.WumbletBody>();
            body.segments = segments;
            body.earChainL = earL;
            body.earChainR = earR;

            var controller = root.AddComponent<WumbletController>();
            controller.balloonAnchor = balloonAnchor;
            controller.closedEyeMeshRenderer = closed;
            controller.headTransform = head;
            controller.munchingSFX = WumbletSounds.Munching();
            body.ResetEars();
            return controller;
        }

        public static void BuildHead(Transform head, Material lit)
        {
            var kit = new MeshKit();
            kit.Ellipsoid(Vector3.Zero, new Vector3(0.48f, 0.44f, 0.44f), Skin, null, 28, 18);
            kit.Ellipsoid(new Vector3(0f, -0.14f, 0.16f), new Vector3(0.34f, 0.22f, 0.3f), SkinLight, null, 20, 12);
            foreach (float side in new[] { -1f, 1f })
            {
                // The layers reach further forward one by one so that none is buried: the white
                // ends at z = 0.44, the pupil at 0.46 and the glint at about 0.483. Multiplying x
                // by side mirrors them, with pupils and glints shifted towards the nose.
                var eye = new Vector3(side * 0.17f, 0.08f, 0.33f);
                kit.Ellipsoid(eye, new Vector3(0.14f, 0.17f, 0.11f), Palette.White, null, 18, 12);
                kit.Ellipsoid(eye + new Vector3(side * -0.01f, -0.01f, 0.08f), new Vector3(0.085f, 0.1f, 0.05f), Palette.Ink, null, 14, 10);
                kit.Sphere(eye + new Vector3(side * -0.035f, 0.04f, 0.125f), 0.028f, Palette.White, 8, 6);
                kit.Ellipsoid(new Vector3(side * 0.3f, -0.1f, 0.3f), new Vector3(0.08f, 0.05f, 0.04f), Cheek, Quat.Euler(0f, side * 40f, 0f), 12, 8);
            }
            // A happy smile: small round beads along an upward arc, with a pink tongue.
            for (int k = 0; k <= 8; k++)
            {
                // Nine beads from x = -0.12 to 0.12 on a parabola: the middle sits at y = -0.19
                // and the corners about 0.05 higher. The depth shrinks by 1.2 * x * x so that the
                // corners follow the round face.
                float x = -0.12f + 0.03f * k;
                float y = -0.19f + 3.5f * x * x;
                kit.Sphere(new Vector3(x, y, 0.4f - 1.2f * x * x), 0.022f, Palette.Ink, 8, 6);
            }
            kit.Ellipsoid(new Vector3(0f, -0.205f, 0.39f), new Vector3(0.05f, 0.025f, 0.02f), Palette.BerryPink, null, 10, 6);
            kit.BuildObject("HeadMesh", head, lit);
        }

        public static Renderer BuildClosedEyes(Transform head, Material lit)
        {
            var kit = new MeshKit();
            foreach (float side in new[] { -1f, 1f })
            {
                var eye = new Vector3(side * 0.17f, 0.08f, 0.335f);
                // Each lid is 0.01 larger than the white of the eye in every radius and sits 0.005
                // further forward, so it encloses the white completely.
                kit.Ellipsoid(eye, new Vector3(0.15f, 0.18f, 0.12f), Skin, null, 18, 12);
                for (int k = 0; k <= 6; k++)
                {
                    float x = -0.08f + k * 0.027f;
                    // The minus sign bends the lash line the other way from the smile: its middle
                    // is highest and both ends drop by about 0.013, while z recedes along the
                    // lid's curve.
                    kit.Sphere(eye + new Vector3(x, -0.02f - 2f * x * x, 0.118f - 2.2f * x * x), 0.016f, Palette.Ink, 6, 4);
                }
            }
            var go = kit.BuildObject("ClosedEyes", head, lit);
            var r = go.GetComponent<MeshRenderer>()!;
            // Only the renderer is switched off, so the eyes start open; the controller holds this
            // renderer and can close them by enabling it.
            r.Enabled = false;
            return r;
        }

        public static Transform[] BuildEar(Transform head, string name, float side, Material lit)
        {
            var chain = new Transform[3];
            Transform parent = head;
            for (int i = 0; i < 3; i++)
            {
                var bone = new GameObject(name + "_" + i).Transform;
                bone.SetParent(parent, false);
                // Only the first bone is placed by side on the head. The others sit 0.13 above
                // their parent, so turning one bone carries the rest of the ear with it.
                bone.LocalPosition = i == 0 ? new Vector3(side * 0.24f, 0.34f, -0.04f) : new Vector3(0f, 0.13f, 0f);
                var kit = new MeshKit();
                // The radius tapers from 0.07 over 0.058 to 0.046. Each piece spans y from -0.03
                // to 0.17, past the next joint at 0.13, so the ear stays closed when it bends.
                float r = 0.07f - 0.012f * i;
                kit.Ellipsoid(new Vector3(0f, 0.07f, 0f), new Vector3(r, 0.1f, r * 0.8f), Skin, null, 12, 8);
                if (i == 2) kit.Sphere(new Vector3(0f, 0.15f, 0f), 0.075f, Palette.BerryPink, 14, 10);
                kit.BuildObject(name + "_" + i + "_Mesh", bone, lit);
                // Stored from base to tip, the order in which Create adds the bones to the pose
                // list and passes the chains to the body.
                chain[i] = bone;
                parent = bone;
            }
            return chain;
        }

        private static void AddShadow(Transform caster, Texture2D texture, float size)
        {
            var go = new GameObject("Shadow");
            go.Transform.SetParent(caster, false);
            go.Transform.LocalPosition = Vector3.Zero;
            go.AddComponent<MeshFilter>().SharedMesh = Primitives.Plane(size, size);
            var r = go.AddComponent<MeshRenderer>();
            // Each shadow gets a material of its own, while the texture is shared by all of them.
            r.SharedMaterial = new Material(Shader.Find("Unlit/Transparent")!) { Name = "BlobShadow", MainTexture = texture };
            var s = go.AddComponent<DynamicShadow>();
            s.yPos = 0.03f;
            s.minYDistance = 0.3f;
            s.maxYDistance = 3f;
            s.shadowColor = new Color(0.12f, 0.2f, 0.1f, 0.45f);
            s.shadowRenderer = r;
        }

        /// <summary>A soft round blob: white with alpha falling off from the centre.</summary>
        public static Texture2D BlobTexture(int size = 64)
        {
            var tex = new Texture2D(size, size) { Name = "Blob" };
            var px = new Color32[size * size];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    // Uses pixel centres, so the blob is symmetric: at size 64 the first column
                    // lies at -0.984 and the last at 0.984.
                    float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    // Beyond the unit circle the difference is negative and is cut to zero, which
                    // leaves the corners of the square fully transparent.
                    float a = Math.Clamp(1f - d, 0f, 1f);
                    // Smooths both the centre and the rim, so no hard edge shows: 0.5 stays 0.5,
                    // while 0.25 falls to about 0.156, stored as alpha 39.
                    a = a * a * (3f - 2f * a);
                    px[y * size + x] = new Color32(255, 255, 255, (byte)(a * 255));
                }
            tex.SetPixels32(px);
            tex.Apply();
            return tex;
        }
    }
}
