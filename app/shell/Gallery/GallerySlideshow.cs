using System.Collections;
using System.Globalization;
using System.Numerics;
using AssetBundles;
using Tallowick.Core;
using Wumblet.App.Startup.Native;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Tallowick.UI;

namespace Velk.CreativePlay
{
    /// <summary>
    /// The slide show of the gallery (its object is "SlideShow"): one full-size picture a page in the flick carousel,
    /// rebuilt from the gallery's list each time it is shown. Only the current picture and its two neighbours hold
    /// textures. From its top bar the current picture can be deleted (the index and the gallery's pages follow) or
    /// exported to the device's photo gallery (<see cref="GallerySlideshow"/>'s export part).
    /// </summary>
    public partial class GallerySlideshow : Behaviour
    {
        public FlickNavigation? flickNavScript;
        public Gallery? galleryScript;
        public GalleryTopBar? topBarScript;
        /// <summary>The picture (its place in the list) to open at.</summary>
        public int showImageIndex;
        public TempPanel? camRollSaveConfirmation;
        public TempPanel? camRollSaveFailure;
        public Button? exportButton;
        public readonly UIEvent onEnable = new();
        public readonly UIEvent onDisable = new();
        public readonly List<RawImage> images = new();
        public Vector2 canvasSize;
        public string assetBundleName = "";
        public string assetBundlePath = "";
        /// <summary>Share of the page a picture fills (the rest is its mat and the room for the bar).</summary>
        public float pictureFill = 0.72f;
        /// <summary>How far the picture sits below the page's centre (clear of the top bar).</summary>
        public float pictureDrop = 30f;

        private readonly List<GameObject> pages = new();

        /// <summary>Pages built by the last enable step.</summary>
        public int PageCount => pages.Count;

        /// <summary>The carousel's current page (its position rounded to the nearest whole number).</summary>
        public int CurrentIndex => flickNavScript is null ? 0 : FlickNavigation.Nearest(flickNavScript.floatPointingAt);

        /// <summary>Whether page <paramref name="i"/> shows its picture.</summary>
        public bool IsLoaded(int i) => i >= 0 && i < images.Count && images[i].Texture is not null;

