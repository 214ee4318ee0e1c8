/*
 * Gives a spring-hung sign its ropes and its answer to touch. Start makes one line per joint,
 * Update moves the line ends after the swinging body and works out how strong the next push may
 * be, and OnPointerDown spends that strength on an impulse after starting the sounds.
 */
using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.Engine.Text;

namespace Velk.Subitizing
{
    /// <summary>
    /// The sign with the round's number, hanging on spring joints from ropes: a touch says the number, boings and
    /// pushes the sign (less while it still swings).
    /// </summary>
    public sealed class SubitizingHangingSign : Behaviour, IInteractable
    {
        public Material? ropeMaterial;
        public SpringJoint[] joints = Array.Empty<SpringJoint>();
        public Transform[] anchorPositions = Array.Empty<Transform>();
        public Rigidbody? body;
        public TextMesh? text;
        public float forceAmount = 1.0f;
        public float force;
        public readonly List<LineRenderer> ropeRenderers = new();
        public SubitizingManager? manager;

        protected override void Start()
        {
            body ??= GetComponent<Rigidbody>();
            manager ??= GameObject.FindInScenes<SubitizingManager>();
            for (int k = 0; k < joints.Length; k++)
            {
                var go = new GameObject("RopeRenderer" + k);
                go.Transform.SetParent(Transform, false);
                var line = go.AddComponent<LineRenderer>();
                line.StartWidth = line.EndWidth = 0.2f;
                // Both rope ends are given in world coordinates, although the line object is a
                // child of the moving sign.
                line.UseWorldSpace = true;
                line.PositionCount = 2;
                if (ropeMaterial is not null) line.SharedMaterial = ropeMaterial;
                ropeRenderers.Add(line);
            }
        }

        protected override void Update()
        {
            // Stops at the shortest of the three lists, so an unmatched joint or anchor is not
            // indexed.
            for (int k = 0; k < ropeRenderers.Count && k < joints.Length && k < anchorPositions.Length; k++)
            {
                ropeRenderers[k].SetPosition(0, anchorPositions[k].Position);
                ropeRenderers[k].SetPosition(1, joints[k].WorldConnectedAnchor);
            }
            // Subtracts the speed and stops at zero: with forceAmount 1, a sign moving at 0.4 can
            // be pushed with 0.6, and one at speed 1 or more not at all.
            force = MathF.Max(forceAmount - (body?.Velocity.Length() ?? 0f), 0f);
        }

        public void OnPointerDown(MyTouch touch)
        {
            var audio = manager?.Audio;
            audio?.PlaySignTouch();
            if (manager?.gameplay is { } g) audio?.PlaySignNumber(g.Value);
            float r = Rng.Range(-force, force);
            // The push to the right has the full force and the one forward at most half of it,
            // either way: force 0.6 gives 0.6 and a value from -0.3 to 0.3.
            body?.AddForce(Transform.Right * force + Transform.Forward * r * 0.5f, ForceMode.Impulse);
        }

        public void OnPointerDrag(MyTouch touch) { }
        public void OnPointerUp(MyTouch touch) { }
        public void OnPointerUpAsButton(MyTouch touch) { }
    }
}
