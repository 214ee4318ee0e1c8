using Velk.Coding.Activity;
using Wumblet.App.Activities.Coding;
using Wumblet.App.Content;
using Wumblet.Engine;

namespace Velk.Coding.Menu
{
    /// <summary>
    /// One challenge of a level: its board (authored as a layout, built into a board template), the walker and camera
    /// rig templates by name, and whether the run button is hinted.
    /// </summary>
    public sealed class ChallengeSetting
    {
        public bool ShouldHintRunButton;
        public BoardLayout? Board;
        [MaxCount(64)]
        public string Walker = CodingTemplates.WalkerKey;
        [MaxCount(64)]
        public string Camera = CodingTemplates.CameraKey;

        /// <summary>The board template of this challenge (none without a layout).</summary>
        public Template? BoardPrefab => Board is null ? null : new Template("Board", () => CodingModels.BuildBoard(Board));

        /// <summary>The walker template (none when the name is not registered).</summary>
        public Template? WalkerPrefab => CodingTemplates.Find(Walker);

        /// <summary>The camera rig template (none when the name is not registered).</summary>
        public Template? CameraController => CodingTemplates.Find(Camera);
    }
}
