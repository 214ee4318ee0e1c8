/*
 * Builds the scene objects that the metamorphosis states later move, animate and destroy. Create
 * makes the trunk, the cocoon pieces and the butterfly, adds two code-driven clips and stores the
 * references on the SubitizingMetamorphosis it returns. It does not start the sequence: the caller
 * sets the camera and audio and then calls Init. Hatch and Flap pose the butterfly from the clip
 * time alone and keep no state of their own.
 */
using System.Numerics;
using Velk.Core.UI;
using Wumblet.Engine;
using Velk;
using Velk.Subitizing;
using Wumblet.App.Character;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Metamorphosis
{
    /// <summary>Builds the metamorphosis: a mossy trunk with a branch, a striped cocoon of five pieces, and the butterfly inside.</summary>
    public static class MetamorphosisModel
    {
        private static readonly Color Bark = Color.Hex("#9A6A3C");
        private static readonly Color BarkDark = Color.Hex("#7A5230");
        private static readonly Color Moss = Color.Hex("#7CC95A");
        private static readonly Color Silk = Color.Hex("#EAD9A8");
        private static readonly Color SilkDark = Color.Hex("#CDB57E");
        private static readonly Color Wing = Color.Hex("#FF8A3D");

        public static SubitizingMetamorphosis Create()
        {
            var root = new GameObject("Metamorphosis");
            var lit = MeshKit.LitWhite;
            // The trunk rises to a branch, the cocoon hangs below the branch's tip.
            var trunk = new MeshKit();
            trunk.Tube(new Vector3(-1.7f, -0.1f, 0.8f), new Vector3(-1.6f, 3.6f, 0.8f), 0.55f, 0.42f, Bark, 18);
            trunk.Tube(new Vector3(-1.6f, 3.0f, 0.8f), new Vector3(0.45f, 3.45f, 0.5f), 0.18f, 0.1f, BarkDark, 12);
            trunk.Ellipsoid(new Vector3(-1.6f, 3.7f, 0.8f), new Vector3(1.1f, 0.7f, 1f), Moss, null, 18, 10);
            trunk.Ellipsoid(new Vector3(-1.1f, 4.1f, 0.7f), new Vector3(0.7f, 0.5f, 0.6f), Palette.Lighter(Moss, 0.2f), null, 16, 10);
            // Four flat lumps along the foot of the trunk, at x -1.7, -1.45, -1.2 and -0.95, with
            // z alternating between 0.4 and 0.7.
            for (int i = 0; i < 4; i++) trunk.Ellipsoid(new Vector3(-1.7f + 0.25f * i, 0.05f, 0.4f + 0.3f * (i % 2)), new Vector3(0.35f, 0.15f, 0.3f), BarkDark, null, 10, 5);
            // The silk thread shares x 0.3 and z 0.5 with the cocoon below, so it must move along
            // if the cocoon is placed elsewhere. It belongs to the trunk mesh and goes when the
            // trunk is destroyed.
            trunk.Tube(new Vector3(0.3f, 3.4f, 0.5f), new Vector3(0.3f, 2.9f, 0.5f), 0.025f, 0.025f, Silk, 6);
            var trunkGo = trunk.BuildObject("Trunk", root.Transform, lit);

            var cocoon = new GameObject("Cocoon").Transform;
            cocoon.SetParent(root.Transform, false);
            cocoon.LocalPosition = new Vector3(0.3f, 2.1f, 0.5f);
            cocoon.LocalEulerAngles = new Vector3(0f, 0f, 12f);
            // The order matters to MetamorphosisOpening: it lifts indices 0 to 3 and drops index
            // 4, the bottom.
            var pieces = new Transform[5];
            for (int k = 0; k < 4; k++)
            {
                var kit = new MeshKit();
                // The four shells stand at 45, 135, 225 and 315 degrees around the cocoon's axis,
                // in alternating colours.
                float a = k * MathF.PI / 2f + MathF.PI / 4f;
                var offset = new Vector3(MathF.Cos(a) * 0.22f, 0.15f, MathF.Sin(a) * 0.22f);
                kit.Ellipsoid(offset, new Vector3(0.42f, 0.85f, 0.42f), k % 2 == 0 ? Silk : SilkDark, Quat.Euler(0f, -a * 180f / MathF.PI, 0f), 14, 10);
                var go = kit.BuildObject("Piece" + k, cocoon, lit);
                pieces[k] = go.Transform;
            }
            var bottom = new MeshKit();
            bottom.Ellipsoid(new Vector3(0f, -0.55f, 0f), new Vector3(0.5f, 0.45f, 0.5f), SilkDark, null, 14, 8);
            pieces[4] = bottom.BuildObject("Piece4", cocoon, lit).Transform;

            // The butterfly sits inside the cocoon, folded small until it hatches.
            var fly = new GameObject("Butterfly");
            // As a child of the cocoon the butterfly rises with it during the lift.
            fly.Transform.SetParent(cocoon, false);
            var head = new GameObject("Head").Transform;
            // Body, face and wings hang under the head, so turning butterflyHead turns the whole
            // visible butterfly, while the hatch clip scales the parent above it. The two do not
            // overwrite each other.
            head.SetParent(fly.Transform, false);
            var body = new MeshKit();
            body.Ellipsoid(Vector3.Zero, new Vector3(0.12f, 0.12f, 0.5f), Palette.Ink, null, 12, 8);
            body.BuildObject("Body", head, lit);
            var face = new MeshKit();
            face.Sphere(new Vector3(0f, 0.05f, 0.52f), 0.17f, Palette.Ink, 12, 8);
            face.Sphere(new Vector3(-0.07f, 0.1f, 0.66f), 0.05f, Palette.White, 8, 4);
            face.Sphere(new Vector3(0.07f, 0.1f, 0.66f), 0.05f, Palette.White, 8, 4);
            face.Tube(new Vector3(-0.05f, 0.2f, 0.6f), new Vector3(-0.2f, 0.55f, 0.8f), 0.015f, 0.015f, Palette.Ink, 5);
            face.Tube(new Vector3(0.05f, 0.2f, 0.6f), new Vector3(0.2f, 0.55f, 0.8f), 0.015f, 0.015f, Palette.Ink, 5);
            face.BuildObject("Face", head, lit);
            var wings = new Transform[2];
            for (int s = 0; s < 2; s++)
            {
                float side = s == 0 ? -1f : 1f;
                // The wing's transform stays at the body's middle and its shapes are offset to the
                // side, so rotating it about z swings the wing like a hinge.
                var wr = new GameObject(s == 0 ? "WingL" : "WingR").Transform;
                wr.SetParent(head, false);
                var kit = new MeshKit();
                kit.Ellipsoid(new Vector3(side * 0.6f, 0f, 0.2f), new Vector3(0.62f, 0.05f, 0.45f), Wing, null, 16, 6);
                kit.Ellipsoid(new Vector3(side * 0.45f, 0f, -0.4f), new Vector3(0.42f, 0.045f, 0.32f), Palette.BerryPink, null, 14, 6);
                kit.Sphere(new Vector3(side * 0.7f, 0.04f, 0.25f), 0.14f, Palette.SunnyYellow, 10, 6);
                kit.Sphere(new Vector3(side * 0.45f, 0.04f, -0.42f), 0.1f, Palette.White, 8, 4);
                kit.BuildObject("Wing", wr, lit);
                wings[s] = wr;
            }
            // Equals the scale that Hatch gives at time 0, so the butterfly does not jump in size
            // when the clip starts.
            fly.Transform.LocalScale = new Vector3(0.35f);
            head.LocalEulerAngles = new Vector3(-80f, 0f, 0f);
            var anim = fly.AddComponent<Animation>();
            // Keeps the butterfly folded until MetamorphosisButterfly plays the hatch clip by
            // name.
            anim.PlayAutomatically = false;
            anim.AddClip(AnimationClip.FromCode(SubitizingMetamorphosis.HatchClip, 4f, (go, t, w) => Hatch(go.Transform, wings, t)), SubitizingMetamorphosis.HatchClip);
            // The loop lasts as long as one wing beat, 0.5 seconds, so its end meets its start
            // without a jerk.
            anim.AddClip(AnimationClip.FromCode(SubitizingMetamorphosis.FlyLoopClip, 0.5f, (go, t, w) => Flap(wings, t, 60f, 0.5f), loop: true), SubitizingMetamorphosis.FlyLoopClip);

            var m = root.AddComponent<SubitizingMetamorphosis>();
            m.trunk = trunkGo;
            m.cocoon = cocoon;
            m.cocoonPieces = pieces;
            m.butterfly = anim;
            m.butterflyHead = head;
            return m;
        }

        // Unfolds from small and folded to full size with slow, growing wing beats.
        private static void Hatch(Transform fly, Transform[] wings, float t)
        {
            // Growth is complete after 2.5 of the clip's 4 seconds, before MetamorphosisButterfly
            // fades to the flying loop at 3.5.
            float grow = Math.Clamp(t / 2.5f, 0f, 1f);
            // Grows fast at first and then slows: at 1.25 seconds grow is 0.5 and the scale 0.35 +
            // 0.65 * 0.75, about 0.84.
            float s = 0.35f + 0.65f * (1f - (1f - grow) * (1f - grow));
            fly.LocalScale = new Vector3(s);
            // Beats widen from 20 to 60 degrees and their period shortens from 0.9 to 0.5 seconds,
            // ending on the values of the flying loop so that the two clips blend well.
            Flap(wings, t, 20f + 40f * grow, 0.9f - 0.4f * grow);
        }

        private static void Flap(Transform[] wings, float t, float amplitude, float period)
        {
            // One full beat per period. The wings take opposite signs because they are mirrored,
            // so both tips go up or down together.
            float a = amplitude * MathF.Sin(t / period * MathF.Tau);
            wings[0].LocalEulerAngles = new Vector3(0f, 0f, -a);
            wings[1].LocalEulerAngles = new Vector3(0f, 0f, a);
        }
    }
}