        protected override void OnEnable()
        {
            onEnable.Invoke();
            assetBundleName = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundleNameKeys.Velk_CREATIVE_PLAY_CONTENT_BUNDLE);
            if (PlayerPrefKeys.RemoteBuild) assetBundlePath = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_CREATIVE_PLAY_CONTENT_BUNDLE_PATH);
            if (canvasSize == Vector2.Zero) canvasSize = GetCanvasSize();
            Transform.SetAsLastSibling();
            BuildPages();
            if (topBarScript is { } bar) bar.Show();
        }

        protected override void OnDisable()
        {
            onDisable.Invoke();
            StopAllCoroutines();
            for (int i = 0; i < images.Count; i++) UnloadImageTexture(i);
            if (galleryScript is { } gallery && flickNavScript is not null) gallery.SetFocus(CurrentIndex / Gallery.ThumbsPerPage);
        }

        private void BuildPages()
        {
            if (flickNavScript is not { } nav) return;
            foreach (var page in pages)
                if (page.Exists()) Destroy(page);
            pages.Clear();
            nav.panels.Clear();
            images.Clear();
            var names = galleryScript?.thumbsFileNames ?? Array.Empty<string>();
            var parent = nav.Transform.Find("Pages") ?? nav.Transform;
            for (int i = 0; i < names.Length; i++)
            {
                var rect = UIFactory.CreateRect("SlidePage_" + i.ToString(CultureInfo.InvariantCulture), parent, canvasSize);
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
                rect.AnchoredPosition = Vector2.Zero;
                rect.GameObject.AddComponent<FlickMenuPanel>();
                var matSize = canvasSize * pictureFill + new Vector2(36, 36);
                var shadow = UIFactory.CreateImage(rect.Transform, "Shadow", matSize + new Vector2(24, 24), Palette.Shadow, WidgetSprites.SoftShadow(128, 80, 20), Image.ImageType.Sliced);
                shadow.RectTransform.AnchoredPosition = new Vector2(0, -10 - pictureDrop);
                shadow.RaycastTarget = false;
                var mat = UIFactory.CreateImage(rect.Transform, "Mat", matSize, Palette.White, WidgetSprites.Pill(128, 80, 24, shaded: false, sliced: true), Image.ImageType.Sliced);
                mat.RaycastTarget = false;
                mat.RectTransform.AnchoredPosition = new Vector2(0, -pictureDrop);
                var image = UIFactory.CreateRect("Picture", rect.Transform, canvasSize * pictureFill).GameObject.AddComponent<RawImage>();
                image.RaycastTarget = false;
                image.RectTransform.AnchoredPosition = new Vector2(0, -pictureDrop);
                images.Add(image);
                pages.Add(rect.GameObject);
                nav.panels.Add(rect);
            }
            showImageIndex = Math.Clamp(showImageIndex, 0, Math.Max(0, names.Length - 1));
            nav.initTargetPos = showImageIndex;
            nav.Setup();
            OnPanelsSettle(showImageIndex);
        }

        /// <summary>The carousel came to rest: pending loads stop, the picture there and its neighbours load.</summary>
        public void OnPanelsSettle(int panelIndex)
        {
            Log.Info("OnPanelsSettle: " + panelIndex.ToString(CultureInfo.InvariantCulture));
            StopAllCoroutines();
            if (GameObject.ActiveInHierarchy) StartCoroutine(UpdateImageTextures(panelIndex));
        }

        public IEnumerator UpdateImageTextures(int panelIndex)
        {
            for (int j = 0; j < images.Count; j++)
                if (j < panelIndex - 1 || j > panelIndex + 1) UnloadImageTexture(j);
            for (int j = Math.Max(0, panelIndex - 1); j <= Math.Min(images.Count - 1, panelIndex + 1); j++)
            {
                var load = LoadImageTexture(j);
                while (load.MoveNext()) yield return load.Current;
            }
        }

        /// <summary>Reads picture <paramref name="i"/> from the gallery's folder (one frame each); a picture that cannot be read leaves its page empty, logged.</summary>
        public IEnumerator LoadImageTexture(int i)
        {
            if (i < 0 || i >= images.Count || images[i].Texture is not null) yield break;
            yield return null;
            var names = galleryScript?.thumbsFileNames ?? Array.Empty<string>();
            if (i >= names.Length || !Gallery.TryParsePictureNumber(names[i], out var n) || Gallery.ReadPicture(Gallery.galleryDirName, n, "SlidePicture") is not { } texture) yield break;
            var image = images[i];
            if (!image.Exists()) { Destroy(texture); yield break; }
            image.Texture = texture;
            // The page keeps its size; the picture keeps its shape within it.
            var box = canvasSize * pictureFill;
            var scale = MathF.Min(box.X / texture.Width, box.Y / texture.Height);
            image.RectTransform.SizeDelta = new Vector2(texture.Width * scale, texture.Height * scale);
        }

        public void UnloadImageTexture(int i)
        {
            if (i < 0 || i >= images.Count || images[i].Texture is not { } texture) return;
            images[i].Texture = null;
            Destroy(texture);
        }

        /// <summary>
        /// Deletes the current picture: its files, then its index entries; the gallery's pages are built again and the
        /// picture that followed (or the new last one) is shown. A delete that fails keeps the picture and its entry.
        /// The last picture gone, the slide show is left through the current context's back action.
        /// </summary>
        public void DeleteCurrentImage()
        {
            if (galleryScript is not { } gallery) return;
            var names = gallery.thumbsFileNames;
            if (names.Length == 0) return;
            int current = Math.Clamp(CurrentIndex, 0, names.Length - 1);
            var name = names[current];
            if (!Gallery.DeleteImageFiles(name))
            {
                Log.Error("GallerySlideshow - picture " + Log.Escape(name) + " could not be deleted; it stays in the gallery");
                this.App().Services.Find<IDialogService>()?.ShowError(DialogString.ErrorUnspecified.GetLocalisedString(), null, null);
                return;
            }
            int keep = Math.Clamp(current, 0, names.Length - 1);
            StoredSettings.SetString(Gallery.ListKey, string.Join(",", names.Where((_, k) => k != current)));
            if (StoredSettings.HasKey(Gallery.FolderKeyPrefix + name)) StoredSettings.DeleteKey(Gallery.FolderKeyPrefix + name);
            StoredSettings.Save();
            if (names.Length > 1)
            {
                // The gallery's pages are built again from the new list; showing the slide show again (its disable
                // and enable steps) rebuilds its pages at the picture that followed the deleted one.
                gallery.Enabled = false;
                gallery.initPosIndex = 0;
                if (gallery.flickNavScript is not null) gallery.flickNavScript.initTargetPos = 0;
                gallery.Enabled = true;
                gallery.ThumbTapped(Math.Clamp(keep, 0, gallery.thumbsFileNames.Length - 1));
                return;
            }
            if (this.App().Services.Find<IUIOverlay>()?.CurrentContext is CreativePlayInternalContext context)
                context.BackButtonAction?.Invoke();
        }

        /// <summary>The page size: the reference height of the canvas, scaled by the screen's shape.</summary>
        public Vector2 GetCanvasSize()
        {
            var canvas = GetCanvas();
            if (canvas?.RootCanvas.GameObject.GetComponent<CanvasScaler>() is not { } scaler || Screen.Height <= 0) return new Vector2(1280, 720);
            var h = scaler.ReferenceResolution.Y;
            return new Vector2(h / Screen.Height * Screen.Width, h);
        }

        public Canvas? GetCanvas() => GameObject.GetComponentInParent<Canvas>();
    }
}
