using Velk.ShapesColors;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Tests.ShapesColours;

/// <summary>
/// A booted app with the shapes camera rig and sound player in an empty scene, and a shape-sorter level asset made in
/// code (five shape types, six colour textures) for building levels without the content bundle.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public LevelRig(int width = 1280, int height = 720)
    {
        App = new AppTestHost(frameTime: 0.05f);
        Screen.SetSize(width, height);
        App.Boot();
        App.Step(2);
        ShapesScene.RegisterTemplates();
        Camera = Templates.Instantiate(ShapesScene.CameraRigTemplate).GetComponentInChildren<Camera>()!;
        Templates.Instantiate(ShapesScene.AudioManagerTemplate);
        App.Step();
    }

    public AppTestHost App { get; }
    public Camera Camera { get; }

    public static Texture2D[] Swatches(int n) => Enumerable.Range(0, n).Select(i => new Texture2D(2, 2) { Name = "colour_" + i }).ToArray();

    public static BasicShapesLevelParameters Level(int holes, int types, int colors = 2, bool matchColor = false) => new()
    {
        shapesPrefabsPool = Enumerable.Range(0, 5).Select(ShapesTemplates.ShapeTemplate).ToArray(),
        holePrefabsPool = Enumerable.Range(0, 5).Select(ShapesTemplates.HoleTemplate).ToArray(),
        shapesColorTextures = Swatches(6),
        holesColorTextures = Swatches(6),
        noOfHoles = holes,
        noOfHoleTypes = types,
        noOfDifferentColors = colors,
        matchColor = matchColor,
    };

    /// <summary>Plays the level in a fresh level scene (its controller builds it on its first frame).</summary>
    public GameController Play(LevelParameters level)
    {
        GameController.levelParametersToLoad = level;
        var scene = Templates.Instantiate(ShapesScene.GameSceneTemplate);
        App.Step();
        return scene.GetComponent<GameController>()!;
    }

    /// <summary>Builds the level with the scripted draws (only its own draws: the title character draws from the source too).</summary>
    public void Build(LevelParameters level, Random script)
    {
        var keep = App.Runtime.Random;
        App.Runtime.Random = script;
        try { level.BuildLevel(); }
        finally { App.Runtime.Random = keep; }
    }

    public static AudioClip Clip(string name) => AudioClip.Create(name, 480, 1, 48000);

    public void Dispose() => App.Dispose();
}
