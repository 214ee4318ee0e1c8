/*
 * Assembles the bear from nested UI parts and gives it the components that move it and react to
 * touch. Create builds the parts, wires rig, look, animator and controllers while the object is
 * inactive, then switches it on and returns the animation controller. Each animation frame, a clip
 * made by Clip turns its time into a phase from 0 to 1, computes a pose and passes it to the
 * BearRig with its weight. Setting "State" on the animator picks the move, and the blink layer
 * runs beside it.
 */
using System.Numerics;
using Velk.Music.Quorvel;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using AnimationState = Velk.Music.Quorvel.AnimationState;

namespace Wumblet.App.Activities.Music
{
    /// <summary>
    /// Builds the dancing bear as a puppet of painted parts on the level's canvas, with its animator: a state per
    /// <see cref="AnimationState"/> (entered from any state when "State" takes its value), and a second layer that
    /// blinks on the "Blink" trigger.
    /// </summary>
    public static class BearModel
    {
        /// <summary>
        /// The height of the root before scaling; with Scale it takes 330 * 0.82, about 271 units,
        /// in its parent.
        /// </summary>
        public const float Height = 330f;
        /// <summary>The painted parts are drawn for a bear about 400 units tall; this brings it to its place.</summary>
        public const float Scale = 0.82f;

        private static RectTransform Part(Transform parent, string name, Sprite sprite, Vector2 size, Vector2 at, Vector2? pivot = null, bool touch = false)
        {
            var img = UIFactory.CreateImage(parent, name, size, Color.White, sprite);
            // Parts ignore touches unless asked, so limbs, ears and eyes do not block the body and
            // face, which carry BearTouch.
            img.RaycastTarget = touch;
            var rt = img.RectTransform;
            // Parts are placed from their parent's bottom middle (the feet, the body's base, the head's chin).
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
            if (pivot is { } p) rt.Pivot = p;
            rt.AnchoredPosition = at;
            return rt;
        }

