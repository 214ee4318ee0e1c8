using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Tallowick.UI;
using Velk.Core.UI.Navigation;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.CreativePlay;

/// <summary>
/// The picture the child makes: every cut-out shape and brush stroke in stacking order, the template shown as a dashed
/// outline, the cut-out limit (the oldest piece goes), gluing, the tissue preview, clearing, and saving the picture
/// (what the scene's cameras draw, without UI, overlay, outline or the loose shapes' shadows) to the gallery.
/// </summary>
public sealed partial class CollageCanvas : Behaviour
{
    public enum TrashContent { Empty = 0, ShapesSelection = 1, GluedOnCanvas = 2 }

    public const int MaxShapes = 300;
    public const int LowEndMaxShapes = 30;
    public const string CuttingOutShapesFiguredOutKey = Tutorial.CuttingOutShapesFiguredOutKey;
    public const string SavingToGalleryFiguredOutKey = Tutorial.SavingToGalleryFiguredOutKey;
    public const string ShutterSound = "SavePictureCamShutter";
    public const string FlattenedSortingLayer = "CanvasFlattened";

    public LinkedList<CutoutShape> cutoutShapes = new();
    public LinkedList<PaintToolState.BrushStroke> brushStrokes = new();
    public LinkedList<CutoutShape> gluedShapes = new();
    public LinkedList<PaintToolState.BrushStroke> gluedBrushstrokes = new();
    public int maxCutOutShapes = LowEndMaxShapes;
    public Material? dashedLineMaterial;
    public Material? highlightLineMaterial;
    public Material? shadowMaterial;
    public Shader? blendShader;
    public Vector3 templatePos = new(0f, -1.2f, 0f);
    public bool doesHaveChanges;
    public Shader? cutOutShader;
    public GameObject? activeTemplate;
    public Vector2 startDragPosition;
    public Vector3 startDragEulerAngles;
    public Material?[] sharedMaterials = Array.Empty<Material?>();
    public VornPaintingContent? currentTemplateData;
    public int prevBrushAndShapeCount;
    public int brushAndShapeCount;
    public TrashContent trashContent;

    /// <summary>The tissues the cut-outs are made of (their textures and shadow colours).</summary>
    public TissuePallette? tissuePallette;
    /// <summary>The camera of the UI, switched off while the picture is captured.</summary>
    public Camera? uiCamera;
    /// <summary>Told whether the export (save) control can be used: it follows <see cref="DoesHaveChanges"/>.</summary>
    public Action<bool>? exportButtonInteractable;
    /// <summary>Shows a saved picture flying into its frame; it keeps the texture.</summary>
    public Action<Texture2D>? framedImageAnimation;

    private SaveCapture? capture;

    public static CollageCanvas? Instance
    {
        get => AppRuntimeContext.CurrentOrNull?.GetInstance<CollageCanvas>();
    }

    /// <summary>The live instance kept by <paramref name="context"/> (an object's own app).</summary>
    public static CollageCanvas? In(AppRuntimeContext context) => context.GetInstance<CollageCanvas>();

    /// <summary>Where pictures are saved (the app's gallery storage, else the gallery folder).</summary>
    public IGalleryStorage Storage =>
        this.App().Services.Find<IGalleryStorage>() ?? new GalleryFolderStorage(() => this.App().Services.Find<IDialogService>());

    public bool DoesHaveChanges
    {
        get => doesHaveChanges;
        set
        {
            doesHaveChanges = value;
            exportButtonInteractable?.Invoke(value);
        }
    }

    /// <summary>True while a save routine runs (between hiding the UI and putting it back).</summary>
    public bool IsSaving => capture is not null;

    protected override void Awake()
    {
        this.App().SetInstance(this);
        maxCutOutShapes = IsLowEnd(DeviceProfile.Current.ApiLevel, DeviceProfile.Current.MemoryMb) ? LowEndMaxShapes : MaxShapes;
    }

