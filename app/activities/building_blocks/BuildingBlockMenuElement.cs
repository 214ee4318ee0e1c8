/*
 * Holds one icon's template, colour and letter, and builds a block from them when a drag leaves
 * the menu. Taps step colorIndex, which picks the icon's sprite and is later handed to the new
 * block, so the block matches the icon.
 */
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>One icon of the block menu: a tap shows its next colour, a drag out of the menu creates its block under the finger.</summary>
    public sealed class BuildingBlockMenuElement : Behaviour
    {
        public Template? buildingBlockPrefab;
        /// <summary>
        /// Stays -1 until a colour is set; a block created then picks a random colour, and the
        /// first step leads to 0.
        /// </summary>
        public int colorIndex = -1;
        public char letter;
        public Image? image;

        /// <summary>The template's menu sprites, one per colour index.</summary>
        public Sprite[] menuSprites = Array.Empty<Sprite>();

        public GameObject? InitDragOut(PointerEventData pointerEvent)
        {
            if (buildingBlockPrefab is null) return null;
            var go = buildingBlockPrefab.Instantiate();
            var block = go.GetComponent<BuildingBlock>();
            block?.InitDragOutFromMenu(pointerEvent, colorIndex);
            // Set after the block has been placed and coloured; other blocks ignore the icon's
            // letter.
            if (block is LetterBlock letterBlock) letterBlock.SetLetter(letter);
            BuildingManager.In(this.App())?.ClearOffScreenBlocks();
            return go;
        }

        public void SetColor(int index)
        {
            colorIndex = index;
            image ??= GetComponent<Image>();
            var sprites = menuSprites;
            if (image is null || sprites.Length == 0) return;
            // The stored index may grow without limit, so it is wrapped here: with 6 sprites,
            // index 7 shows sprite 1.
            image.Sprite = sprites[((index % sprites.Length) + sprites.Length) % sprites.Length];
            image.SetNativeSize();
        }

        public void SetLetter(char value) => letter = value;

        public void NextColor() => SetColor(colorIndex + 1);

        public void OnPointerDown(PointerEventData pointerEvent) => Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);

        public void OnPointerUp(PointerEventData? pointerEvent) => Transform.LocalScale = Vector3.One;

        public void OnClick()
        {
            Transform.LocalScale = Vector3.One;
            // Plays for the colour shown before the tap, since the index moves on afterwards.
            SFXManager.In(this.App())?.PlayMenuCycleSfx(colorIndex);
            SetColor(colorIndex + 1);
        }
    }
}
