/*
 * Builds the jigsaw menu and supplies the pieces a menu of this kind is made of. Build lays out
 * the backdrop, title, pager and grid-size buttons and fills a JigsawMenuController, which stays
 * inactive until its fields are set. The controller gets Page and Tile as factories, not finished
 * tiles, so the number of pages and tiles is settled by whoever calls them. The cloud and arrow
 * sprites go through Cached into the run state and so outlast the scene.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Wumblet.App.Startup.Native;
using Velk.Core.UI;
using Velk.Jigsaw;
using Velk_Core;
using Velk_Core.Scripts.UI;
using Wumblet.App.Content.Addressables;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>
    /// Builds the jigsaw menu scene: a sky with soft hills, the title, a pager of picture tiles (four to a page) with its
    /// dots, and the three grid-size buttons, each showing its grid; the menu asset lists the six pictures and the
    /// downloadable collection, whose pictures the picture list gives.
    /// </summary>
    public static class JigsawMenuBuilder
    {
        public static readonly Vector2 TileSize = new(250, 214);
        /// <summary>
        /// The width holds four tiles at the 280 step used by Tile: 4 * 280 = 1120.
        /// </summary>
        public static readonly Vector2 PageSize = new(1120, 260);

        /// <summary>The menu asset: one entry per picture, in order.</summary>
        public static VornMenu MenuData()
        {
            // Dont_Reorder asks for the entries to stay in the order they are added below,
            // whatever the season.
            var menu = new VornMenu { seasonOrdering = VornMenu.SeasonResponse.Dont_Reorder };
            // The index doubles as the place in the menu. Pictures take 0 up to Length - 1 and the
            // collection takes Length, so with six pictures they get 0 to 5 and the collection 6.
            // The entries hold only keys for thumbnail and image; nothing is painted here.
            for (int i = 0; i < JigsawPictures.Names.Length; i++)
            {
                var name = JigsawPictures.Names[i];
                menu.ConversionToolAddItems(i, true, new VornJigsawContent
                {
                    activityName = name,
                    thumbnail = new AssetReference(JigsawThumbnails.Key(name)),
                    jigsawImage = new AssetReference(JigsawPictures.ImageKey(name)),
                });
            }
            // The downloadable collection: its pictures come from the picture list.
            menu.ConversionToolAddItems(JigsawPictures.Names.Length, true, new VornJigsawCollectionContent
            {
                activityName = JigsawCollectionPictures.Bundle,
                bundleName = JigsawCollectionPictures.Bundle,
                assetBundlePath = JigsawCollectionPictures.BundlePath,
            });
            return menu;
        }

        public static JigsawMenuController Build() => Build(MenuData());

        /// <summary>
        /// Takes the menu data as an argument, so a menu can be built from other entries than those
        /// of MenuData.
        /// </summary>
        public static JigsawMenuController Build(VornMenu data)
        {
            StartupUi.EnsureEventSystem();
            var canvas = ShellUi.MenuCanvas("JigsawMenuCanvas", 0);
            var root = canvas.Transform;
            Backdrop(root, Color.Hex("#C9ECFF"), Color.Hex("#FFF6E0"), Color.Hex("#9AD97A"));
            var heading = UIFactory.CreateText(root, "Title", "Jigsaws", 76, Palette.DeepBlue, new Vector2(800, 110));
            heading.Bold = true;
            heading.RaycastTarget = false;
            heading.RectTransform.AnchoredPosition = new Vector2(0, 285);

            var menuGo = new GameObject("JigsawMenu");
            // Inactive while it is filled, so the controller does not wake before its data, grid
            // and templates are there.
            menuGo.SetActive(false);
            var menu = menuGo.AddComponent<JigsawMenuController>();
            // The run state is found through the component's app, so the controller has to be on
            // its object before this line.
            var sounds = JigsawRunState.Of(menu).Sounds;
            menu.sourceAsset = JigsawSounds.Bank(menuGo, sounds, JigsawMenuController.ItemSelectedKey);
            menu.menuData = data;
            var view = TileView(root);
            menu.PuzzleGrid = view.Content;
            menu.horizontalScrollSnap = view;
            menu.paginationManager = view.Pagination;
            if (view.Pagination is { } dots)
            {
                dots.ActiveColor = Palette.DeepBlue;
                dots.InactiveColor = Palette.DeepBlue with { A = 0.3f };
            }
            menu.PuzzleGridTemplate = Page;
            // Both lambdas capture this one counter, so picture tiles and collection tiles are
            // numbered in a single run. The number gives a tile its slot on the page: after six
            // picture tiles, a collection tile gets 6 and so slot 2 with four to a page. Tiles
            // must therefore be made in the order they are shown.
            int made = 0;
            menu.PuzzleContentTemplate = page => Tile(page, made++, download: true);
            menu.CollectionContentTemplate = page => Tile(page, made++, download: false);
            menu.difficultyButtons = DifficultyButtons(root, new Vector2(0, -225), menu.ButtonSelected, Palette.SkyBlue);
            // Everything the controller needs has been assigned by now, the grid-size buttons
            // included; a field set after this line would come too late for its waking.
            menuGo.SetActive(true);
            return menu;
        }

        /// <summary>Where the pages of tiles sit: above the grid-size buttons, with the page dots between the two.</summary>
        public static readonly Vector2 TileViewAt = new(0, 70);

        /// <summary>
        /// The paged view of tiles, with its page dots just under the tiles and clear of the grid-size buttons below
        /// (the dots move with the view).
        /// </summary>
        public static PagedScrollView TileView(Transform root)
        {
            var view = UIFactory.CreatePagedScrollView(root, "PuzzleGrid", PageSize);
            // The dots do not move by themselves when the view's position is set, so their
            // distance from the view is taken before the move. With no pagination the result is
            // null and the dots step below is skipped.
            var dotsBefore = view.Pagination?.GetComponent<RectTransform>()?.AnchoredPosition - view.RectTransform.AnchoredPosition;
            view.RectTransform.AnchoredPosition = TileViewAt;
            // The same distance is put back from the new place: dots 150 below the view would go
            // from y -150 to 70 - 150 = -80.
            if (view.Pagination?.GetComponent<RectTransform>() is { } dots && dotsBefore is { } offset) dots.AnchoredPosition = TileViewAt + offset;
            return view;
        }

        /// <summary>One page of tiles, laid out in a centred row.</summary>
        public static RectTransform Page()
        {
            // The page has no parent yet; the caller puts it into the view.
            var page = UIFactory.CreateRect("Page", null, PageSize);
            page.GameObject.AddComponent<JigsawTileRow>();
            return page;
        }

        /// <summary>A sky, two soft hills and a few clouds behind a menu.</summary>
        public static void Backdrop(Transform root, Color top, Color bottom, Color hill)
        {
            // The colour changes only from bottom to top, so a texture 4 wide is enough and
            // Stretch spreads it over the parent. The painter takes the lower colour first, hence
            // the swapped order of the arguments.
            var sky = new Painter(Painter.NewTexture(4, 128, "JigsawMenuSky")).Gradient(bottom, top).Done();
            var background = UIFactory.CreateRect("Sky", root, Vector2.Zero).Stretch().GameObject.AddComponent<RawImage>();
            background.Texture = sky;
            background.RaycastTarget = false;
            // Later siblings are drawn over earlier ones, so the lighter hill comes first and lies
            // behind the darker one.
            foreach (var (x, w, c) in new[] { (-420f, 1300f, Palette.Lighter(hill, 0.25f)), (460f, 1200f, hill) })
            {
                var h = UIFactory.CreateImage(root, "Hill", new Vector2(w, 480), c, UiSprites.Disc(256));
                // The hill is 480 high with its centre at -520, so its crest lies at -520 + 240 =
                // -280 and the rest falls away below.
                h.RectTransform.AnchoredPosition = new Vector2(x, -520);
                h.RaycastTarget = false;
            }
            // The last number scales the cloud: 0.8 makes it 176 by 72 instead of 220 by 90.
            foreach (var (x, y, k) in new[] { (-470f, 250f, 1f), (480f, 270f, 0.8f) })
            {
                var cloud = UIFactory.CreateImage(root, "Cloud", new Vector2(220 * k, 90 * k), new Color(1f, 1f, 1f, 0.85f), CloudSprite());
                cloud.RectTransform.AnchoredPosition = new Vector2(x, y);
                cloud.RaycastTarget = false;
            }
        }

        private static Sprite CloudSprite() => Cached("menu/cloud", () => Sprite.Create(new Painter(Painter.NewTexture(220, 90, "Cloud"))
            .Ellipse(110, 34, 100, 30, Color.White).Disc(72, 48, 34, Color.White).Disc(130, 52, 40, Color.White).Done()));

        /// <summary>A sprite painted once per run, kept in the app's context.</summary>
        private static Sprite Cached(string key, Func<Sprite> paint)
        {
            // The dictionary is shared by the whole run, so a key must stand for one picture: on a
            // hit the stored sprite comes back and the paint function is not called. It needs a
            // current app context.
            var cache = JigsawRunState.Current.Sprites;
            if (!cache.TryGetValue(key, out var s)) cache[key] = s = paint();
            return s;
        }

        /// <summary>
        /// Makes a tile and gives its parts to two components: JigsawTileProgress for the download
        /// look and PuzzleContentItem for the menu. The flag decides only whether the tile gets its
        /// own download button.
        /// </summary>
        private static PuzzleContentItem Tile(Transform page, int index, bool download)
        {
            // The index counts over all pages, so the remainder gives the place within one: with
            // four to a page, tile 5 is slot 1.
            int slot = index % JigsawMenuController.TilesPerPage;
            var holder = UIFactory.CreateRect("Tile", page, TileSize);
            // Slots 0 to 3 land at x -420, -140, 140 and 420, even about the page's centre. Tiles
            // are 250 wide, which leaves 30 between them.
            holder.AnchoredPosition = new Vector2(-420 + slot * 280, 0);
            ShellUi.Shadow(holder.Transform, TileSize, 34, new Vector2(0, -9));
            var face = UIFactory.CreateImage(holder.Transform, "Face", TileSize, Palette.White, WidgetSprites.Pill((int)TileSize.X, (int)TileSize.Y, 34, shaded: false, sliced: true), Image.ImageType.Sliced);
            face.RectTransform.Stretch();
            var button = face.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            var picture = UIFactory.CreateImage(face.Transform, "Thumbnail", new Vector2(226, 170), Color.White);
            picture.RaycastTarget = false;
            var cover = UIFactory.CreateImage(face.Transform, "DownloadOverlay", TileSize, new Color(1f, 1f, 1f, 0.7f), WidgetSprites.Pill((int)TileSize.X, (int)TileSize.Y, 34, shaded: false), Image.ImageType.Filled);
            cover.RectTransform.Stretch();
            // The filled image can be shown in part from one end, so the cover can shrink or grow
            // with the progress of a download.
            cover.FillMethod = Image.FillMethodKind.Vertical;
            // The cover lies over the whole face; if it took raycasts, taps would stop at it and
            // not count for the button's own graphic.
            cover.RaycastTarget = false;
            var badge = UIFactory.CreateImage(cover.Transform, "Download", new Vector2(86, 86), Palette.SkyBlue, UiSprites.Disc(128));
            badge.RaycastTarget = false;
            var arrow = UIFactory.CreateImage(badge.Transform, "Arrow", new Vector2(46, 46), Color.White, ArrowSprite());
            arrow.RaycastTarget = false;
            var bar = DownloadProgressBar.Create(face.Transform, "DownloadProgressBar", new Vector2(190, 24), Palette.LeafGreen);
            bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -80);
            var progress = holder.GameObject.AddComponent<JigsawTileProgress>();
            (progress.Cover, progress.Bar, progress.Badge) = (cover, bar, badge.GameObject);
            var item = holder.GameObject.AddComponent<PuzzleContentItem>();
            item.ThumbnailImage = picture;
            item.DownloadProgressOverlay = cover;
            item.DownloadProgressBar = bar;
            item.Button = button;
            // Collection tiles leave here, with the item's DownloadButton not assigned; code that
            // reads it has to allow for that.
            if (!download) return item;
            // Switched off for a moment so that the downloader does not wake before its list of
            // progress objects has been filled.
            holder.GameObject.SetActive(false);
            var downloader = holder.GameObject.AddComponent<AddressablesDownloadButton>();
            downloader.progressObjects.Add(holder.GameObject);
            holder.GameObject.SetActive(true);
            item.DownloadButton = downloader;
            return item;
        }

        /// <summary>
        /// The shaft begins at 26 and the base of the head lies at 30, so the two overlap by 4 and
        /// no seam shows between them.
        /// </summary>
        public static Sprite ArrowSprite() => Cached("menu/arrow", () => Sprite.Create(new Painter(Painter.NewTexture(64, 64, "DownloadArrow"))
            .RoundedRect(25, 26, 39, 58, 5, Color.White).Polygon(new[] { new Vector2(12, 30), new Vector2(52, 30), new Vector2(32, 8) }, Color.White).Done()));

        /// <summary>The three grid-size buttons in a row, each drawing its grid, with a ring behind the chosen one.</summary>
        public static JigsawDifficultyButton[] DifficultyButtons(Transform root, Vector2 centre, Action<JigsawDifficultyButton> onChosen, Color color)
        {
            // Columns and rows, from 6 cells to 24. The returned array keeps this order, which is
            // the one JigsawDifficultyButton counts its sizes by.
            var sizes = new[] { (3, 2), (4, 3), (6, 4) };
            var result = new JigsawDifficultyButton[sizes.Length];
            var size = new Vector2(170, 120);
            for (int i = 0; i < sizes.Length; i++)
            {
                var holder = UIFactory.CreateRect("DifficultyButton" + i, root, size);
                // Subtracting 1 centres exactly three buttons, at -220, 0 and 220 from the centre;
                // another number of sizes would need another offset. The rings, 196 wide, still
                // leave 24 between neighbours.
                holder.AnchoredPosition = centre + new Vector2((i - 1) * 220, 0);
                // The ring is made first so that the shadow and face are drawn over it. It is 26
                // larger than the button, so 13 shows on each side.
                var ring = UIFactory.CreateImage(holder.Transform, "Underlay", size + new Vector2(26, 26), Palette.SunnyYellow, WidgetSprites.Pill((int)size.X + 26, (int)size.Y + 26, 44, shaded: false, sliced: true), Image.ImageType.Sliced);
                ring.RaycastTarget = false;
                ShellUi.Shadow(holder.Transform, size, 34, new Vector2(0, -7));
                var face = UIFactory.CreateImage(holder.Transform, "Face", size, color, WidgetSprites.Pill((int)size.X, (int)size.Y, 34, sliced: true), Image.ImageType.Sliced);
                face.RectTransform.Stretch();
                var button = face.GameObject.AddComponent<Button>();
                button.TargetGraphic = face;
                var grid = UIFactory.CreateImage(face.Transform, "Grid", new Vector2(120, 84), Color.White, GridSprite(sizes[i].Item1, sizes[i].Item2));
                grid.RaycastTarget = false;
                // Awake of JigsawDifficultyButton hides the underlay, so the ring must be assigned
                // before the holder wakes. Added to an active holder, the component would wake
                // with no underlay and the ring would stay visible.
                holder.GameObject.SetActive(false);
                var d = holder.GameObject.AddComponent<JigsawDifficultyButton>();
                d.UnderlayImage = ring.GameObject;
                holder.GameObject.SetActive(true);
                // The variable is declared inside the loop, so each listener keeps its own button
                // and passes that one on.
                button.OnClick.AddListener(() => onChosen(d));
                result[i] = d;
            }
            return result;
        }

        private static Sprite GridSprite(int across, int down)
        {
            var p = new Painter(Painter.NewTexture(120, 84, "Grid" + across + "x" + down));
            // The grid leaves a margin of 4 all round: 120 - 8 = 112 and 84 - 8 = 76. Each cell is
            // then drawn 2 smaller on every side, so neighbours stand 4 apart. With four across a
            // cell is 28 wide and the first runs from x 6 to 30.
            float cw = 112f / across, ch = 76f / down;
            for (int y = 0; y < down; y++)
                for (int x = 0; x < across; x++)
                    p.RoundedRect(4 + x * cw + 2, 4 + y * ch + 2, 4 + (x + 1) * cw - 2, 4 + (y + 1) * ch - 2, 4, Color.White);
            return Sprite.Create(p.Done());
        }
    }
}
