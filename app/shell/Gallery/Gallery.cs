using Tallowick.Core;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.CreativePlay
{
    /// <summary>
    /// The gallery of saved pictures: pages of six thumbnails (three by two) in the flick carousel, rebuilt whenever
    /// the gallery is enabled; only the thumbnails of the settled page and its neighbours hold textures. A tap on a
    /// thumbnail opens its picture in the slide show (the object "SlideShow"). Without its carousel and page
    /// templates (a bare gallery) it only keeps its page numbers.
    /// </summary>
    public partial class Gallery : Behaviour
    {
        public const string SlideShowObjectName = "SlideShow";
        public const string GalleryObjectName = "Gallery";
        public const int ThumbsPerPage = 6;
        public const string TapSound = "ButtonTapGeneric";
        public const string EmptyPageName = "EmptyGalleryPage";

        public RectTransform? panelsParent;
        public GameObject? gridPanelPrefab;
        public GameObject? thumbPrefab;
        public FlickNavigation? flickNavScript;
        public Sprite?[] frameSprites = Array.Empty<Sprite?>();
        public GameObject? defaultImageGO;
        public string[] thumbsFileNames = Array.Empty<string>();
        public Vector2 cellSize;
        public GalleryThumb?[] galleryThumbs = Array.Empty<GalleryThumb?>();
        public readonly UIEvent onEnable = new();
        public readonly UIEvent onDisable = new();
        public int initPosIndex;
        public Vector2 canvasSize;
        public CreativePlayInternalContext.BackTarget slideShowBackTarget = CreativePlayInternalContext.BackTarget.INVALID;
        /// <summary>The slide show's object (found by name under the gallery when not set).</summary>
        public GameObject? slideShow;

        private readonly List<GameObject> builtPages = new();
        private Coroutine? loading;

        public int PageCount { get; set; } = 1;
        public int InitialPage => initPosIndex;
        public int FocusedPage { get; private set; }
        public int ShownPicture { get; private set; } = -1;
        public int Rebuilds { get; private set; }

        private bool Wired => flickNavScript is not null && panelsParent is not null && gridPanelPrefab is not null && thumbPrefab is not null;

        public void SetInitPosindex(int i)
        {
            initPosIndex = i;
            if (flickNavScript is not null) flickNavScript.initTargetPos = i;
        }

        public void SetFocus(int page)
        {
            FocusedPage = Math.Clamp(page, 0, Math.Max(0, PageCount - 1));
            flickNavScript?.SetFocus(page);
        }

        public void SetSlideshowBackTarget(CreativePlayInternalContext.BackTarget backTarget) => slideShowBackTarget = backTarget;

        /// <summary>Re-reads the index and returns how many pictures it lists.</summary>
        public int GalleryImageCount()
        {
            thumbsFileNames = PictureNumbers().Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
            return thumbsFileNames.Length;
        }

        /// <summary>Opens picture <paramref name="index"/> (its position in the list) in the slide show.</summary>
        public virtual void ThumbTapped(int index)
        {
            Log.Info("ThumbTapped: " + index.ToString(CultureInfo.InvariantCulture));
            if (this.App().GetInstance<IGallerySounds>() is { } sounds) sounds.PlayOneShot(TapSound);
            else Log.Warning("Add audio!!!");
            ShownPicture = index;
            slideShow ??= Transform.Find(SlideShowObjectName)?.GameObject;
            if (slideShow?.GetComponent<GallerySlideshow>() is { } show)
            {
                show.showImageIndex = Math.Clamp(index, 0, Math.Max(0, thumbsFileNames.Length - 1));
                // Shown again, it rebuilds its pages at the new picture.
                if (show.GameObject.ActiveSelf) show.GameObject.SetActive(false);
            }
            slideShow?.SetActive(true);
        }

        protected override void OnEnable()
        {
            Rebuilds++;
            onEnable.Invoke();
            if (Wired) Rebuild();
        }

        protected override void OnDisable()
        {
            onDisable.Invoke();
            Log.Info("Screen.width:" + Screen.Width.ToString(CultureInfo.InvariantCulture) + ", Screen.height:" + Screen.Height.ToString(CultureInfo.InvariantCulture));
            UnloadThumbTextures();
        }

        /// <summary>The size of the gallery's canvas in its own units (zero without a canvas scaler).</summary>
        public Vector2 GetCanvasSize()
        {
            var canvas = GetCanvas();
            if (canvas?.RootCanvas.GameObject.GetComponent<CanvasScaler>() is not { } scaler || Screen.Height <= 0) return Vector2.Zero;
            var h = scaler.ReferenceResolution.Y;
            return new Vector2(h / Screen.Height * Screen.Width, h);
        }

        public Canvas? GetCanvas() => GameObject.GetComponentInParent<Canvas>();

        /// <summary>The page dots' height from the bottom: <paramref name="wanted"/>, or higher, clear over the stage below the pages.</summary>
        private float CrumbsY(float wanted, float dotHeight)
        {
            const float gap = 3f;
            if (this.App().GetInstance<IGalleryStage>() is not { } stage || GetCanvas()?.RootCanvas is not { } root) return wanted;
            float scale = root.GameObject.GetComponent<CanvasScaler>()?.ComputeScaleFactor(Screen.Width, Screen.Height) ?? root.ScaleFactor;
            return MathF.Max(wanted, stage.ScreenTop * Screen.Height / MathF.Max(0.0001f, scale) + dotHeight / 2f + gap);
        }

        private void Rebuild()
        {
            var nav = flickNavScript!;
            // Switched off first: until the end of the frame a destroyed page is still a child, and the enable walk
            // that runs this step would otherwise wake every old page and thumbnail again.
            foreach (var page in builtPages)
                if (page.Exists())
                {
                    page.SetActive(false);
                    Destroy(page);
                }
            builtPages.Clear();
            nav.panels.Clear();
            GalleryImageCount();
            var count = thumbsFileNames.Length;
            var pages = (count + ThumbsPerPage - 1) / ThumbsPerPage;
            PageCount = Math.Max(1, pages);
            if (canvasSize == Vector2.Zero) canvasSize = GetCanvasSize();
            Log.Info("canvasSize: " + canvasSize.X.ToString(CultureInfo.InvariantCulture) + ", " + canvasSize.Y.ToString(CultureInfo.InvariantCulture));
            // A quarter of the canvas; a window wider than 16:9 keeps the 16:9 cells, so the pages stay between the arrows.
            cellSize = new Vector2(MathF.Min(canvasSize.X, canvasSize.Y * 16f / 9f), canvasSize.Y) * 0.25f;
            galleryThumbs = new GalleryThumb?[count];
            var tall = canvasSize.Y > 501;
            if (nav.breadCrumbsPanel is { } crumbs) crumbs.AnchoredPosition = new Vector2(0, CrumbsY(tall ? 120 : 30, nav.breadCrumbPrefab?.GetComponent<RectTransform>()?.Rect.Height ?? crumbs.Rect.Height));
            if (pages == 0 && defaultImageGO is not null)
            {
                var empty = GameObject.Instantiate(defaultImageGO, defaultImageGO.Transform.Parent);
                empty.Name = EmptyPageName;
                empty.SetActive(true);
                builtPages.Add(empty);
                nav.panels.Add(empty.GetComponent<RectTransform>()!);
                defaultImageGO.SetActive(false);
            }
            var random = new Random(count);
            var firstPage = initPosIndex < 0 || initPosIndex >= pages ? Math.Max(0, pages - 1) : initPosIndex;
            for (var p = 0; p < pages; p++)
            {
                var page = GameObject.Instantiate(gridPanelPrefab!, panelsParent!.Transform);
                page.Name = "GalleryPage_" + p.ToString(CultureInfo.InvariantCulture);
                // Only the pages near the one shown are awake: the others cost nothing until the carousel comes near.
                page.SetActive(IsPageNear(p, firstPage));
                builtPages.Add(page);
                var rect = page.GetComponent<RectTransform>()!;
                rect.AnchoredPosition = new Vector2(0, tall ? 50 : 0);
                var grid = page.GetComponent<GridLayoutGroup>();
                var spacing = grid?.Spacing ?? Vector2.Zero;
                if (grid is not null) grid.CellSize = cellSize;
                rect.SizeDelta = new Vector2(3 * cellSize.X + 2 * spacing.X, 2 * cellSize.Y + spacing.Y);
                var panel = page.GetComponent<FlickMenuPanel>();
                for (var e = p * ThumbsPerPage; e < Math.Min(count, p * ThumbsPerPage + ThumbsPerPage); e++)
                {
                    var thumbGo = GameObject.Instantiate(thumbPrefab!, page.Transform);
                    thumbGo.Name = "Thumb_" + e.ToString(CultureInfo.InvariantCulture);
                    thumbGo.SetActive(true);
                    var thumb = thumbGo.GetComponent<GalleryThumb>()!;
                    galleryThumbs[e] = thumb;
                    if (thumb.thumbImage is { } image)
                    {
                        image.RectTransform.SizeDelta = cellSize;
                        var a = random.NextSingle() * MathF.Tau;
                        var r = 12f * MathF.Sqrt(random.NextSingle());
                        image.RectTransform.AnchoredPosition = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                        thumb.FollowImage();
                    }
                    if (thumb.frameImage is { } frame && frameSprites.Length > 0)
                    {
                        frame.Sprite = frameSprites[e % frameSprites.Length];
                        frame.Type = Image.ImageType.Sliced;
                        frame.FillCenter = false;
                    }
                    if (thumbGo.GetComponent<CreativePlayClickHandler>() is { } handler)
                    {
                        handler.galleryScreenshotIndex = e;
                        handler.gallery = GameObject;
                        thumb.button?.OnClick.AddListener(() => handler.OnGalleryScreenshotTapped(slideShowBackTarget));
                    }
                    if (thumb.thumbImage is not null) panel?.interactiveElements.Add(thumb.thumbImage.GameObject);
                }
                nav.panels.Add(rect);
            }
            if (initPosIndex < 0 || initPosIndex >= pages) initPosIndex = Math.Max(0, pages - 1);
            nav.initTargetPos = initPosIndex;
            nav.Setup();
            OnPanelsSettle(initPosIndex);
        }

        /// <summary>The carousel came to rest: the thumbnails of that page and its neighbours are loaded, the rest freed.</summary>
        public void OnPanelsSettle(int panelIndex)
        {
            Log.Info("OnPanelsSettle: " + panelIndex.ToString(CultureInfo.InvariantCulture));
            ShowPagesNear(panelIndex);
            StopAllCoroutines();
            if (GameObject.ActiveInHierarchy) loading = StartCoroutine(UpdateThumbTextures(panelIndex));
        }

        /// <summary>How many pages on either side of the focused page are awake (shown when the carousel moves).</summary>
        public const int AwakePageReach = 2;

        /// <summary>Whether page <paramref name="page"/> is awake while the carousel is at <paramref name="focus"/>.</summary>
        public static bool IsPageNear(int page, int focus) => Math.Abs(page - focus) <= AwakePageReach;

        /// <summary>
        /// The carousel's focus moved to <paramref name="focus"/> (also while it moves): the pages near it are woken,
        /// the others put to sleep, so a frame costs the same with ten pictures or ten thousand.
        /// </summary>
        public void ShowPagesNear(int focus)
        {
            for (var p = 0; p < builtPages.Count; p++)
            {
                var page = builtPages[p];
                if (!page.Exists() || page.Name == EmptyPageName) continue;
                var near = IsPageNear(p, focus);
                if (page.ActiveSelf != near) page.SetActive(near);
            }
        }

        /// <summary>Whether thumbnail <paramref name="j"/> is within a page of the settled page <paramref name="panelIndex"/>.</summary>
        public static bool IsNearPage(int j, int panelIndex) => j >= ThumbsPerPage * panelIndex - ThumbsPerPage && j < ThumbsPerPage * panelIndex + 2 * ThumbsPerPage;

        public IEnumerator UpdateThumbTextures(int panelIndex)
        {
            for (var j = 0; j < galleryThumbs.Length; j++)
                if (!IsNearPage(j, panelIndex)) UnloadThumbTexture(j);
            for (var j = Math.Max(0, ThumbsPerPage * panelIndex - ThumbsPerPage); j < Math.Min(galleryThumbs.Length, ThumbsPerPage * panelIndex + 2 * ThumbsPerPage); j++)
            {
                var routine = LoadThumbTexture(j);
                while (routine.MoveNext()) yield return routine.Current;
            }
        }

        /// <summary>Loads thumbnail <paramref name="i"/> from its file, one frame for each; a file that cannot be read is logged and leaves it empty.</summary>
        public IEnumerator LoadThumbTexture(int i)
        {
            if (i < 0 || i >= galleryThumbs.Length || galleryThumbs[i]?.thumbImage is not { } image || image.Texture is not null) yield break;
            yield return null;
            if (!TryParsePictureNumber(thumbsFileNames[i], out var n) || ReadPicture(thumbsDirName, n, "Thumb", ShownThumbWidth()) is not { } texture) yield break;
            if (!image.Exists()) { Destroy(texture); yield break; }
            image.Texture = texture;
            image.RectTransform.SizeDelta = ThumbSize(texture.Width, texture.Height);
            galleryThumbs[i]?.FollowImage();
        }

        /// <summary>
        /// A thumbnail's shown size: the cell's width, its height by the picture's aspect; a picture taller than its cell
        /// at that width (a 16:9 picture in a wide window's flatter cells) is shown as tall as the cell instead, so
        /// neighbouring thumbnails never overlap.
        /// </summary>
        public Vector2 ThumbSize(int width, int height)
        {
            var byWidth = new Vector2(cellSize.X, cellSize.X * height / width);
            return byWidth.Y <= cellSize.Y ? byWidth : new Vector2(cellSize.Y * width / height, cellSize.Y);
        }

        /// <summary>
        /// The window pixels across a thumbnail's cell (a thumbnail is shown that wide, its height by its aspect):
        /// thumbnails are decoded at this width, so a page holds the pixels it shows and no more. Without a canvas
        /// size yet, the cell's own units.
        /// </summary>
        public int ShownThumbWidth()
        {
            float perUnit = canvasSize.Y > 0 && Screen.Height > 0 ? Screen.Height / canvasSize.Y : 1f;
            return Math.Max(1, (int)MathF.Ceiling(cellSize.X * perUnit));
        }

        /// <summary>
        /// Picture <paramref name="number"/>'s texture from a gallery folder ("Gallery" or "Thumbs"), or null with the
        /// failure logged when the file is missing, cannot be read or cannot be decoded; a picture larger than
        /// <paramref name="maxWidth"/> × <paramref name="maxHeight"/> is decoded down to fit.
        /// </summary>
        public static Texture2D? ReadPicture(string dirName, int number, string label, int maxWidth = int.MaxValue, int maxHeight = int.MaxValue)
        {
            var path = ExistingFile(dirName, number);
            var what = dirName + " picture " + number.ToString(CultureInfo.InvariantCulture);
            if (path is null) { Log.Error("Gallery - the " + what + " is missing"); return null; }
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Gallery - cannot read the " + what + ": " + Log.Escape(e.Message));
                return null;
            }
            Texture2D? texture;
            try { texture = Texture2D.FromImageBytes(bytes, label + number.ToString(CultureInfo.InvariantCulture), maxWidth, maxHeight); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("Gallery - the " + what + " cannot be decoded (" + e.GetType().Name + ": " + Log.Escape(e.Message) + "); it shows as an empty frame");
                return null;
            }
            if (texture is null) Log.Error("Gallery - the " + what + " cannot be decoded (" + bytes.Length.ToString(CultureInfo.InvariantCulture) + " bytes); it shows as an empty frame");
            return texture;
        }

        public void UnloadThumbTexture(int i)
        {
            if (i < 0 || i >= galleryThumbs.Length || galleryThumbs[i]?.thumbImage is not { Texture: { } texture } image) return;
            image.Texture = null;
            Destroy(texture);
        }

        public void UnloadThumbTextures()
        {
            for (var i = 0; i < galleryThumbs.Length; i++) UnloadThumbTexture(i);
        }

        /// <summary>Whether thumbnail <paramref name="i"/> holds its texture.</summary>
        public bool ThumbLoaded(int i) => i >= 0 && i < galleryThumbs.Length && galleryThumbs[i]?.thumbImage?.Texture is not null;
    }
}
