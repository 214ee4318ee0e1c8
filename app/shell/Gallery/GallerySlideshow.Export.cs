/*
 * Exports the slide show's current picture with a copy-text strip joined to its bottom edge. A tap
 * passes an adult gate and a permission check, then the picture and strip are composed into one
 * texture, measured as a PNG against the free disk space and handed to the platform's photo
 * gallery. The gallery's callback, a caught exception or the time limit in Update ends the export
 * through the success or failure handler, and both call EndExport. The running flag, export
 * number, deadline and composed texture are shared by these steps, so they must change together.
 */
using System.Globalization;
using AssetBundles;
using Tallowick.Core;
using Wumblet.App.Startup.Native;
using Tallowick.PermissionManager;
using Tallowick.UI;
using Tallowick.Utils;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.CreativePlay
{
    /// <summary>
    /// The export of the current picture to the device's photo gallery: the permission flow, the copy-text strip under
    /// the picture (made for the picture's width, and made again for a picture of another width), the disk-space
    /// check, and the bridge's report. One export runs at a time, a second is refused before anything is made; an
    /// export the bridge never reports on is given up after <see cref="ExportTimeLimit"/> seconds so export works
    /// again; every texture made for an export is destroyed on every way out.
    /// </summary>
    public partial class GallerySlideshow
    {
        public const string Album = "Tallowick";
        public const string ExportPrefix = "Wumblet_";
        /// <summary>
        /// Joined between the bundle path and a language name, as in "CopyText/copytext-French".
        /// </summary>
        public const string CopyTextPath = "CopyText/copytext-";
        public const string PermissionRequestTerm = "NotificationOnboarding/Vorn_gallery_permission_request";
        public const string PermissionDeniedTerm = "NotificationOnboarding/Vorn_gallery_permission_denied";
        public const string SaveSound = "SaveImageToCamRoll";
        /// <summary>Seconds an export waits for the bridge's report before it counts as failed.</summary>
        public const float ExportTimeLimit = 20f;

        /// <summary>
        /// Picture and strip composed for the running export. It stays null when the slide's own
        /// texture is exported without a strip, so the clean-up cannot destroy a picture still on
        /// show.
        /// </summary>
        public Texture2D? camRollTexture;
        /// <summary>
        /// Strip pixels kept between exports; null means there is no strip, and the next export
        /// tries to build one again. The two watermark sizes describe this array and mean nothing
        /// while it is null.
        /// </summary>
        public Color[]? watermarkColors;
        public PhotoGalleryPermission currentPermission = PhotoGalleryPermission.ShouldAsk;
        public int watermarkWidth, watermarkHeight;
        public bool isInSavingProcess;

        /// <summary>
        /// Raised when an export starts and again when it ends, so the number captured by a
        /// callback matches only while its own export is running.
        /// </summary>
        private int exportID;
        private float exportDeadline = float.PositiveInfinity;

        /// <summary>Textures made for exports and not destroyed yet (the picture with its strip, the measuring copy).</summary>
        public int LiveExportTextures { get; private set; }

        private IPhotoGallery Platform => PhotoGallery.Platform;

        public PhotoGalleryPermission HasPermissionToSave() => Platform.CheckPermission();

        /// <summary>The export button: the grown-ups' swipe gate first (or the app context's own gate), then the export.</summary>
        public void ExportButtonTapped()
        {
            if (isInSavingProcess) { Log.Warning("GallerySlideshow - an export is running; the tap is ignored"); return; }
            if (this.App().GetInstance<IExportGate>() is { } gate) gate.Guard(SaveImageToCamRoll);
            else SwipeParentalGate.Show(SaveImageToCamRoll);
        }

        /// <summary>Exports the current picture (asking for the permission first when the platform wants it).</summary>
        public void SaveImageToCamRoll() => SaveImageToCamRoll(checkPermission: true);

        private void SaveImageToCamRoll(bool checkPermission)
        {
            // Tested again although the button tests it too, because the gate and the permission
            // question let time pass between the tap and this call.
            if (isInSavingProcess)
            {
                Log.Warning("GallerySlideshow::SaveImageToCamRoll - an export is running; this one is refused");
                return;
            }
            if (checkPermission)
            {
                currentPermission = HasPermissionToSave();
                Log.Info("GallerySlideshow::HasPermissionToSave - Printable page to gallery. Permission " + currentPermission);
                // Anything but a grant ends this call. If the user grants later,
                // onPermissionGranted starts the export afresh.
                if (currentPermission != PhotoGalleryPermission.Granted)
                {
                    PermissionDialog();
                    return;
                }
            }
            int index = CurrentIndex;
            // A page whose picture is not loaded has no texture, so the export ends here without a
            // message.
            if (index < 0 || index >= images.Count || images[index].Texture is not Texture2D picture) return;
            Log.Info("Save Image (" + index.ToString(CultureInfo.InvariantCulture) + ") to Cam Roll");
            if (watermarkColors is null || watermarkWidth != picture.Width) BuildWatermark(picture.Width);
            Texture2D texture = picture;
            if (watermarkColors is not null)
            {
                // The strip takes the lowest rows and the picture starts above it. A 1024x768
                // picture with a strip 64 high gives 1024x832: strip in rows 0 to 63, picture in
                // rows 64 to 831.
                camRollTexture = NewExportTexture(picture.Width, picture.Height + watermarkHeight, mipChain: false, "CamRoll");
                camRollTexture.SetPixels(0, watermarkHeight, picture.Width, picture.Height, picture.GetPixels());
                camRollTexture.SetPixels(0, 0, watermarkWidth, watermarkHeight, watermarkColors);
                camRollTexture.Apply();
                texture = camRollTexture;
            }
            var names = galleryScript?.thumbsFileNames ?? Array.Empty<string>();
            // The list's name for the picture is used when there is one, else its index, so index
            // 3 without a name becomes "Wumblet_3".
            ExportImage(texture, ExportPrefix + (index < names.Length ? names[index] : index.ToString(CultureInfo.InvariantCulture)));
        }

        /// <summary>The strip's pixels for pictures <paramref name="width"/> wide, from the language's copy-text image.</summary>
        private void BuildWatermark(int width)
        {
            // Cleared first, so that a failed build exports the picture without a strip instead of
            // with one of the wrong width.
            watermarkColors = null;
            var source = CopyTextSource(out var owned);
            if (source is null) return;
            try
            {
                if (source.Width < 2 || source.Height < 2 || width < 1) return;
                watermarkWidth = width;
                // Keeps the source's proportions: a 512x32 source for a width of 1024 gives 1024 /
                // 512 * 32 = 64. The minimum of 1 covers very narrow pictures, where rounding
                // would give 0.
                watermarkHeight = Math.Max(1, (int)MathF.Round(width / (float)source.Width * source.Height));
                var strip = new Texture2D(watermarkWidth, watermarkHeight, TextureFormat.RGB24) { Name = "CopyTextStrip" };
                TextureScale.Bilinear(source, strip);
                watermarkColors = strip.GetPixels();
                Destroy(strip);
            }
            finally
            {
                // Only a strip drawn for this call is destroyed; an image that came from the asset
                // bundle is left alone.
                if (owned) Destroy(source);
            }
        }

        /// <summary>The copy-text image of the device's language, else the English one, else one drawn from the app's font.</summary>
        private Texture2D? CopyTextSource(out bool owned)
        {
            owned = false;
            // Without an available bundle this is null, which skips both lookups below and leads
            // straight to the drawn strip.
            var assets = this.App().Services.Find<IAssetManager>() is { } a && a.IsAssetBundleAvailable(assetBundleName) ? a : null;
            var language = LanguageName(Application.SystemLanguage);
            var source = assets?.GetAsset<Texture2D>(assetBundleName, assetBundlePath + CopyTextPath + language, true)
                ?? assets?.GetAsset<Texture2D>(assetBundleName, assetBundlePath + CopyTextPath + "English", true);
            if (source is not null) return source;
            owned = true;
            return CopyTextStrip.Render(UITermLocalisation.GetTranslation(CopyTextStrip.CopyTextTerm));
        }

        /// <summary>The language's English name as the copy-text images are named ("English", "French"…).</summary>
        public static string LanguageName(string culture)
        {
            if (string.IsNullOrWhiteSpace(culture)) return "English";
            try
            {
                var c = CultureInfo.GetCultureInfo(culture);
                // A regional culture is reduced to its language: "fr-CA" has the parent "fr",
                // which gives "French". A culture that is already neutral is used as it is.
                var neutral = c.IsNeutralCulture || c.Parent == CultureInfo.InvariantCulture ? c : c.Parent;
                var name = neutral.EnglishName;
                return name.Length == 0 || neutral == CultureInfo.InvariantCulture ? "English" : name;
            }
            catch (CultureNotFoundException) { return "English"; }
        }

        /// <summary>
        /// Each texture made here must go back through DestroyExportTexture, or LiveExportTextures
        /// stays too high.
        /// </summary>
        private Texture2D NewExportTexture(int w, int h, bool mipChain, string name)
        {
            LiveExportTextures++;
            return new Texture2D(w, h, TextureFormat.RGB24, mipChain) { Name = name };
        }

        /// <summary>
        /// Sets the caller's variable to null, so a repeated call does nothing and the count drops
        /// once per texture.
        /// </summary>
        private void DestroyExportTexture(ref Texture2D? texture)
        {
            if (texture is null) return;
            Destroy(texture);
            texture = null;
            LiveExportTextures--;
        }

        /// <summary>Hands <paramref name="texture"/> to the photo gallery when the disk has room for it.</summary>
        public void ExportImage(Texture2D texture, string fileName)
        {
            if (isInSavingProcess) { DestroyExportTexture(ref camRollTexture); return; }
            // This copy exists only to learn the PNG's size; the encoded bytes are dropped and the
            // gallery receives the texture itself. The finally block releases the copy even when
            // encoding throws.
            Texture2D? copy = NewExportTexture(texture.Width, texture.Height, mipChain: true, "CamRollCopy");
            int encoded;
            try
            {
                copy.SetPixels(texture.GetPixels());
                copy.Apply();
                encoded = copy.EncodeToPNG().Length;
            }
            finally
            {
                DestroyExportTexture(ref copy);
            }
            ulong free = FileSystemUtils.GetFreeDiskSpaceBytes();
            Log.Info("**SAVE TO CAMERA ROLL** freeDiskSpace = " + free.ToString(CultureInfo.InvariantCulture));
            // Asks for a tenth more than the PNG's size: 2,000,000 encoded bytes need 2,200,000
            // free, and exactly that much is enough.
            if (free < (uint)((float)encoded * 1.1f))
            {
                Log.Info("**SAVE TO CAMERA ROLL** Not enough disk space");
                // The export has not been marked as running yet, so the composed texture is all
                // there is to undo.
                DestroyExportTexture(ref camRollTexture);
                this.App().Services.Find<IDialogService>()?.ShowError(DialogString.ErrorInsufficientDiskSpace_Save.GetLocalisedString(), null, null);
                return;
            }
            Log.Info("**SAVE TO CAMERA ROLL** Sufficient disk space");
            if (exportButton is not null) exportButton.Interactable = false;
            // The flag, number and deadline are set before SaveImage, so a report that arrives
            // during that call already finds a running export.
            isInSavingProcess = true;
            int id = ++exportID;
            exportDeadline = Time.UnscaledTime + ExportTimeLimit;
            PhotoGalleryPermission permission;
            try
            {
                permission = Platform.SaveImage(texture, Album, fileName, (success, path) =>
                {
                    // If export 1 times out, EndExport raises the number to 2, so its late report
                    // no longer matches and cannot end a newer export, which would be number 3.
                    if (id != exportID || !isInSavingProcess) { Log.Warning("GallerySlideshow - a late report of an export that was given up is ignored"); return; }
                    if (success) { Log.Info("GallerySlideshow - exported to " + Log.Escape(path)); OnImageSaveSucceeded(); }
                    else OnImageSaveFailed();
                });
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
            {
                Log.Error("GallerySlideshow - the photo gallery failed: " + Log.Escape(e.Message));
                // Frees the button and texture at once instead of leaving them to the time limit.
                // Other exception types pass through to the caller.
                OnImageSaveFailed();
                return;
            }
            Log.Info("GallerySlideshow::SavePageToGallery - Save page to gallery. Permission " + permission);
            // Only logged: the export still ends through the callback or the deadline.
            if (permission != PhotoGalleryPermission.Granted) Log.Warning("Failed to save page to gallery. Permissions Denied. Change permissions!");
        }

        /// <summary>
        /// Ends an overdue export. One started at 100 s of unscaled time fails on the first update
        /// at 120 s or later, and only once, because EndExport clears the flag.
        /// </summary>
        protected override void Update()
        {
            if (!isInSavingProcess || Time.UnscaledTime < exportDeadline) return;
            Log.Warning("GallerySlideshow - the photo gallery did not report within " + ExportTimeLimit.ToString(CultureInfo.InvariantCulture) + " s; the export counts as failed");
            OnImageSaveFailed();
        }

        /// <summary>Gone with its scene while an export waits: a late report finds nothing to show, the export's texture goes too.</summary>
        protected override void OnDestroy()
        {
            // The new number and the cleared flag make a late callback return before it reaches
            // the sounds or panels.
            exportID++;
            isInSavingProcess = false;
            DestroyExportTexture(ref camRollTexture);
        }

        /// <summary>
        /// Common end of success and failure. The composed texture is kept until here because the
        /// gallery was given it and may not have reported before.
        /// </summary>
        private void EndExport()
        {
            if (exportButton is not null) exportButton.Interactable = true;
            isInSavingProcess = false;
            exportDeadline = float.PositiveInfinity;
            exportID++;
            DestroyExportTexture(ref camRollTexture);
        }

        public void OnImageSaveSucceeded()
        {
            // Runs first, so export is available again even when the sound player or the panel is
            // missing.
            EndExport();
            if (this.App().GetInstance<IGallerySounds>() is { } sounds) sounds.PlayOneShot(SaveSound);
            else Log.Warning("GallerySlideshow - no creative-play audio manager; the save sound is skipped");
            camRollSaveConfirmation?.Show(3f);
        }

        /// <summary>
        /// Reached from a failed report, a caught gallery exception or the time limit.
        /// </summary>
        public void OnImageSaveFailed()
        {
            EndExport();
            this.App().GetInstance<IGallerySounds>()?.PlayOneShot(SaveSound);
            camRollSaveFailure?.Show(3f);
        }

        /// <summary>
        /// Relies on currentPermission being freshly checked by SaveImageToCamRoll; only ShouldAsk
        /// leads to the question.
        /// </summary>
        public void PermissionDialog()
        {
            if (currentPermission != PhotoGalleryPermission.ShouldAsk)
            {
                onPermissionDenied();
                return;
            }
            Log.Info("GallerySlideshow::PermissionDialog - Asking permissions...");
            var dialogs = this.App().Services.Find<IDialogService>();
            if (dialogs is null) { onPermissionDenied(); return; }
            dialogs.ShowUserDialog(UITermLocalisation.GetTranslation(PermissionRequestTerm), DialogButtonOptions.OkCancel, result =>
            {
                // Cancel changes nothing, so the permission stays ShouldAsk and the next export
                // can ask again.
                if (result == DialogResult.Ok)
                    AndroidPermissionManager.RequestPermission(AndroidPermissionManager.WriteExternalStorage, onPermissionGranted, onPermissionDenied);
            });
        }

        /// <summary>The grant carries the export through once, without checking (and asking) again.</summary>
        public void onPermissionGranted()
        {
            currentPermission = PhotoGalleryPermission.Granted;
            // Reads the current page anew, so the picture exported is the one showing when the
            // grant arrives.
            SaveImageToCamRoll(checkPermission: false);
        }

        public void onPermissionDenied()
        {
            // Does not block later tries, since each new export overwrites this value with the
            // platform's answer.
            currentPermission = PhotoGalleryPermission.Denied;
            this.App().Services.Find<IDialogService>()?.ShowError(UITermLocalisation.GetTranslation(PermissionDeniedTerm), null, null);
        }
    }
}
