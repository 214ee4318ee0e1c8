/*
 * Builds the bubble, duck and ball out of meshes, colliders, sounds and behaviours. The bubble is
 * a registered template that NewBubble copies, so Register has to run before the first bubble is
 * asked for; duck and ball are built directly under a given parent. The builders return their
 * objects inactive, and whoever receives them switches them on. Tags come from PlaytimeWalker's
 * constants, because the walker chooses its action by tag.
 */
using System.Numerics;
using Velk.Coding.Playtime;
using Velk.Core.UI;
using Wumblet.App.Character;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Coding
{
    /// <summary>The free-play scene's toys: the soap bubble, the rubber duck and the ball, built from lit procedural meshes.</summary>
    public static class PlaytimeTemplates
    {
        public const string BubbleKey = "Coding/Playtime/Bubble";

        public static void Register()
        {
            // The check lets Register be called again without registering the key twice.
            if (!Templates.Contains(BubbleKey)) Templates.Register(BubbleKey, () => BuildBubble().GameObject);
        }

        public static Bubble NewBubble() => Templates.Instantiate(BubbleKey).GetComponent<Bubble>()!;

        public static Bubble BuildBubble()
        {
            var root = new GameObject("Bubble") { Tag = PlaytimeWalker._bubbleTagName };
            // Inactive from the start, so the template itself does not run as a live bubble.
            root.SetActive(false);
            var mat = new Material(Shader.Find("Standard/Transparent")!) { Name = "Bubble", Color = new Color(1f, 1f, 1f, 0.45f) };
            // The film has a radius of 0.5 and so a width of 1, which lets Bubble use scale times
            // unitSize as the width in the world. The white highlight is centred about 0.48 from
            // the middle, just inside the film, so part of it stands out.
            new MeshKit().Sphere(Vector3.Zero, 0.5f, Color.Hex("#CDEBFF"), 16, 10)
                .Ellipsoid(new Vector3(-0.2f, 0.22f, -0.38f), new Vector3(0.12f, 0.08f, 0.05f), Palette.White, null, 8, 5)
                .BuildObject("Film", root.Transform, mat);
            var col = root.AddComponent<SphereCollider>();
            col.Radius = 0.5f;
            // A trigger, so drifting bubbles do not push the ball or block the toys.
            col.IsTrigger = true;
            var src = root.AddComponent<AudioSource>();
            src.Clip = CodingSounds.Pop();
            var bubble = root.AddComponent<Bubble>();
            bubble.aSource = src;
            root.AddComponent<InterestingObject>().InterestRate = 1;
            return bubble;
        }

        public static PlaytimeDuck BuildDuck(Transform parent, Vector3 position)
        {
            var root = new GameObject("Duck") { Tag = PlaytimeWalker._duckTagName };
            // Inactive while it is wired: the duck's Awake fills its pool and needs the bubble
            // factory set by then.
            root.SetActive(false);
            root.Transform.SetParent(parent, false);
            root.Transform.LocalPosition = position;
            var model = new GameObject("Model");
            model.Transform.SetParent(root.Transform, false);
            new MeshKit().Ellipsoid(new Vector3(0f, 0.32f, 0f), new Vector3(0.42f, 0.3f, 0.55f), Palette.SunnyYellow, null, 18, 10)
                .Sphere(new Vector3(0f, 0.72f, 0.32f), 0.26f, Palette.SunnyYellow, 16, 10)
                .Ellipsoid(new Vector3(0f, 0.66f, 0.6f), new Vector3(0.12f, 0.05f, 0.12f), Palette.WarmOrange, null, 10, 5)
                .Sphere(new Vector3(-0.12f, 0.8f, 0.52f), 0.05f, Palette.Ink, 8, 5).Sphere(new Vector3(0.12f, 0.8f, 0.52f), 0.05f, Palette.Ink, 8, 5)
                .Ellipsoid(new Vector3(0f, 0.5f, -0.52f), new Vector3(0.16f, 0.12f, 0.1f), Palette.SunnyYellow, null, 10, 6)
                .BuildObject("Mesh", model.Transform, MeshKit.LitWhite);
            var col = root.AddComponent<SphereCollider>();
            col.Radius = 0.55f;
            col.Center = new Vector3(0f, 0.45f, 0f);
            root.AddComponent<AudioSource>();
            var origin = new GameObject("BubbleOrigin").Transform;
            origin.SetParent(root.Transform, false);
            // Near the top of the duck's collider, which reaches up to 1.0.
            origin.LocalPosition = new Vector3(0f, 1.0f, 0.2f);
            // Tips the forward axis steeply upwards, since the duck sends its bubbles out along
            // it.
            origin.LocalRotation = Quat.Euler(-70f, 0f, 0f);
            var duck = root.AddComponent<PlaytimeDuck>();
            duck._bubblePrefab = NewBubble;
            duck.bubleOrigin = origin;
            // Only the model wobbles; the collider and the bubble origin hang on the root and keep
            // still.
            duck._transform = model.Transform;
            duck._squeezeClip = CodingSounds.Squeak();
            root.AddComponent<InterestingObject>().InterestRate = 1;
            return duck;
        }

        public static PlaytimeBall BuildBall(Transform parent, Vector3 position)
        {
            var root = new GameObject("Ball") { Tag = PlaytimeWalker._ballTagName };
            root.SetActive(false);
            root.Transform.SetParent(parent, false);
            root.Transform.LocalPosition = position;
            var kit = new MeshKit().Sphere(Vector3.Zero, 0.4f, Palette.White, 20, 14);
            // Three flat ellipsoids, turned by 0, 60 and 120 degrees, reach 0.005 beyond the white
            // sphere, so just their rims show as coloured stripes.
            for (int i = 0; i < 3; i++)
                kit.Ellipsoid(Vector3.Zero, new Vector3(0.405f, 0.405f, 0.1f), Palette.Hue(i * 2 + 1), Quat.AngleAxis(i * 60f, Vec3.Up), 20, 10);
            kit.BuildObject("Mesh", root.Transform, MeshKit.LitWhite);
            root.AddComponent<SphereCollider>().Radius = 0.4f;
            var rb = root.AddComponent<Rigidbody>();
            // A kick is an impulse, so the mass divides it: 5 along the ground gives a speed of
            // 2.5.
            rb.Mass = 2f;
            rb.Drag = 0.5f;
            rb.AngularDrag = 0.6f;
            var src = root.AddComponent<AudioSource>();
            var ball = root.AddComponent<PlaytimeBall>();
            ball._audioSource = src;
            ball._hitClip = CodingSounds.Bounce();
            // DragDepth adds at most a tenth at the top edge of the screen, so a held ball reaches
            // 12.1 and stays short of the 15 to which the camera's walls extend.
            ball._distanceFromCamera = 11f;
            // Higher than the 1 of duck and bubbles, so an active ball wins the walker's
            // attention.
            root.AddComponent<InterestingObject>().InterestRate = 2;
            return ball;
        }
    }
}
