/*
 * Runs a level around one spawned Tangram, whose piece and hole lists it takes over as its own.
 * Each placed piece settles into its spot and closes it to the others. Completion is tested both
 * on placement and when the character walks in, since either can come last, and End then leads
 * through the camera move to the balloons.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>
    /// A tangram level: an authored picture whose pieces fill its outline. When it is complete the camera moves to a
    /// second view and balloons lift the title character away.
    /// </summary>
    public class TangramLevelParameters : LevelParameters
    {
        public string tangramPrefab = "";
        public CameraSettings transitionCameraSettings = new();

        public override void BuildLevel()
        {
            base.BuildLevel();
            Log.Info("Building Tangram Level");
            var tangram = SpawnTemplate<Tangram>(tangramPrefab);
            if (tangram is null)
            {
                MoveOnWithoutCharacter();
                return;
            }
            // These are the picture's own list objects, not copies, so a change to either list
            // here also changes what Tangram destroys with itself.
            shapes = tangram.shapes;
            holes = tangram.holes;
            SetupDragging();
            if (GameController.In(App) is { } gc) gc.wumbletWalkInXPosNormalized = 0.15f;
        }

        public override void ShapePlacedSuccessfully(Shape shape, Hole hole, bool testForLevelEnd)
        {
            Log.Info("TangramLevelParameters --> ShapePlacedSuccessfully");
            base.ShapePlacedSuccessfully(shape, hole, testForLevelEnd);
            var target = hole.SnapTarget;
            shape.Transform.Position = target.Position - new Vector3(0f, 0.2f, 0f);
            shape.Transform.Rotation = target.Rotation;
            // One piece fills a spot, so it is withdrawn from every piece at once.
            foreach (var s in shapes) s.availableHoles.Remove(hole);
            var w = WumbletController.In(App);
            if (testForLevelEnd && !AnyHoleEmpty() && w is not null && w.GameObject.ActiveInHierarchy) End();
        }

        public override void OnWumbletWalkedIn()
        {
            if (!AnyHoleEmpty()) End();
        }

        private bool AnyHoleEmpty() => holes.Any(h => h.content.Count == 0);

        private void End()
        {
            Log.Info("Level Done!");
            OnInteractionCompleted();
            var gc = GameController.In(App);
            var cam = MainCamera.In(App)?.camera;
            // Without a controller or camera the move is skipped, but the balloons still come, so
            // the level can go on.
            if (gc is null || cam is null) SpawnAllBalloonsAtOnce();
            else gc.TransitionCameraSettings(cam, transitionCameraSettings, 3f, SpawnAllBalloonsAtOnce);
        }
    }
}