    /// <summary>An Android API level of 20 or lower, or less than 1100 MB of memory.</summary>
    public static bool IsLowEnd(int? apiLevel, int? memoryMb) => apiLevel is <= 20 || memoryMb is < 1100;

    protected override void OnDisable() => capture?.Restore();

    protected override void OnDestroy()
    {
        capture?.Restore();
        this.App().ClearInstance(this);
    }

    private int ContentCount() => brushStrokes.Count + cutoutShapes.Count + gluedBrushstrokes.Count + gluedShapes.Count;

    protected override void Update()
    {
        brushAndShapeCount = ContentCount();
        if (brushAndShapeCount == prevBrushAndShapeCount) return;
        DoesHaveChanges = brushAndShapeCount > 0;
        prevBrushAndShapeCount = brushAndShapeCount;
        Log.Info("doesHaveChanges: " + (doesHaveChanges ? "True" : "False"));
    }

    public void PoolTissueMaterials(int tissueCount) => sharedMaterials = new Material?[Math.Max(0, tissueCount)];

    /// <summary>Shows the template's outline pieces as dashed lines (destroying the outline shown before).</summary>
    public void ShowTemplate(VornPaintingContent? templateData)
    {
        if (activeTemplate.Exists()) Destroy(activeTemplate);
        activeTemplate = null;
        currentTemplateData = templateData;
        if (templateData is null) return;
        var template = new GameObject("Template-" + templateData.activityName);
        CloneObjectsController.In(this.App()).AddClone(template);
        template.Transform.Position = templatePos;
        var material = dashedLineMaterial is null ? new Material(Shader.Find("Unlit/Transparent")!) : new Material(dashedLineMaterial);
        material.Name = "TemplateDash";
        foreach (var piece in templateData.meshes)
        {
            if (piece is null) continue;
            var line = new MyLine(Color.Black, 0.15f, material, 0f);
            line.gameObject.Name = piece.Name;
            line.gameObject.Transform.SetParent(template.Transform, true);
            line.gameObject.Transform.LocalPosition = Vector3.Zero;
            var vertices = piece.Vertices;
            var points = new Vector3[vertices.Length];
            for (int i = 0; i < vertices.Length; i++)
            {
                var v = vertices[i];
                points[i] = new Vector3(v.X * templateData.scaleMultiplier + templateData.posOffset.X, v.Y * templateData.scaleMultiplier + templateData.posOffset.Y, v.Z * templateData.scaleMultiplier);
            }
            line.SetPositions(points);
        }
        SetSortingInChildren(template, "Default", 999);
        activeTemplate = template;
    }

    /// <summary>The template's pieces as closed outlines in world coordinates, as the canvas draws them.</summary>
    public List<List<Vector2>> TemplatePieceOutlines()
    {
        var result = new List<List<Vector2>>();
        if (currentTemplateData is not { } t) return result;
        foreach (var piece in t.meshes)
        {
            if (piece is null) continue;
            var outline = piece.Vertices.Select(v => new Vector2(v.X * t.scaleMultiplier + t.posOffset.X + templatePos.X, v.Y * t.scaleMultiplier + t.posOffset.Y + templatePos.Y)).ToList();
            if (outline.Count >= 3) result.Add(outline);
        }
        return result;
    }

    public static void SetSortingInChildren(GameObject? sceneObject, string sortingLayerName, int sortingOrder)
    {
        if (sceneObject is null) return;
        foreach (var r in sceneObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            r.SortingLayerName = sortingLayerName;
            r.SortingOrder = sortingOrder;
        }
    }

    private IEnumerable<CutoutShape> AllShapes() => cutoutShapes.Concat(gluedShapes);

    public void TissuePulledDown(Texture2D? tissueTexture)
    {
        HighlightAllWithDashedLine(new Color(1f, 1f, 1f, 0.35f));
        MakeBlendedPreviews(tissueTexture);
        SetSortingInChildren(activeTemplate, "DashedLines", -1);
    }

