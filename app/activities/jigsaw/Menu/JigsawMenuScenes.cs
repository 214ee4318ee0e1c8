using Wumblet.Engine;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>Where the jigsaw and pairs menus lead back to: the puzzles section of creative play, or the hub while a build has none.</summary>
    public static class JigsawMenuScenes
    {
        public const string PuzzlesSection = "SCN_CreativePlay_Puzzles";
        public const string Hub = "SCN_MainMenu";
        public const string SectionVideo = "section_puzzles.mp4";
        public const float BackFade = 1.0f;

        public static string BackScene(EngineRuntime runtime) => runtime.Scenes.Contains(PuzzlesSection) ? PuzzlesSection : Hub;
    }
}
