using System.Collections;
using Velk.LetterTrain;
using Wumblet.Engine;

namespace Wumblet.App.Activities.LetterTrain
{
    /// <summary>
    /// Hidden demo ("Debug.LetterTrainDemo=autoplay"): once a round's blocks are down, the right block goes onto each
    /// open slot, one a second, so a whole session plays by itself (for looking at and for the program tours).
    /// </summary>
    public sealed class LetterTrainDemo : Behaviour
    {
        public const string ConfigKey = "Debug.LetterTrainDemo";

        protected override void Start() => StartCoroutine(Play());

        private static IEnumerator Play()
        {
            while (true)
            {
                yield return new WaitForSeconds(1f);
                var game = GameController.Instance;
                var train = game?.TrainController;
                var truck = game?.TruckController;
                if (game is null || train is null || truck is null || game.IsRoundFinished || !truck.IsDeployingFinished) continue;
                var slot = train.ActiveSnapPoints.FirstOrDefault();
                var block = slot is null ? null : game.activeBlocks.FirstOrDefault(b => b.InputActive && !b.isDroppingBack && b.Letter == slot.SnappingLetter);
                if (slot is not null && block is not null) block.SnapTo(slot);
            }
        }
    }
}