    public void TissuePulledUp()
    {
        UnhiglightAll();
        DeleteBlendedPreviews();
        SetSortingInChildren(activeTemplate, "Default", 999);
    }

    public void HighlightAllWithDashedLine(Color colour)
    {
        if (dashedLineMaterial is null) return;
        foreach (var s in AllShapes()) s.HighlightOutline(dashedLineMaterial, colour, 0.15f, 0f);
    }

    public void UnhiglightAll()
    {
        foreach (var s in AllShapes()) s.TurnOffHighlight();
    }

    public void MakeBlendedPreviews(Texture2D? tissueTexture)
    {
        var shader = blendShader ?? Shader.Find("Unlit/TextureBlend")!;
        foreach (var s in AllShapes()) s.MakeBlendedPreview(shader, tissueTexture, 0.8f);
    }

    public void DeleteBlendedPreviews()
    {
        foreach (var s in AllShapes()) s.DeleteBlendedPreview();
    }

    private Texture2D? TissueTexture(int index) =>
        tissuePallette is { } p && index >= 0 && index < p.tissues.Length ? p.tissues[index] : null;

    /// <summary>Makes a cut-out from a closed outline in world coordinates, cut from tissue <paramref name="tissueIndex"/>.</summary>
    public CutoutShape? CutOutNewShape(List<Vector2> outline, int tissueIndex)
    {
        if (tissueIndex < 0 || tissueIndex >= sharedMaterials.Length)
        {
            Log.Error("CollageCanvas::CutOutNewShape - no tissue " + tissueIndex);
            return null;
        }
        var material = sharedMaterials[tissueIndex];
        if (material is null)
        {
            material = new Material(cutOutShader ?? Shader.Find("Unlit/Transparent")!) { Name = "Tissue" + tissueIndex };
            material.MainTexture = TissueTexture(tissueIndex);
            float o = MainCamera.Existing?.mainCamera?.OrthographicSize ?? 5f;
            material.MainTextureScale = new Vector2(1f / o, 1f / o);
            material.MainTextureOffset = new Vector2(0.5f, 0.5f);
            sharedMaterials[tissueIndex] = material;
        }
        var shape = new CutoutShape(outline, material);
        AddCutOutShapeToList(shape);
        var shadow = shadowMaterial is null ? new Material(Shader.Find("Unlit/Transparent")!) : new Material(shadowMaterial);
        shadow.Color = ShadowColour(tissuePallette, tissueIndex);
        shape.DropShadow(shadow);
        SortShapesAndShadows();
        Tutorial.StepFound(this.App(), CuttingOutShapesFiguredOutKey);
        return shape;
    }

    /// <summary>The tissue's colour (with the palette's alpha in place of an alpha of exactly 0 or 1), else black at the palette's alpha.</summary>
    public static Color ShadowColour(TissuePallette? palette, int tissueIndex)
    {
        float alpha = palette?.alpha ?? 1f;
        if (palette is null || tissueIndex < 0 || tissueIndex >= palette.colors.Length) return new Color(0f, 0f, 0f, alpha);
        var c = palette.colors[tissueIndex];
        return c.A is 0f or 1f ? c with { A = alpha } : c;
    }

    /// <summary>Appends a shape; at the limit the oldest goes first (the first glued one when any is glued).</summary>
    public void AddCutOutShapeToList(CutoutShape shape)
    {
        if (cutoutShapes.Count + gluedShapes.Count >= maxCutOutShapes)
        {
            var list = gluedShapes.Count > 0 ? gluedShapes : cutoutShapes;
            var oldest = list.First!.Value;
            list.RemoveFirst();
            oldest.Destroy();
        }
        cutoutShapes.AddLast(shape);
    }

    /// <summary>Shape i from the back gets order i; its shadow 2i.</summary>
    public void SortShapesAndShadows()
    {
        int i = 0;
        foreach (var s in cutoutShapes)
        {
            s.SetSortingOrder(i);
            s.shadow?.SetSortingOrder(2 * i);
            i++;
        }
    }

