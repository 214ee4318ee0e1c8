/*
 * Builds the shelf's interface objects in code and wires their references by hand. Two templates
 * are created on first use and kept in slots, each wrapping a build method that returns a finished
 * root object. The launcher button carries the shelf template and opens the shelf on click, while
 * the shelf's root carries the card template. Layout numbers depend on one another: the header,
 * plank, scroll area and close button are placed by matching offsets, so a change to one usually
 * needs a change to its neighbours.
 */
using Tallowick.Core;
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Wumblet.App.Startup.Native;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;
using TWBookshelf;
using Wumblet.App.Core;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// The shelf's scene data built in code: the shelf and card templates, the "CrossSellCanvas" canvas and the
    /// launcher button. The look is cheerful and round: a cream board under a sunny header, a wooden plank, rounded
    /// white cards with soft shadows, a berry-red close button.
    /// </summary>
    public static class TWBookshelfTemplates
    {
        public const float CardWidth = 230;
        public const float CardHeight = 300;
        /// <summary>
        /// An upper limit, not a fixed height: BuildShelf uses less when the canvas is short.
        /// </summary>
        public const float ShelfHeight = 500;

        /// <summary>
        /// Also tints the backdrop and the shadows at low alpha, so changing it affects more than
        /// the text.
        /// </summary>
        public static readonly Color Ink = Color.Hex("#2E3A59");
        public static readonly Color Cream = Color.Hex("#FFF7E0");
        public static readonly Color Sun = Color.Hex("#FFD23F");
        public static readonly Color Berry = Color.Hex("#E85A9A");
        public static readonly Color Wood = Color.Hex("#E8A15A");
        public static readonly Color WoodDark = Color.Hex("#B86E2E");

        private static Template? shelfTemplate { get => _shelfTemplateSlot.Value; set => _shelfTemplateSlot.Value = value; }
        private static readonly AppSlot<Template?> _shelfTemplateSlot = new(default(Template?)!);
        private static Template? itemTemplate { get => _itemTemplateSlot.Value; set => _itemTemplateSlot.Value = value; }
        private static readonly AppSlot<Template?> _itemTemplateSlot = new(default(Template?)!);

        /// <summary>
        /// The first read creates the template and later reads return the same one. BuildShelf is
        /// passed as a delegate, not called here.
        /// </summary>
        public static Template ShelfTemplate => shelfTemplate ??= new Template("TWBookshelf", BuildShelf);
        public static Template ItemTemplate => itemTemplate ??= new Template("TWBookshelfItem", BuildItem);

        /// <summary>The overlay canvas the shelf opens in, sized by <see cref="CanvasController"/>.</summary>
        public static Canvas CreateCanvas(int sortingOrder = 40)
        {
            StartupUi.EnsureEventSystem();
            // Takes the name from the launcher's constant, so the canvas and any lookup through
            // that constant stay in step.
            var canvas = UIFactory.CreateCanvas(BookShelfLauncher.CanvasObjectName, new Vector2(1024, 768), 1f, sortingOrder);
            canvas.GameObject.AddComponent<CanvasController>();
            return canvas;
        }

        /// <summary>The cross-sell button with its launcher (hidden until the shelf's data is ready).</summary>
        public static BookShelfLauncher CreateLauncherButton(Transform parent, Vector2 anchoredPosition)
        {
            var button = UIFactory.CreateButton(parent, "CrossSellButton", "", new Vector2(150, 150), Sun, Ink, 30);
            button.Image!.Sprite = UiSprites.Disc(128, "CrossSellDisc");
            button.Image.Type = Image.ImageType.Simple;
            button.GetComponent<RectTransform>()!.AnchoredPosition = anchoredPosition;
            // Draw order matters: the berry star has the same centre as the white one and half its
            // size, so it must come second to show as the inner part.
            var star = new Painter(Painter.NewTexture(128, 128, "CrossSellStar")).Clear(Color.Clear).Star(64, 66, 52, Color.White).Star(64, 66, 26, Berry).Done();
            var icon = UIFactory.CreateImage(button.Transform, "Star", new Vector2(96, 96), Color.White, Sprite.Create(star));
            // Lets clicks on the star reach the button beneath it.
            icon.RaycastTarget = false;
            var launcher = button.GameObject.AddComponent<BookShelfLauncher>();
            // Set before the click handler is attached, so the launcher already holds its template
            // when OpenBookshelf runs.
            launcher.shelfTemplate = ShelfTemplate;
            button.OnClick.AddListener(launcher.OpenBookshelf);
            return launcher;
        }

        private static GameObject BuildShelf()
        {
            var root = UIFactory.CreateRect("TWBookshelf", null, Vector2.Zero).Stretch();
            var group = root.GameObject.AddComponent<CanvasGroup>();
            var ui = root.GameObject.AddComponent<TWBookshelfUI>();

            // Created first so that it lies behind the shelf. The zero size is only a placeholder,
            // since Stretch then ties it to the root's edges.
            var backdrop = UIFactory.CreateImage(root.Transform, "Backdrop", Vector2.Zero, Ink.WithAlpha(0.35f));
            backdrop.RectTransform.Stretch();

            // Leaves a margin on a small canvas and caps the size on a large one. A 1024 by 768
            // canvas gives 964 by 500; the width cap takes over from 1460, and the height drops
            // below 500 once the canvas is under 530. The size is read when the shelf is built, so
            // this code does not follow later canvas changes.
            float width = MathF.Min(CanvasController.CanvasSize.X - 60, 1400);
            float height = MathF.Min(ShelfHeight, CanvasController.CanvasSize.Y - 30);
            var shelf = UIFactory.CreateRect("Shelf", root.Transform, new Vector2(width, height));
            // Comes before the board so that it is drawn underneath; the shift of 12 down leaves
            // just a strip showing below the board.
            var shadow = UIFactory.CreatePanel(shelf.Transform, "Shadow", new Vector2(width, height), Ink.WithAlpha(0.18f));
            shadow.RectTransform.AnchoredPosition = new Vector2(0, -12);
            shadow.RaycastTarget = false;
            var board = UIFactory.CreatePanel(shelf.Transform, "Board", new Vector2(width, height), Cream);
            board.RectTransform.Stretch();

            var header = UIFactory.CreatePanel(shelf.Transform, "Header", new Vector2(width, 86), Sun);
            // Pins the header to the shelf's top edge across its full width. With stretched
            // anchors SizeDelta is added to the anchored span, so X must be 0: leaving 964 there
            // would make the header about twice as wide as the shelf. The top pivot makes it hang
            // 86 down from the edge.
            header.RectTransform.AnchorMin = new Vector2(0, 1);
            header.RectTransform.AnchorMax = new Vector2(1, 1);
            header.RectTransform.Pivot = new Vector2(0.5f, 1);
            header.RectTransform.SizeDelta = new Vector2(0, 86);
            header.RectTransform.AnchoredPosition = Vector2.Zero;
            var title = UIFactory.CreateText(header.Transform, "Title", StartupUi.TermOr("CrossPromo/title", "More fun with Wumblet's friends!"), 40, Ink, Vector2.Zero);
            // The 120 on the right keeps the text clear of the close button, which reaches 90 in
            // from that edge.
            title.RectTransform.Stretch(40, 0, 120, 0);
            title.Bold = true;

            var plank = UIFactory.CreatePanel(shelf.Transform, "Plank", new Vector2(width - 40, 34), Wood);
            plank.RectTransform.AnchorMin = plank.RectTransform.AnchorMax = new Vector2(0.5f, 0);
            // Centred at 34 with a height of 34, the plank covers 17 to 51 above the shelf's
            // bottom.
            plank.RectTransform.AnchoredPosition = new Vector2(0, 34);
            plank.RaycastTarget = false;
            var edge = UIFactory.CreatePanel(plank.Transform, "Edge", new Vector2(width - 40, 10), WoodDark);
            edge.RectTransform.AnchorMin = edge.RectTransform.AnchorMax = new Vector2(0.5f, 0);
            edge.RectTransform.AnchoredPosition = new Vector2(0, 5);
            edge.RaycastTarget = false;

            var scroll = UIFactory.CreateScrollView(shelf.Transform, "ScrollView", Vector2.Zero, Color.Clear, vertical: false, spacing: 26);
            // The bottom inset of 52 starts just above the plank's top at 51, and the top inset of
            // 92 clears the 86 high header by 6. On a 500 high shelf this leaves 356, enough for
            // cards of 300.
            scroll.RectTransform.Stretch(16, 52, 16, 92);
            scroll.Movement = ScrollRect.MovementType.Elastic;
            var content = scroll.Content!;
            var layout = content.GetComponent<HorizontalLayoutGroup>()!;
            layout.Padding = new RectOffset(20, 20, 0, 0);
            layout.ChildAlignment = TextAnchor.MiddleLeft;
            // Cards keep their own height and are centred vertically; letting the group control it
            // would stretch or squash them to the row.
            layout.ChildControlHeight = false;
            layout.ChildForceExpandHeight = false;

            var close = UIFactory.CreateButton(shelf.Transform, "Close", "×", new Vector2(76, 76), Berry, Color.White, 56);
            close.Image!.Sprite = UiSprites.Disc(96, "CloseDisc");
            close.Image.Type = Image.ImageType.Simple;
            var closeRect = close.GetComponent<RectTransform>()!;
            closeRect.AnchorMin = closeRect.AnchorMax = new Vector2(1, 1);
            // Half of the header's 86 is 43, so the button sits on the header's middle line. It is
            // created after the header in order to be drawn over it.
            closeRect.AnchoredPosition = new Vector2(-52, -43);
            close.OnClick.AddListener(ui.Close);

            // The component was added before these objects existed, so its references are filled
            // in here, before the root is returned. Reading ItemTemplate also creates the card
            // template if nothing has asked for it yet.
            ui.canvasGroup = group;
            ui.scrollView = scroll;
            ui.shelfRect = shelf;
            ui.scrollContent = content;
            ui.itemTemplate = ItemTemplate;
            return root.GameObject;
        }

        private static GameObject BuildItem()
        {
            var size = new Vector2(CardWidth, CardHeight);
            var root = UIFactory.CreateRect("TWBookshelfItem", null, size);
            var le = root.GameObject.AddComponent<LayoutElement>();
            // Reports the card's size to the row's layout group, and must match the rect's size
            // above.
            le.PreferredWidth = CardWidth;
            le.PreferredHeight = CardHeight;
            var group = root.GameObject.AddComponent<CanvasGroup>();
            // The card starts invisible and nothing in this class raises the alpha; the group is
            // handed to the view below for that reason.
            group.Alpha = 0;
            var view = root.GameObject.AddComponent<TWBookshelfUIItem>();

            var shadow = UIFactory.CreatePanel(root.Transform, "Shadow", size, Ink.WithAlpha(0.15f));
            shadow.RectTransform.AnchoredPosition = new Vector2(0, -8);
            shadow.RaycastTarget = false;
            var card = UIFactory.CreatePanel(root.Transform, "Card", size, Color.White);
            var picture = UIFactory.CreateImage(card.Transform, "Picture", new Vector2(170, 170), Color.White);
            // Offsets run from the card's centre, whose edges lie at 150 and -150. The picture
            // spans 133 to -37, the title starts at -44 and the description ends at -141, so
            // moving or resizing one means checking the others.
            picture.RectTransform.AnchoredPosition = new Vector2(0, 48);
            // A picture that is not square is fitted inside the 170 box: one twice as wide as high
            // is drawn 170 by 85.
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            var title = UIFactory.CreateText(card.Transform, "Title", "", 26, Ink, new Vector2(CardWidth - 20, 36));
            title.RectTransform.AnchoredPosition = new Vector2(0, -62);
            title.Bold = true;
            // Long titles shrink from 26 down to 16 to fit the 210 by 36 box.
            title.EnableAutoSizing = true;
            title.FontSizeMin = 16;
            title.FontSizeMax = 26;
            var description = UIFactory.CreateText(card.Transform, "Description", "", 17, Ink.WithAlpha(0.8f), new Vector2(CardWidth - 24, 62));
            description.RectTransform.AnchoredPosition = new Vector2(0, -110);
            var strap = UIFactory.CreateRect("Strap", card.Transform, new Vector2(72, 72)).GameObject.AddComponent<RawImage>();
            strap.RectTransform.AnchorMin = strap.RectTransform.AnchorMax = new Vector2(1, 1);
            strap.RectTransform.Pivot = new Vector2(1, 1);
            // With anchor and pivot both at the top right corner, the positive offset makes the
            // strap stick out 6 past the card on both sides.
            strap.RectTransform.AnchoredPosition = new Vector2(6, 6);
            strap.RaycastTarget = false;
            // Stays hidden because no texture is set here; the view receives the reference through
            // strapImage.
            strap.GameObject.SetActive(false);

            var button = root.GameObject.AddComponent<BSMultiImageButton>();
            // The button sits on the root, which has no graphic of its own, so it is pointed at
            // the white card.
            button.TargetGraphic = card;
            root.GameObject.AddComponent<AnimateIn>();

            view.button = button;
            view.productImage = picture;
            view.strapImage = strap;
            view.bookshelfTitle = title;
            view.bookShelfDescription = description;
            view.canvasGroup = group;
            return root.GameObject;
        }
    }
}
