using Tallowick.Core;
using System.Numerics;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>
    /// A balloon on a string: the anchor carries this component; the body is a child with a rigid body tied to the
    /// anchor by a spring joint, detached when enabled so it moves on its own. It inflates over a second, bobs on the
    /// spring, and floats off when released. Its colour is a skin texture picked from <see cref="colorTextures"/>.
    /// </summary>
    public sealed class Balloon : Behaviour
    {
        public float scaleMultiplier = 1f;
        public LineRenderer? lineRenderer;
        public Transform? balloonTransform;
        public Rigidbody? balloonRigidbody;
        public Renderer? balloonRenderer;
        public Texture2D[] colorTextures = Array.Empty<Texture2D>();
        public AudioClip? inflateSFX;
        public bool playInflateSFX = true;
        private readonly Vector3[] lineRendPositions = new Vector3[2];

        /// <summary>Builds a balloon object (anchor, string, body with rigid body and spring) under a parent.</summary>
        public static Balloon Create(Transform? parent)
        {
            var anchor = new GameObject("Balloon");
            if (parent is not null) anchor.Transform.SetParent(parent, false);
            // Built inactive: the balloon detaches its body and inflates when first enabled, once it is wired.
            anchor.SetActive(false);
            var b = anchor.AddComponent<Balloon>();
            var body = new Wumblet.App.Activities.ShapesColours.BalloonBody();
            var go = body.Build(anchor.Transform);
            b.balloonTransform = go.Transform;
            b.balloonRenderer = go.GetComponent<Renderer>();
            b.colorTextures = Wumblet.App.Activities.ShapesColours.BalloonArt.Skins(b.App(), Wumblet.App.Activities.ShapesColours.BucketTemplate.BalloonColors);
            b.inflateSFX = Wumblet.App.Activities.ShapesColours.BalloonArt.InflateSound(b.App());
            b.balloonRigidbody = go.AddComponent<Rigidbody>();
            b.balloonRigidbody.UseGravity = false;
            b.balloonRigidbody.Drag = 1.5f;
            var anchorBody = anchor.AddComponent<Rigidbody>();
            anchorBody.IsKinematic = true;
            var spring = go.AddComponent<SpringJoint>();
            spring.ConnectedBody = anchorBody;
            spring.Spring = 12f;
            spring.Damper = 0.6f;
            var line = anchor.AddComponent<LineRenderer>();
            line.PositionCount = 2;
            line.StartWidth = line.EndWidth = 0.02f;
            line.StartColor = line.EndColor = Palette.SoftInk;
            b.lineRenderer = line;
            anchor.SetActive(true);
            return b;
        }

        /// <summary>The body wears skin <paramref name="colorTextureIndex"/> modulo the number of skins (9 of 7 is skin 2).</summary>
        public void SetColor(int colorTextureIndex)
        {
            if (colorTextures.Length == 0 || balloonRenderer is null) return;
            int i = ((colorTextureIndex % colorTextures.Length) + colorTextures.Length) % colorTextures.Length;
            var material = balloonRenderer.Material;
            material.Color = Color.White; // the skin carries the colour
            material.MainTexture = colorTextures[i];
        }

        public void SetRandomColor() => SetColor(Rng.Range(0, colorTextures.Length));

        /// <summary>Hides the string and lets the body rise freely.</summary>
        public void Release()
        {
            if (lineRenderer is not null) lineRenderer.Enabled = false;
            if (balloonRigidbody?.GetComponent<SpringJoint>() is { } joint) Destroy(joint);
            if (balloonRigidbody is not null) balloonRigidbody.AddForce(new Vector3(0f, 1.5f, 0f), ForceMode.VelocityChange);
        }

        private bool inflated;

        protected override void OnEnable()
        {
            if (inflated || balloonTransform is null) return;
            inflated = true;
            balloonTransform.SetParent(null, true);
            StartCoroutine(Inflate());
        }

        private System.Collections.IEnumerator Inflate()
        {
            if (balloonTransform is null) yield break;
            balloonTransform.Position = Transform.Position;
            balloonRigidbody?.AddForce(Rng.OnUnitSphere, ForceMode.Impulse);
            // Read as it goes: the spawner may switch the sound off right after the balloon is made.
            bool played = false;
            for (float t = 0f; t < 1f; t += Time.DeltaTime)
            {
                if (!balloonTransform.Exists()) yield break;
                balloonTransform.LocalScale = Vector3.One * scaleMultiplier * t;
                if (t > 0.25f && !played && playInflateSFX)
                {
                    played = true;
                    AudioManager.In(this.App()).PlayClip(inflateSFX);
                }
                yield return null;
            }
            if (balloonTransform.Exists()) balloonTransform.LocalScale = Vector3.One * scaleMultiplier;
        }

        protected override void Update()
        {
            if (balloonRigidbody is not null && balloonRigidbody.GetComponent<SpringJoint>() is null)
                balloonRigidbody.AddForce(new Vector3(0f, 2f, 0f));
            else balloonRigidbody?.AddForce(new Vector3(0f, 3f, 0f));
        }

        protected override void LateUpdate()
        {
            if (lineRenderer is null || balloonTransform is null || !balloonTransform.Exists()) return;
            lineRendPositions[0] = Transform.Position;
            lineRendPositions[1] = balloonTransform.Position - new Vector3(0f, 0.35f * balloonTransform.LocalScale.Y, 0f);
            lineRenderer.SetPositions(lineRendPositions);
        }

        protected override void OnDestroy()
        {
            if (balloonTransform is not null && balloonTransform.Exists()) Destroy(balloonTransform.GameObject);
        }
    }
}