    /// <summary>Brings the selection to the front, keeping its inner stacking.</summary>
    public void ReorderSelectedToTop(IList<CutoutShape> selectedShapes)
    {
        foreach (var s in selectedShapes) cutoutShapes.Remove(s);
        int i = 0;
        foreach (var s in cutoutShapes) s.SetSortingOrder(i++);
        var ordered = selectedShapes.OrderBy(s => s.sortingOrder).ToList();
        for (int j = 0; j < ordered.Count; j++)
        {
            ordered[j].SetSortingOrder(i + j);
            cutoutShapes.AddLast(ordered[j]);
        }
    }

    /// <summary>Sets the shadow order of the last <paramref name="selectedShapesCount"/> shapes to 2i.</summary>
    public void SortShadows(int selectedShapesCount)
    {
        int i = 0, first = cutoutShapes.Count - selectedShapesCount;
        foreach (var s in cutoutShapes)
        {
            if (i >= first) s.shadow?.SetSortingOrder(2 * i);
            i++;
        }
    }

    public void Unhighlight(IEnumerable<CutoutShape> selectedShapes)
    {
        foreach (var s in selectedShapes) s.TurnOffHighlight();
    }

    /// <summary>Flattens the loose shapes into the canvas (they stay in <see cref="cutoutShapes"/> too).</summary>
    public void GlueShapesTogether()
    {
        foreach (var s in cutoutShapes)
        {
            if (gluedShapes.Contains(s)) continue;
            gluedShapes.AddLast(s);
            s.TurnOffShadow();
            s.gameObject.Transform.SetParent(Transform, true);
            s.solidBaseRenderer.SortingLayerName = FlattenedSortingLayer;
            s.solidBaseRenderer.SortingOrder = gluedShapes.Count + gluedBrushstrokes.Count;
        }
    }

    /// <summary>Removes all shapes and strokes and empties the trash; the template outline stays.</summary>
    public void ClearCanvas()
    {
        ForgetTrash();
        foreach (var s in cutoutShapes)
        {
            gluedShapes.Remove(s);
            s.Destroy();
        }
        cutoutShapes.Clear();
        foreach (var s in gluedShapes) s.Destroy();
        gluedShapes.Clear();
        foreach (var b in brushStrokes)
        {
            gluedBrushstrokes.Remove(b);
            b.Delete();
        }
        brushStrokes.Clear();
        foreach (var b in gluedBrushstrokes) b.Delete();
        gluedBrushstrokes.Clear();
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        DoesHaveChanges = false;
        prevBrushAndShapeCount = 0;
    }

    /// <summary>Saves the picture to the gallery (a routine over three frames).</summary>
    public Coroutine SavePictureToGallery() => StartCoroutine(SaveRoutine(null));

    /// <summary>
    /// Saves, then (once the save has finished) clears the canvas and shows <paramref name="templateData"/> (none: no
    /// outline). A save that failed, or was refused because one was running, keeps the picture and its template.
    /// </summary>
    public void SavePictureAndShowTemplate(VornPaintingContent? templateData) => StartCoroutine(SaveThenShow(templateData));

    private IEnumerator SaveThenShow(VornPaintingContent? templateData)
    {
        var saved = false;
        var save = SaveRoutine(ok => saved = ok);
        while (save.MoveNext()) yield return save.Current;
        if (!saved)
        {
            Log.Warning("CollageCanvas::SavePictureAndShowTemplate - the picture was not saved; it stays on the canvas");
            yield break;
        }
        ClearCanvas();
        ShowTemplate(templateData);
    }

    /// <summary>
    /// What a save hides while it captures, and puts back exactly once: at the end of the routine, or when the canvas
    /// is disabled or destroyed (a scene load) before that.
    /// </summary>
    private sealed class SaveCapture
    {
        private readonly CollageCanvas canvas;
        private readonly Camera? uiCamera;
        private readonly bool uiCameraWasOn;
        private readonly GameObject? overlay;
        private readonly bool overlayWasActive;
        private readonly GameObject? template;
        private readonly bool templateWasActive;
        private readonly List<Canvas> hiddenOverlays = new();

