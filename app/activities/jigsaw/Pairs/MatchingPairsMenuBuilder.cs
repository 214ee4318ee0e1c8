/*
 * Assembles the pairs menu in code: canvas, backdrop, heading, tile pager, difficulty buttons and
 * the controller that runs them. Build creates the fixed parts and gives the controller two
 * factories, one for pages and Tile for the tiles, which the controller calls while it lays out
 * the sets. A tap on a tile's button goes to the item's UpdateMenuBook, which in turn raises its
 * OnClick handlers.
 */
using System.Numerics;
using Wumblet.App.Startup.Native;
using Velk.Core.UI;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk.MatchingPairs;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>Builds the matching-pairs menu scene: the same sky as the jigsaw menu, the set tiles on a pager and the three grid sizes.</summary>
    public static class MatchingPairsMenuBuilder
    {
        public static MatchingPairsMenuController Build() => Build(null);

        /// <summary>
        /// A null descriptor is allowed: the controller then loads the app's data from its
        /// descriptorPath.
        /// </summary>
        public static MatchingPairsMenuController Build(MatchPairsDescriptor? descriptor)
        {
            StartupUi.EnsureEventSystem();
            var canvas = ShellUi.MenuCanvas("MatchingPairsMenuCanvas", 0);
            var root = canvas.Transform;
            JigsawMenuBuilder.Backdrop(root, Color.Hex("#FFE3F0"), Color.Hex("#FFF6E0"), Color.Hex("#9AD97A"));
            var heading = UIFactory.CreateText(root, "Title", "Pairs", 76, Palette.DeepPink, new Vector2(800, 110));
            heading.Bold = true;
            heading.RaycastTarget = false;
            heading.RectTransform.AnchoredPosition = new Vector2(0, 285);
            var go = new GameObject("MatchingPairsMenu");
            // The object stays inactive while the controller is being filled, because its Start
            // needs the templates and the pager at once. Moving SetActive(true) up would let it
            // run with those fields still null.
            go.SetActive(false);
            var menu = go.AddComponent<MatchingPairsMenuController>();
            menu.descriptor = descriptor;
            menu.sourceAsset = JigsawSounds.Bank(go, JigsawRunState.Of(menu).Sounds, MatchingPairsMenuController.ItemSelectedKey);
            var view = JigsawMenuBuilder.TileView(root);
            if (view.Pagination is { } dots)
            {
                dots.ActiveColor = Palette.DeepPink;
                dots.InactiveColor = Palette.DeepPink with { A = 0.3f };
            }
            menu.puzzleGrid = view.Content;
            menu.horizontalScrollSnap = view;
            menu.paginationManager = view.Pagination;
            // Page and Tile are passed as methods, not called here, since the number of pages and
            // tiles is known only once the descriptor has been read.
            menu.puzzleGridTemplate = JigsawMenuBuilder.Page;
            menu.matchingPairItemTemplate = Tile;
            menu.difficultyButtons = JigsawMenuBuilder.DifficultyButtons(root, new Vector2(0, -225), menu.ButtonSelected, Palette.BerryPink);
            go.SetActive(true);
            return menu;
        }

        private static MatchingPairsMenuItem Tile(Transform page, int index)
        {
            var size = JigsawMenuBuilder.TileSize;
            // The index runs over all sets, so the remainder gives the place on the page. Index 5
            // gives slot 1 and x = -420 + 280 = -140; the four slots lie at -420, -140, 140 and
            // 420, even about the page's centre.
            int slot = index % MatchingPairsMenuController.TilesPerPage;
            var holder = UIFactory.CreateRect("Tile", page, size);
            holder.AnchoredPosition = new Vector2(-420 + slot * 280, 0);
            ShellUi.Shadow(holder.Transform, size, 34, new Vector2(0, -9));
            var face = UIFactory.CreateImage(holder.Transform, "Face", size, Palette.White, WidgetSprites.Pill((int)size.X, (int)size.Y, 34, shaded: false, sliced: true), Image.ImageType.Sliced);
            face.RectTransform.Stretch();
            var button = face.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            var picture = UIFactory.CreateImage(face.Transform, "Thumbnail", new Vector2(226, 170), Color.White);
            // The picture and the layers above it take no raycasts, so a tap on them still reaches
            // the button on the face below.
            picture.RaycastTarget = false;
            var cover = UIFactory.CreateImage(face.Transform, "DownloadOverlay", size, new Color(1f, 1f, 1f, 0.7f), WidgetSprites.Pill((int)size.X, (int)size.Y, 34, shaded: false), Image.ImageType.Filled);
            cover.RectTransform.Stretch();
            cover.FillMethod = Image.FillMethodKind.Vertical;
            cover.RaycastTarget = false;
            var badge = UIFactory.CreateImage(cover.Transform, "Download", new Vector2(86, 86), Palette.BerryPink, UiSprites.Disc(128));
            badge.RaycastTarget = false;
            var arrow = UIFactory.CreateImage(badge.Transform, "Arrow", new Vector2(46, 46), Color.White, JigsawMenuBuilder.ArrowSprite());
            arrow.RaycastTarget = false;
            var bar = DownloadProgressBar.Create(face.Transform, "DownloadProgressBar", new Vector2(190, 24), Palette.LeafGreen);
            bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -80);
            // JigsawTileProgress gets the cover, bar and badge together, so the controller can
            // show a download's state with one UpdateVisual call.
            var progress = holder.GameObject.AddComponent<JigsawTileProgress>();
            (progress.Cover, progress.Bar, progress.Badge) = (cover, bar, badge.GameObject);
            var item = holder.GameObject.AddComponent<MatchingPairsMenuItem>();
            item.ThumbnailImage = picture;
            item.DownloadProgressOverlay = cover;
            item.DownloadProgressBar = bar;
            item.Button = button;
            button.OnClick.AddListener(item.UpdateMenuBook);
            return item;
        }
    }
}
