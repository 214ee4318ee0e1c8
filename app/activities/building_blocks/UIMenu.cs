/*
 * Fills the scroll content with block icons and replaces them when the menu switches between
 * shapes and letters. Start fits the canvas to the screen and builds the shape menu. Both build
 * methods clear the old icons and make new ones through Icon, which links each button to its
 * BuildingBlockMenuElement. The list scrollContentMenuElements holds the current icons for
 * clearing and recolouring.
 */
using System.Numerics;
using Wumblet.App.Activities.BuildingBlocks;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>The block menu at the right of the sandbox: one icon per shape block, or 26 letter icons A to Z.</summary>
    public sealed class UIMenu : Behaviour
    {
        public List<BlockTemplate> shapeBlockPrefabs = new();
        public BlockTemplate? letterBlockPrefab;
        public Font? letterBlockFont;
        public Vector2 blockIconSize = new(100, 100);
        public RectTransform? scrollContentRect;
        public CanvasScaler? canvasScaler;
        public readonly List<BuildingBlockMenuElement> scrollContentMenuElements = new();

        protected override void Start()
        {
            // Screens that report no density count as 96 dpi, which also avoids a division by
            // zero.
            float dpi = Screen.Dpi > 0 ? Screen.Dpi : 96f;
            // The diagonal in inches, rounded to one decimal before the 7 inch limit is tested:
            // 7.04 becomes 7.0 and gives 500, 7.06 becomes 7.1 and gives 768. A 1920 by 1080
            // screen at 96 dpi comes to 22.9.
            double diagonal = Math.Round(Math.Sqrt((double)Screen.Height * Screen.Height + (double)Screen.Width * Screen.Width) / dpi * 10.0, MidpointRounding.ToEven) / 10.0;
            if (canvasScaler is not null) canvasScaler.ReferenceResolution = new Vector2(canvasScaler.ReferenceResolution.X, ReferenceHeight(diagonal));
            BuildBuildingBlocksMenu();
        }

        /// <summary>The menu canvas's reference height for a screen of this diagonal in inches.</summary>
        public static float ReferenceHeight(double diagonalInches) => diagonalInches > 7.0 ? 768f : 500f;

        private void ClearMenu()
        {
            // Icons already destroyed elsewhere are skipped; the list is then emptied so SetColor
            // can't reach dead ones.
            foreach (var e in scrollContentMenuElements) if (e.Exists()) Destroy(e.GameObject);
            scrollContentMenuElements.Clear();
        }

        /// <summary>
        /// Leaves the colour to the caller, so each build method must call SetColor on the result.
        /// </summary>
        private BuildingBlockMenuElement Icon(string name, BlockTemplate template, Vector2? size)
        {
            var rect = UIFactory.CreateRect(name, scrollContentRect?.Transform, size ?? blockIconSize);
            var image = rect.GameObject.AddComponent<Image>();
            image.PreserveAspect = true;
            var element = rect.GameObject.AddComponent<BuildingBlockMenuElement>();
            element.image = image;
            element.buildingBlockPrefab = template.Template;
            element.menuSprites = template.MenuSprites;
            scrollContentMenuElements.Add(element);
            var button = rect.GameObject.AddComponent<MultiEventButton>();
            button.TransitionMode = Selectable.Transition.None;
            button.TargetGraphic = image;
            // The event starts out null on the button, so it has to be created before a listener
            // is added.
            button.onPointerDown = new MyPointerEventDataEvent();
            button.onPointerDown.AddListener(element.OnPointerDown);
            button.OnClick.AddListener(element.OnClick);
            return element;
        }

        public void BuildBuildingBlocksMenu()
        {
            ClearMenu();
            foreach (var t in shapeBlockPrefabs) Icon(t.Template.Name, t, blockIconSize).SetColor(t.StartColorIndex);
        }

        public void BuildLetterBlocksMenu()
        {
            ClearMenu();
            // Comes after the clearing, so without a letter template the menu ends up empty
            // instead of keeping the shapes.
            if (letterBlockPrefab is null) return;
            for (int k = 0; k < 26; k++)
            {
                char letter = (char)('A' + k);
                var el = Icon(letterBlockPrefab.Template.Name + " " + letter, letterBlockPrefab, blockIconSize);
                // The letter's position doubles as its colour index: A takes 0 and Z takes 25.
                el.SetColor(k);
                el.letter = letter;
                var text = UIFactory.CreateText(el.Transform, letter.ToString(), letter.ToString(), 30, Color.Black, Vector2.Zero, TextAnchor.MiddleCenter, letterBlockFont);
                var rt = text.RectTransform;
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.Pivot = new Vector2(0.5f, 0.5f);
                rt.OffsetMin = Vector2.Zero;
                // Stretched over the icon but 10 units short at the right and top: on a 100 by 100
                // icon the label is 90 by 90 and its centre sits 5 units left and down.
                rt.OffsetMax = new Vector2(-10f, -10f);
                // Lets presses on the letter through to the icon's button.
                text.RaycastTarget = false;
            }
        }

        public void SetColor(int colorIndex)
        {
            // Recolours only the icons present now; a later rebuild goes back to the starting
            // colours.
            foreach (var e in scrollContentMenuElements) e.SetColor(colorIndex);
        }

        public void Restrat() => Runtime.Scenes.LoadScene(BuildingBlocksScene.SceneName);
    }
}
