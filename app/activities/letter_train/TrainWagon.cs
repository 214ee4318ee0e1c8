/*
 * Prepares one wagon for a letter. InitWagon gets a new block from the game controller, places it
 * on the lower-case snap point and makes the upper-case snap point the open slot, whichever case
 * the letter has. The block also joins the load of the controller's train, which later enables,
 * disables and destroys it.
 */
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.LetterTrain
{
    /// <summary>A letter wagon: carries one block showing a letter and offers one slot for the same letter in the other case.</summary>
    public sealed class TrainWagon : Behaviour
    {
        public const float Length = 3.7f;

        public SnapPoint? SnapPointLowerCase;
        public SnapPoint? SnapPointUpperCase;
        private SnapPoint? activeSnapPoint;

        public SnapPoint? ActiveSnapPoint => activeSnapPoint;

        public void InitWagon(char slotLetter, int onTrainBlockColorIndex)
        {
            var controller = GameController.In(this.App());
            if (controller?.blockPrefab is null || SnapPointLowerCase is null) return;
            var block = controller.blockPrefab();
            block.GameObject.SetActive(true);
            // The block shows the opposite case: a slot for 'b' comes with a block 'B', and a slot
            // for 'B' with a block 'b'.
            block.Letter = char.IsLower(slotLetter) ? char.ToUpperInvariant(slotLetter) : char.ToLowerInvariant(slotLetter);
            block.Transform.SetParent(SnapPointLowerCase.Transform, false);
            block.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            block.Transform.LocalRotation = Quat.Euler(0f, Rng.Range(-5f, 5f), 0f);
            activeSnapPoint = SnapPointUpperCase;
            if (activeSnapPoint is not null) activeSnapPoint.SnappingLetter = slotLetter;
            block.SetColor(onTrainBlockColorIndex);
            controller.TrainController?.LoadedBlocks.Add(block);
        }
    }
}
