/*
 * Gives a rendering test a headless engine and short ways to fill it with cameras and sprites. A
 * test creates the fixture, places objects, steps Host, then reads the recorded passes through
 * Frame or takes a screenshot. Sorting layers, layer names and render settings are static and
 * outlive the engine, so Dispose puts them back for the next test.
 */
using System.Numerics;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.Tests.Rendering;

/// <summary>Rendering tests share static settings (sorting layers, layer names, lighting): they run one at a time.</summary>
[CollectionDefinition("Rendering", DisableParallelization = true)]
public sealed class RenderingCollection { }

/// <summary>A headless engine with helpers to build small scenes and read the recorded frame.</summary>
public sealed class RenderFixture : IDisposable
{
    /// <summary>
    /// The fixed step and seed make a run repeatable. Sorting layers are reset here too, as a test
    /// that builds its own host may have left them changed.
    /// </summary>
    public RenderFixture()
    {
        Host = new HeadlessHost(1f / 60f, seed: 7);
        SortingLayers.Reset();
    }

    public HeadlessHost Host { get; }
    public SceneRenderer Renderer => Host.Runtime.GetService<SceneRenderer>()!;
    public RenderFrame Frame => Renderer.Frame;

    public static Texture2D SolidTexture(int w, int h, Color c, string name = "solid")
    {
        var t = new Texture2D(w, h) { Name = name };
        t.Fill(c);
        t.Apply();
        return t;
    }

    /// <summary>
    /// The size is half the visible height in world units: 3.6 on 720 rows gives 100 pixels per
    /// unit.
    /// </summary>
    public Camera OrthoCamera(float size = 5f, Vector3? position = null, string name = "Main Camera", bool main = true)
    {
        var go = new GameObject(name);
        if (main) go.Tag = "MainCamera";
        go.Transform.Position = position ?? new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = size;
        return cam;
    }

    public Camera PerspectiveCamera(float fov = 60f, Vector3? position = null, Quaternion? rotation = null)
    {
        var go = new GameObject("Perspective Camera");
        go.Transform.Position = position ?? new Vector3(0, 0, -10);
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    public SpriteRenderer Sprite(string name, Texture2D tex, Vector3 position, float ppu = 100f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var sr = go.AddComponent<SpriteRenderer>();
        // Qualified, because inside this class the plain name Sprite means the method.
        sr.Sprite = Engine.Sprite.Create(tex, ppu);
        return sr;
    }

    /// <summary>Names of the renderers of a pass in draw order.</summary>
    public static string[] Order(RenderPass pass) => pass.Items.Select(i => i.Renderer!.Name).ToArray();

    /// <summary>
    /// The host goes first, so the static settings are reset only after its engine has been
    /// disposed.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        SortingLayers.Reset();
        LayerMask.Reset();
        RenderSettings.Reset();
    }
}