        /// <summary>The bear standing with its feet at <paramref name="feet"/>; look targets are the two points given.</summary>
        public static QuorvelAnimationController Create(Transform parent, Vector2 feet, Vector2 lookA, Vector2 lookB)
        {
            var root = UIFactory.CreateRect("Quorvel", parent, new Vector2(260, Height));
            // With the pivot at the bottom middle, the feet stay on the given point while Scale
            // shrinks the bear.
            root.Pivot = new Vector2(0.5f, 0f);
            root.AnchoredPosition = feet;
            root.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
            var t = root.Transform;
            var shadow = Part(t, "Shadow", MusicArt.Soft("BearShadow", 128, 40, new Color(0.1f, 0.12f, 0.25f, 0.22f)), new Vector2(230, 46), new Vector2(0, 4));
            var legL = Part(t, "LegL", MusicArt.BearLimb(), new Vector2(70, 100), new Vector2(-52, 8), new Vector2(0.5f, 0f));
            var legR = Part(t, "LegR", MusicArt.BearLimb(), new Vector2(70, 100), new Vector2(52, 8), new Vector2(0.5f, 0f));
            // Arms, head and bow tie are children of the body and follow its motion; legs and
            // shadow hang on the root and stay on the ground when the body bobs.
            var body = Part(t, "Body", MusicArt.BearBody(), new Vector2(200, 200), new Vector2(0, 60), new Vector2(0.5f, 0f), touch: true);
            // The pivot near the top of the limb acts as the shoulder the arm swings around.
            var armL = Part(body.Transform, "ArmL", MusicArt.BearLimb(), new Vector2(58, 110), new Vector2(-84, 160), new Vector2(0.5f, 0.9f));
            var armR = Part(body.Transform, "ArmR", MusicArt.BearLimb(), new Vector2(58, 110), new Vector2(84, 160), new Vector2(0.5f, 0.9f));
            var head = UIFactory.CreateRect("Head", body.Transform, new Vector2(200, 184));
            head.AnchorMin = head.AnchorMax = new Vector2(0.5f, 0f);
            head.Pivot = new Vector2(0.5f, 0.1f);
            head.AnchoredPosition = new Vector2(0, 180);
            var h = head.Transform;
            Part(h, "EarL", MusicArt.BearEar(), new Vector2(64, 64), new Vector2(-70, 150));
            Part(h, "EarR", MusicArt.BearEar(), new Vector2(64, 64), new Vector2(70, 150));
            var face = Part(h, "Face", MusicArt.BearHead(), new Vector2(200, 184), new Vector2(0, 92), touch: true);
            // Builds one eye with its pupil and lid. The pupil is returned and the lid comes out
            // by parameter, because the rig moves them separately.
            RectTransform Eye(string side, float x, out RectTransform lid)
            {
                var eye = Part(h, "Eye" + side, MusicArt.BearEye(), new Vector2(34, 38), new Vector2(x, 100));
                var pupil = Part(eye.Transform, "Pupil", MusicArt.BearPupil(), new Vector2(20, 22), new Vector2(0, 19));
                // Part anchors to the bottom middle; the pupil is moved to the eye's centre, so
                // its anchored position is its offset from looking straight ahead.
                pupil.AnchorMin = pupil.AnchorMax = new Vector2(0.5f, 0.5f);
                pupil.AnchoredPosition = Vector2.Zero;
                lid = Part(eye.Transform, "Lid", MusicArt.BearLid(), new Vector2(38, 42), new Vector2(0, 40), new Vector2(0.5f, 1f));
                // Height 0 hides the lid. Its pivot is at the top edge, so scaling y up draws it
                // down over the eye.
                lid.Transform.LocalScale = new Vector3(1, 0, 1);
                return pupil;
            }
            var pupilL = Eye("L", -36, out var lidL);
            var pupilR = Eye("R", 36, out var lidR);
            Part(body.Transform, "BowTie", MusicArt.BowTie(), new Vector2(80, 42), new Vector2(0, 182));

            var go = root.GameObject;
            // Held inactive while components are added, so that none of them starts before its
            // references are set; SetActive(true) at the end releases them together.
            go.SetActive(false);
            var lookGo = new GameObject("LookTarget");
            lookGo.Transform.SetParent(t, false);
            var look = go.AddComponent<BearLook>();
            look.Source = lookGo.Transform;
            // The look marks belong to the bear's parent and not to the bear, so they stay in
            // place when it moves.
            var marks = new[] { lookA, lookB }.Select((p, i) =>
            {
                var m = UIFactory.CreateRect("LookAt" + i, parent, Vector2.One);
                m.AnchoredPosition = p;
                return m.Transform;
            }).ToArray();

            var rig = go.AddComponent<BearRig>();
            (rig.Body, rig.Head, rig.ArmL, rig.ArmR, rig.LegL, rig.LegR) = (body, head, armL, armR, legL, legR);
            (rig.PupilL, rig.PupilR, rig.LidL, rig.LidR, rig.Shadow, rig.Look) = (pupilL, pupilR, lidL, lidR, shadow, look);
            // Comes after the assignments above, when the rig has its parts.
            rig.Bind();
            go.AddComponent<AudioSource>();
            var animator = go.AddComponent<Animator>();
            animator.Controller = Controller();
            rig.Animator = animator;
            var interaction = go.AddComponent<QuorvelInteractionController>();
            interaction.pettingSounds = MusicSounds.Hums();
            var bear = go.AddComponent<QuorvelAnimationController>();
            bear.lookAtPositions = marks;
            bear.aimConstraint = look;
            bear.internalLookTarget = lookGo.Transform;
            // Body and face both report to the same two controllers, so a touch on either reaches
            // the same bear.
            foreach (var touchable in new[] { body.GameObject, face.GameObject })
            {
                var touch = touchable.AddComponent<BearTouch>();
                touch.Bear = bear;
                touch.Interaction = interaction;
            }
            go.SetActive(true);
            return bear;
        }

