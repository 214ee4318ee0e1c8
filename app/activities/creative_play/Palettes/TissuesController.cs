using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;
using Wumblet.App.Activities.CreativePlay;

namespace Velk.CreativePlay;

/// <summary>
/// The tissue sheet that lies over the paper while the child cuts: a see-through sheet a little larger than the paper
/// (the picture shows through it), made when a sheet has dropped, handed the scissors' outline (the canvas cuts the
/// shape, the rest of the sheet fades), removed at once on cancel.
/// </summary>
public sealed class TissuesController : Behaviour
{
    public const string SheetName = "PulledDownTissue";

    public float transparency = 0.67f;
    /// <summary>The opacity of the sheet lying over the paper: the picture under it stays in sight.</summary>
    public float sheetAlpha = SheetAlpha;
    public const float SheetAlpha = 0.7f;
    /// <summary>How far the sheet reaches beyond the paper's edges, in world units.</summary>
    public const float SheetMargin = 0.25f;
    public Shader? tissueTransparentShader;
    public GameObject? pulledDownTissueGO;
    public int tissueIndex;
    /// <summary>The button that lifts the sheet again without cutting (shown while the sheet lies full screen).</summary>
    public GameObject? cancelButton;

    public static TissuesController? Instance
    {
        get => AppRuntimeContext.CurrentOrNull?.GetInstance<TissuesController>();
    }

    /// <summary>The live instance kept by <paramref name="context"/> (an object's own app).</summary>
    public static TissuesController? In(AppRuntimeContext context) => context.GetInstance<TissuesController>();

    protected override void Awake() => this.App().SetInstance(this);

    protected override void OnDestroy() => this.App().ClearInstance(this);

    /// <summary>The sheet's rectangle in world units: the paper and a margin.</summary>
    public static (Vector2 min, Vector2 max) SheetRect() =>
        (CreativePlayScene.PaperMin - new Vector2(SheetMargin), CreativePlayScene.PaperMax + new Vector2(SheetMargin));

    /// <summary>Replaces the sheet hanging from a bookmark by the sheet of tissue <paramref name="i"/> lying over the paper.</summary>
    public void FullScreenTissue(int i)
    {
        if (pulledDownTissueGO.Exists()) Destroy(pulledDownTissueGO);
        tissueIndex = i;
        UIMenu.In(this.App())?.SetToolButtonsActive(false);
        var go = new GameObject(SheetName);
        CloneObjectsController.In(this.App()).AddClone(go);
        go.Transform.Position = Vector3.Zero;
        float b = MainCamera.Existing?.mainCamera?.OrthographicSize ?? 5f;
        var mesh = new Mesh { Name = SheetName };
        FillSheet(mesh);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        var strip = PalletteScroll.In(this.App());
        var texture = strip is not null && i >= 0 && i < strip.tissues.Length ? strip.tissues[i] : null;
        r.SharedMaterial = new Material(tissueTransparentShader ?? Shader.Find("Unlit/Transparent")!)
        {
            Name = SheetName,
            MainTexture = texture,
            MainTextureScale = new Vector2(1f / b, 1f / b),
            MainTextureOffset = new Vector2(0.5f, 0.5f),
            Color = new Color(1f, 1f, 1f, sheetAlpha),
        };
        r.SortingLayerName = "Tissues";
        pulledDownTissueGO = go;
        cancelButton?.SetActive(true);
        cancelButton?.Transform.SetAsLastSibling();
        if (StatePatternTools.In(this.App()) is { } tools) tools.ChangeState(tools.scissorsToolState);
        CollageCanvas.In(this.App())?.TissuePulledDown(texture);
    }

    /// <summary>One quad over the paper (<see cref="SheetRect"/>); its texture coordinates are its world positions.</summary>
    private static void FillSheet(Mesh mesh)
    {
        var (min, max) = SheetRect();
        var verts = new[] { new Vector3(min.X, min.Y, 0), new Vector3(min.X, max.Y, 0), new Vector3(max.X, max.Y, 0), new Vector3(max.X, min.Y, 0) };
        mesh.SetVertices(verts);
        mesh.SetUVs(0, verts.Select(v => new Vector2(v.X, v.Y)).ToArray());
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
    }

    /// <summary>The scissors closed a line: the canvas cuts the shape, the sheet fades, the palette comes back.</summary>
    public void CutOutShape(List<Vector2> outline)
    {
        CollageCanvas.In(this.App())?.CutOutNewShape(outline, tissueIndex);
        StartFade(0.5f);
        if (StatePatternTools.In(this.App()) is { } tools) tools.ChangeState(tools.moveToolState);
        PalletteScroll.In(this.App())?.SlideInPallette();
    }

    /// <summary>Fades the sheet out over <paramref name="duration"/> seconds (0: at once), restoring the tool buttons.</summary>
    public Coroutine StartFade(float duration) => StartCoroutine(FadeOutExcessTissue(duration));

    public IEnumerator FadeOutExcessTissue(float duration)
    {
        cancelButton?.SetActive(false);
        UIMenu.In(this.App())?.SetToolButtonsActive(true);
        CollageCanvas.In(this.App())?.TissuePulledUp();
        var sheet = pulledDownTissueGO;
        if (!sheet.Exists()) yield break;
        var material = sheet!.GetComponent<MeshRenderer>()?.SharedMaterial;
        for (float t = 0f; t < duration; t += Time.DeltaTime)
        {
            if (material is not null) material.Color = material.Color with { A = sheetAlpha * (1f - t / duration) };
            yield return null;
        }
        if (sheet.Exists())
        {
            if (sheet.GetComponent<MeshFilter>()?.Mesh is { } mesh) Destroy(mesh);
            Destroy(sheet);
        }
        if (ReferenceEquals(pulledDownTissueGO, sheet)) pulledDownTissueGO = null;
    }
}
