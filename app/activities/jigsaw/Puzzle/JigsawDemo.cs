using System.Numerics;
using Velk.Jigsaw;
using Wumblet.Engine;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>
    /// Hidden demo (`--config Debug.JigsawDemo=half` or `whole`): once every piece has flown in, the top half of the
    /// picture (or all of it, which then ends the puzzle) is put together in the middle of the screen, as a child would
    /// have done, and the rest stays to play.
    /// </summary>
    public sealed class JigsawDemo : Behaviour
    {
        public const string ConfigKey = "Debug.JigsawDemo";
        private bool done;
        private bool whole;

        public static void AddIfAsked(GameObject go)
        {
            if (Wumblet.Engine.Hosting.AppOptions.Current.ConfigOverride(ConfigKey) is "half" or "whole")
                go.AddComponent<JigsawDemo>().whole = Wumblet.Engine.Hosting.AppOptions.Current.ConfigOverride(ConfigKey) == "whole";
        }

        protected override void Update()
        {
            if (done || PuzzleController.InstanceFor(this) is not { } puzzle || puzzle.PuzzleCount == 0 || puzzle.animatedInCount < puzzle.PuzzleCount) return;
            done = true;
            var all = puzzle.CompoundPuzzlePieces.ToList();
            var anchor = all.First(c => c.puzzlePieces[0].PuzzleIndex == 0);
            var centre = Camera.Main!.Transform.Position;
            int rows = puzzle.Rows, cols = puzzle.Columns;
            var origin = new Vector3(centre.X - (cols - 1) / 2f, centre.Y + (rows - 1) / 2f, anchor.Transform.Position.Z);
            foreach (var c in all)
            {
                var p = c.puzzlePieces[0];
                if (!whole && p.RowIndex >= (rows + 1) / 2) continue;
                c.ResetRotation();
                c.Transform.Position = new Vector3(origin.X + p.ColumnIndex, origin.Y - p.RowIndex, c.Transform.Position.Z);
            }
            anchor.SnapTestCompounds();
            if (puzzle.CompoundPuzzlePieces.Count == 1)
            {
                anchor.TurnOffAllShadows();
                puzzle.PuzzleComplete();
            }
        }
    }
}
