/*
 * Hands the given scene manager to the Register methods of nine scene classes, one after another;
 * a further scene of the area is added by putting its own call in that list.
 */
using Wumblet.Engine;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>The scenes of the letters and numbers area.</summary>
    public static class LettersScenes
    {
        public static void Register(SceneManager scenes)
        {
            GlyphSheetScene.Register(scenes);
            LettersMenuScenes.Register(scenes);
            LetterPresentationScene.Register(scenes);
            KinestheticScene.Register(scenes);
            NumbersMenuScenes.Register(scenes);
            NumberQuantityScene.Register(scenes);
            FruityNumbersScene.Register(scenes);
            CountNumberScene.Register(scenes);
            DecorateScene.Register(scenes);
        }
    }
}
