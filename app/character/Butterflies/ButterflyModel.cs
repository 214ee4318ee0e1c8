/*
 * Builds butterflies out of generated meshes and wires them to the flight code in ButterflyBase.
 * Create assembles a single one: a root that flies and takes the touches, and below it a gimbal
 * that holds the visible parts. CreateFlock calls it repeatedly, then gives each butterfly the
 * character to watch and its own speed and height.
 */
using System.Numerics;
using Velk.Core.UI;
using Wumblet.Engine;
using Velk;
using Velk.Core;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Character
{
    /// <summary>A butterfly from procedural meshes: a round body and four bright wings on a fluttering gimbal.</summary>
    public static class ButterflyModel
    {
        /// <summary>
        /// Several butterflies, each starting on one of the spots and flying between all of them. With no spots none
        /// is created and a warning is logged.
        /// </summary>
        public static List<ButterflyController> CreateFlock(int count, Transform[] spots, Velk.ShapesColors.WumbletController? wumblet)
        {
            var flock = new List<ButterflyController>();
            if (spots.Length == 0)
            {
                Log.Warning("ButterflyModel::CreateFlock - no butterfly spots in the scene; no butterflies created");
                return flock;
            }
            for (int i = 0; i < count; i++)
            {
                // Starting spots are dealt out in turn: with three spots, butterflies 0 and 3
                // share the first. With a single spot they are created but stay there, since a
                // flight needs two.
                var b = Create<ButterflyController>(spots[i % spots.Length].Position, spots, Palette.Hue(i + 4));
                b.wumbletController = wumblet;
                // The flight time is a distance divided by this speed, so the range has to stay
                // above zero.
                b.flightSpeed = Rng.Range(0.8f, 1.4f);
                b.flightAltitude = Rng.Range(2.5f, 4f);
                flock.Add(b);
            }
            return flock;
        }

        /// <summary>
        /// The type argument decides how the butterfly behaves: which pointer event sends it on,
        /// and whether it follows a sit point that moves.
        /// </summary>
        public static T Create<T>(Vector3 position, Transform[] sitPoints, Color wing) where T : ButterflyBase, new()
        {
            var root = new GameObject("Butterfly");
            root.Transform.Position = position;
            var gimbal = new GameObject("Gimbal").Transform;
            // ButterflyBase moves the root and tilts only the gimbal, so the swaying does not
            // disturb the flight direction. Parenting without keeping the world position puts the
            // gimbal at the root, which has already been moved.
            gimbal.SetParent(root.Transform, false);
            // Big enough to spot and tap from the camera's distance.
            gimbal.LocalScale = new Vector3(1.8f);
            var lit = MeshKit.LitWhite;
            var body = new MeshKit();
            body.Ellipsoid(Vector3.Zero, new Vector3(0.05f, 0.05f, 0.2f), Palette.Ink, null, 10, 8);
            body.Sphere(new Vector3(0f, 0.02f, 0.2f), 0.06f, Palette.Ink, 10, 8);
            body.BuildObject("Body", gimbal, lit);
            foreach (float side in new[] { -1f, 1f })
            {
                // One pass per side. The sign mirrors the x offsets, so the front wing is centred
                // at -0.2 on the left and 0.2 on the right. Front wing, rear wing and white spot
                // are built as a single object per side.
                var wingRoot = new GameObject(side < 0 ? "WingL" : "WingR").Transform;
                wingRoot.SetParent(gimbal, false);
                var kit = new MeshKit();
                kit.Ellipsoid(new Vector3(side * 0.2f, 0f, 0.08f), new Vector3(0.2f, 0.03f, 0.15f), wing, null, 14, 6);
                kit.Ellipsoid(new Vector3(side * 0.16f, 0f, -0.12f), new Vector3(0.14f, 0.028f, 0.11f), Palette.Lighter(wing, 0.35f), null, 12, 6);
                kit.Sphere(new Vector3(side * 0.22f, 0.012f, 0.1f), 0.05f, Palette.White, 8, 4);
                kit.BuildObject("Wing", wingRoot, lit);
            }
            var col = root.AddComponent<SphereCollider>();
            // The collider sits on the root, outside the gimbal's scale of 1.8, so this radius is
            // not enlarged with the wings.
            col.Radius = 0.6f;
            var b = root.AddComponent<T>();
            b.gimbalTransform = gimbal;
            b.sitPoints = sitPoints;
            return b;
        }
    }
}