        public SaveCapture(CollageCanvas canvas, Camera? uiCamera, GameObject? overlay, GameObject? template)
        {
            this.canvas = canvas;
            this.uiCamera = uiCamera;
            this.overlay = overlay;
            this.template = template;
            uiCameraWasOn = uiCamera is { Enabled: true };
            overlayWasActive = overlay is { ActiveSelf: true };
            templateWasActive = template is { ActiveSelf: true };
            if (uiCamera is not null) uiCamera.Enabled = false;
            overlay?.SetActive(false);
            template?.SetActive(false);
            // Whatever else draws over the whole screen (the debug console's tab, notices) is no part of the picture.
            foreach (var c in GameObject.FindAllInScenes<Canvas>())
                if (c.Enabled && c.IsRootCanvas && c.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay)
                {
                    c.Enabled = false;
                    hiddenOverlays.Add(c);
                }
        }

        public void Restore()
        {
            if (!ReferenceEquals(canvas.capture, this)) return;
            canvas.capture = null;
            if (uiCameraWasOn && uiCamera.Exists()) uiCamera.Enabled = true;
            if (overlayWasActive && overlay.Exists()) overlay.SetActive(true);
            if (templateWasActive && template.Exists()) template.SetActive(true);
            foreach (var c in hiddenOverlays)
                if (c.Exists()) c.Enabled = true;
            hiddenOverlays.Clear();
        }
    }

    private GameObject? OverlayObject() => (this.App().Services.Find<IUIOverlay>() as Component)?.GameObject;

    private IEnumerator SaveRoutine(Action<bool>? done)
    {
        if (capture is not null) yield break;
        foreach (var s in cutoutShapes) s.TurnOffShadow();
        var camera = uiCamera ?? GameObject.FindInScenes<UICamera>()?.uiCamera;
        capture = new SaveCapture(this, camera, OverlayObject(), activeTemplate);
        var mine = capture;
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        int w = Math.Max(2, Screen.Width), h = Math.Max(2, Screen.Height);
        var full = new Texture2D(w, h, TextureFormat.RGB24, true) { Name = "GalleryPicture" };
        var previous = RenderTexture.Active;
        RenderTexture.Active = null;
        try { full.ReadPixels(new System.Drawing.RectangleF(0, 0, w, h), 0, 0); }
        finally { RenderTexture.Active = previous; }
        full.Apply(true);
        var thumb = new Texture2D(w / 2, h / 2, TextureFormat.RGB24, false) { Name = "GalleryThumb" };
        thumb.SetPixels32(full.GetPixels32(1));
        thumb.Apply(false);
        yield return null;
        if (ReferenceEquals(StatePatternTools.In(this.App())?.currentState, StatePatternTools.In(this.App())?.moveToolState))
            foreach (var s in cutoutShapes)
                if (s.shadow is not null) s.DropShadow();
        full.Apply();
        bool saved;
        try { saved = Storage.SaveImageAndThumb(full, thumb); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("CollageCanvas::SavePictureToGallery - the picture was not saved: " + Log.Escape(e.Message));
            saved = false;
        }
        mine.Restore();
        Destroy(thumb);
        done?.Invoke(saved);
        if (!saved)
        {
            // Nothing was saved: no shutter, no picture flying to the gallery; the changes stay to be saved again.
            Destroy(full);
            yield break;
        }
        Tutorial.StepFound(this.App(), SavingToGalleryFiguredOutKey);
        AudioManager.In(this.App())?.PlayOneShot(ShutterSound);
        if (framedImageAnimation is not null) framedImageAnimation(full);
        else Destroy(full);
        DoesHaveChanges = false;
        prevBrushAndShapeCount = ContentCount();
    }
}