        /// <summary>
        /// Wraps a pose function in a looping clip. Time is reduced to a phase: with length 2.4,
        /// time 3.0 gives 0.25. The pose also receives rig.Side, which multiplies the tilts, and
        /// the weight lets two moves share the rig during a fade. An object without a rig is
        /// skipped.
        /// </summary>
        private static AnimationClip Clip(string name, float length, Func<float, float, BearRig.Pose> pose) =>
            AnimationClip.FromCode(name, length, (go, time, weight) =>
            {
                var rig = go.GetComponent<BearRig>();
                if (rig is null) return;
                float phase = length > 0 ? (time % length) / length : 0f;
                rig.Add(pose(phase, rig.Side), weight);
            }, loop: true);

        /// <summary>
        /// One full turn. A phase times a whole multiple of it ends where it began, which keeps the
        /// loops free of jumps.
        /// </summary>
        private const float Tau = MathF.PI * 2f;

        /// <summary>The bear's animator: its moves and the blink layer.</summary>
        public static AnimatorController Controller()
        {
            var c = new AnimatorController("Quorvel").Int("State").Trigger("Blink").Float("Variation");
            // A slow breath; the right arm runs one radian ahead of the left, so the two do not
            // swing in step.
            var idle = c.AddState("Idle", Clip("Idle", 2.4f, (t, s) => new BearRig.Pose
            {
                BodyY = 3f * MathF.Sin(t * Tau), Squash = 0.015f * MathF.Sin(t * Tau), HeadTilt = 2.5f * s * MathF.Sin(t * Tau),
                ArmL = 6f + 3f * MathF.Sin(t * Tau), ArmR = 6f + 3f * MathF.Sin(t * Tau + 1f),
            }));
            // One hop, 16 units high at half time and back to 0 at the end. The factor 1 - t lets
            // the head's wobble and the squash die away.
            var tapped = c.AddState("Tapped", Clip("Tapped", 0.9f, (t, s) => new BearRig.Pose
            {
                Squash = 0.1f * MathF.Sin(t * MathF.PI) * (1f - t), BodyY = 16f * MathF.Sin(t * MathF.PI),
                HeadTilt = 14f * s * MathF.Sin(t * Tau * 2f) * (1f - t), ArmL = 70f, ArmR = 70f, EyesClosed = 0.55f,
            }));
            // Two beats a cycle: a foot lands on each beat (at 100 beats a minute with speed 1).
            var stomp = c.AddState("BootyStomp", Clip("BootyStomp", 1.2f, (t, s) =>
            {
                // Splits the cycle into two beats. At t = 0.75 beat is 0.5, lift is 1 and left is
                // false, so the right leg is at its full 22 and the body leans to the other side.
                float beat = (t * 2f) % 1f;
                float lift = MathF.Sin(beat * MathF.PI);
                bool left = t < 0.5f;
                return new BearRig.Pose
                {
                    BodyY = 8f * lift - 4f, Squash = -0.05f * lift + 0.03f, BodyTilt = (left ? 6f : -6f) * s * lift,
                    HeadTilt = (left ? -5f : 5f) * s * lift, LegL = left ? 22f * lift : 0f, LegR = left ? 0f : 22f * lift,
                    ArmL = 20f + (left ? 25f : 0f) * lift, ArmR = 20f + (left ? 0f : 25f) * lift,
                };
            }));
            // A nod on every half cycle that the whole bear joins, so that a note bringing it is plain to see.
            var bob = c.AddState("HeadBob", Clip("HeadBob", 0.8f, (t, s) => new BearRig.Pose
            {
                HeadY = -18f * MathF.Abs(MathF.Sin(t * Tau)), HeadTilt = 10f * s * MathF.Sin(t * Tau), BodyY = 7f * MathF.Abs(MathF.Sin(t * Tau)),
                Squash = -0.04f * MathF.Abs(MathF.Sin(t * Tau)), ArmL = 24f + 14f * MathF.Sin(t * Tau), ArmR = 24f - 14f * MathF.Sin(t * Tau),
            }));
            // Body and head tilt in opposite directions, and one arm rises by 10 as the other
            // sinks.
            var shake = c.AddState("BootyShake", Clip("BootyShake", 0.5f, (t, s) => new BearRig.Pose
            {
                BodyTilt = 11f * s * MathF.Sin(t * Tau), HeadTilt = -7f * s * MathF.Sin(t * Tau), BodyY = 4f * MathF.Abs(MathF.Sin(t * Tau)),
                ArmL = 40f + 10f * MathF.Sin(t * Tau), ArmR = 40f - 10f * MathF.Sin(t * Tau),
            }));
            // The head leans 12 to one side and sways by 4 around that, with the eyes fully shut.
            var petted = c.AddState("Petted", Clip("Petted", 1.6f, (t, s) => new BearRig.Pose
            {
                EyesClosed = 1f, HeadTilt = 12f * s + 4f * MathF.Sin(t * Tau), BodyTilt = 4f * s * MathF.Sin(t * Tau),
                Squash = 0.03f * MathF.Sin(t * Tau), ArmL = 12f, ArmR = 12f,
            }));
            // PetBehaviour is attached to this state alone, so it belongs to the time the bear is
            // being petted.
            petted.AddBehaviour<PetBehaviour>();
            // The arms are half a cycle apart: at t = 0.25 they stand at 155 and 105. Max cuts the
            // negative half of each wave, so one leg lifts in the first half and the other in the
            // second.
            var dancing = c.AddState("Dancing", Clip("Dancing", 1.0f, (t, s) => new BearRig.Pose
            {
                ArmL = 130f + 25f * MathF.Sin(t * Tau), ArmR = 130f + 25f * MathF.Sin(t * Tau + MathF.PI),
                BodyTilt = 8f * s * MathF.Sin(t * Tau), BodyY = 10f * MathF.Abs(MathF.Sin(t * Tau)), HeadTilt = -7f * s * MathF.Sin(t * Tau),
                LegL = 10f * MathF.Max(0, MathF.Sin(t * Tau)), LegR = 10f * MathF.Max(0, -MathF.Sin(t * Tau)),
            }));
            var sitting = c.AddState("Sitting", Clip("Sitting", 3f, (t, s) => new BearRig.Pose
            {
                Sit = 1f, EyesClosed = 0.55f, BodyY = 2f * MathF.Sin(t * Tau), HeadTilt = 6f * s + 2f * MathF.Sin(t * Tau), ArmL = 18f, ArmR = 18f,
            }));
            // A state's place in this array is its value of "State": idle is 0, tapped 1, sitting
            // 7. Keep the order in step with AnimationState, or the bear plays the wrong move.
            var states = new[] { idle, tapped, stomp, bob, shake, petted, dancing, sitting };
            for (int i = 0; i < states.Length; i++) c.AddAnyStateTransition(states[i]).Equal("State", i).Fade(0.15f);

            // Must exist before the states below are added to layer 1. Blinks run there, so they
            // can happen during any move.
            c.AddLayer("Eyes");
            // Has no clip, so this layer adds nothing between blinks.
            var open = c.AddState("Open", null, layer: 1);
            // The lid follows half a sine wave, fully closed at 0.08 seconds and open again at
            // 0.16. The clamp holds it at the end of the wave, where a later time would turn the
            // value negative.
            var blink = c.AddState("Blink", AnimationClip.FromCode("Blink", 0.16f, (go, time, weight) =>
                go.GetComponent<BearRig>()?.AddBlink(MathF.Sin(Math.Clamp(time / 0.16f, 0f, 1f) * MathF.PI) * weight)), layer: 1);
            // No fade is needed in either direction, because the blink begins and ends with the
            // eyes open.
            open.AddTransition(blink).If("Blink").Fade(0f);
            blink.AddTransition(open).ExitAt(1f).Fade(0f);
            return c;
        }
    }
}
