using Tallowick.Core;
using System.Collections;
using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>
    /// The hidden demo "Debug.ShapesDemo=autoplay": once a level is ready (the title character has walked into a shape
    /// sorter, the camera has come to rest in the other kinds), its holes are filled one by one with matching shapes (as
    /// correct releases would), so a tour or a screenshot sees every ending of a section.
    /// </summary>
    public sealed class ShapesAutoPlay : Behaviour
    {
        public const string DemoKey = "Debug.ShapesDemo";
        /// <summary>Seconds a level of a kind without a walk-in wait waits for the camera's pan.</summary>
        public const float PanSeconds = 5f;
        public float interval = 1.2f;
        private GameController? played;

        protected override void Update()
        {
            var gc = GameController.In(this.App());
            if (gc is null || gc == played || gc.levelParameters is not { } level) return;
            if (level is BasicShapesLevelParameters { wumbletFinishedWalking: false }) return;
            played = gc;
            StartCoroutine(Solve(gc, level));
        }

        private IEnumerator Solve(GameController gc, LevelParameters level)
        {
            if (level is not BasicShapesLevelParameters) yield return new WaitForSeconds(PanSeconds);
            for (int guard = 0; guard < 64 && gc.Exists(); guard++)
            {
                var (shape, hole) = NextMove(level);
                if (shape is null || hole is null) yield break;
                yield return new WaitForSeconds(interval);
                if (!gc.Exists() || !shape.Exists() || !shape.draggable) yield break;
                shape.EnableShadow(false);
                level.ShapePlacedSuccessfully(shape, hole, true);
            }
        }

        /// <summary>The first hole with room and a loose shape that matches it.</summary>
        private static (Shape?, Hole?) NextMove(LevelParameters level)
        {
            foreach (var hole in level.holes)
            {
                if (!hole.Exists() || hole.content.Count >= hole.capacity) continue;
                var shape = level.shapes.FirstOrDefault(s => s.Exists() && s.draggable && s.availableHoles.Contains(hole)
                    && s.matchingShapeIndex == hole.matchingShapeIndex && s.matchingColorIndex == hole.matchingColorIndex && s.matchingSizeIndex == hole.matchingSizeIndex);
                if (shape is not null) return (shape, hole);
            }
            return (null, null);
        }
    }
}
