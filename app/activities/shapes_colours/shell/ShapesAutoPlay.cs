using System.Collections;
using Velk.ShapesColors;
using Wumblet.Engine;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>
    /// The hidden demo "Debug.ShapesDemo=autoplay": once the title character has walked into a level, the shapes go into
    /// their holes one by one (as a correct release would), so a tour or a screenshot sees every ending of a section.
    /// </summary>
    public sealed class ShapesAutoPlay : Behaviour
    {
        public const string DemoKey = "Debug.ShapesDemo";
        public float interval = 1.2f;
        private GameController? played;

        protected override void Update()
        {
            var gc = GameController.Instance;
            if (gc is null || gc == played || gc.levelParameters is not { } level) return;
            bool ready = level switch
            {
                BasicShapesLevelParameters b => b.wumbletFinishedWalking,
                TangramLevelParameters or WheelsLevelParameters => WumbletController.Instance is { } w && w.GameObject.ActiveInHierarchy,
                _ => false,
            };
            if (!ready) return;
            played = gc;
            StartCoroutine(Solve(gc, level));
        }

        private IEnumerator Solve(GameController gc, LevelParameters level)
        {
            foreach (var hole in level.holes.ToList())
            {
                yield return new WaitForSeconds(interval);
                if (!gc.Exists()) yield break;
                var shape = level.shapes.FirstOrDefault(s => s.draggable && s.availableHoles.Contains(hole)
                    && s.matchingColorIndex == hole.matchingColorIndex && s.matchingSizeIndex == hole.matchingSizeIndex);
                if (shape is null) continue;
                shape.EnableShadow(false);
                level.ShapePlacedSuccessfully(shape, hole, true);
            }
        }
    }
}
