/*
 * Keeps what the sandbox's blocks share within one app: two planes of constant z, a physics
 * material, the block list and the start time. Awake publishes the instance and builds both
 * planes, so code such as FingerDestroyer can find the manager through In and cast screen points
 * onto a plane. Start then reports the activity and sets the clock that GetSessionTime reads. The
 * remaining methods walk BuildingBlocks to tidy it or to change every rigidbody at once.
 */
using System.Numerics;
using Velk.Core.Analytics;
using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>
    /// The sandbox's planes (blocks are built in one depth and dragged in a depth slightly nearer the camera), the
    /// physics material of the blocks and the list of released blocks.
    /// </summary>
    public sealed class BuildingManager : Behaviour
    {
        public static BuildingManager? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
        private static readonly Tallowick.Core.AppSlot<BuildingManager?> InstanceSlot = new(default(BuildingManager?)!);

        /// <summary>The live instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static BuildingManager? In(AppRuntimeContext context) => InstanceSlot.In(context);

        private float buildingPlaneZCoordinate;
        private float draggingPlaneZCoordinate = -0.075f;
        public PhysicMaterial? buildingBlockMaterial;
        private Plane buildingPlane;
        private Plane draggingPlane;
        public float activityStartTime;
        public readonly List<BuildingBlock> BuildingBlocks = new();

        /// <summary>
        /// Set the depth through the property: a write to the backing field alone leaves the cached
        /// plane at its old z.
        /// </summary>
        public float BuildingPlaneZCoordinate { get => buildingPlaneZCoordinate; set { buildingPlaneZCoordinate = value; buildingPlane = MakePlane(value); } }
        public float DraggingPlaneZCoordinate { get => draggingPlaneZCoordinate; set { draggingPlaneZCoordinate = value; draggingPlane = MakePlane(value); } }
        public PhysicMaterial? BuildingBlockMaterial => buildingBlockMaterial;
        public Plane BuildingPlane => buildingPlane;
        public Plane DraggingPlane => draggingPlane;

        /// <summary>
        /// With normal (0, 0, -1) and D = z the plane equation reads -p.z + z = 0, so a z of -0.075
        /// gives the points where p.z is -0.075.
        /// </summary>
        private static Plane MakePlane(float z) => new(new Vector3(0f, 0f, -1f), z);

        protected override void Awake()
        {
            Instance = this;
            buildingPlane = MakePlane(buildingPlaneZCoordinate);
            draggingPlane = MakePlane(draggingPlaneZCoordinate);
        }

        protected override void Start()
        {
            BuildingPlaneZCoordinate = buildingPlaneZCoordinate;
            DraggingPlaneZCoordinate = draggingPlaneZCoordinate;
            this.App().Services.Find<AnalyticsService>()?.Send(AnalyticsNames.activityStart, AnalyticsNames.activityName, AnalyticsNames.activityBuildingBlock);
            activityStartTime = Time.GameTime;
        }

        protected override void OnDestroy()
        {
            // Another manager may have taken the slot in its own Awake, and the check keeps this
            // one from clearing it.
            if (Instance == this) Instance = null;
        }

        /// <summary>
        /// Until Start has run, activityStartTime is 0 and this returns the whole game time.
        /// </summary>
        public float GetSessionTime() => Time.GameTime - activityStartTime;

        /// <summary>Removes and discards every released block that lies wholly outside the screen.</summary>
        public void ClearOffScreenBlocks()
        {
            for (int i = 0; i < BuildingBlocks.Count; i++)
            {
                var block = BuildingBlocks[i];
                // RemoveAt shifts later blocks down, so i steps back to test the one that slid in:
                // after removing index 1, the old index 2 is tested at 1.
                if (block is null || block.IsDestroyed) { BuildingBlocks.RemoveAt(i--); continue; }
                if (!block.IsOffScreen()) continue;
                BuildingBlocks.RemoveAt(i--);
                block.Discard();
            }
        }

        public void WakeUpBlocks()
        {
            foreach (var b in BuildingBlocks) b.Rigidbody?.WakeUp();
        }

        public void SetAllBlocksKinematic(bool isKinematic)
        {
            foreach (var b in BuildingBlocks) if (b.Rigidbody is { } rb) rb.IsKinematic = isKinematic;
        }

        public void SetAllBlocksConstraints(RigidbodyConstraints constraints)
        {
            foreach (var b in BuildingBlocks) if (b.Rigidbody is { } rb) rb.Constraints = constraints;
        }
    }
}
