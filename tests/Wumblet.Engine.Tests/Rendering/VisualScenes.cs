using System.Collections;
using System.Numerics;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Raylib;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.Tests.Rendering;

/// <summary>
/// Entry point of the test assembly when run as a program: `dotnet Wumblet.Engine.Tests.dll visual SCENE OUT.png`
/// opens a window (under xvfb-run in tests), shows one of the scenes below and writes a screenshot after frame
/// <see cref="ShotFrame"/>, plus OUT.png.readback.png read through the engine's own screen capture. Only the child
/// process touches raylib.
/// </summary>
public static class VisualScenes
{
    public const int Width = 640, Height = 360, ShotFrame = 10;

    public static int Main(string[] args)
    {
        if (args.Length < 3 || args[0] != "visual") return 0;
        string scene = args[1], output = Path.GetFullPath(args[2]);
        if (scene == "bench-sprites") return args.Length > 3 && args[^1] == "floor" ? BenchSpritesFloor(args.Length > 4 && args[3] == "two") : BenchSprites(args.Length > 3 && args[3] == "two");
        if (scene == "presents") return Presents();
        if (scene == "pointer") return Pointer(args.Length > 3 && args[3] == "full");
        if (!Scenes.TryGetValue(scene, out var build))
        {
            Console.Error.WriteLine($"unknown scene '{scene}'; known: {string.Join(", ", Scenes.Keys)}");
            return 2;
        }
        // The still world restored the other way: by a triangle that writes the kept colour and depth.
        var drawer = new RaylibFrameDrawer { RestoresStillByCopy = scene != "still-world-triangle", ComposesFrames = scene != "canvas-whole", RedrawsChangedOnly = scene != "canvas-composed-whole" };
        var host = new RaylibWindowHost(new WindowOptions
        {
            Title = "Wumblet visual test: " + scene,
            Width = Width,
            Height = Height,
            Resizable = false,
            Frames = ShotFrame + 2,
            FixedFrameTime = 1f / 60f,
            Screenshots = new[] { (output, ShotFrame) },
            SoftwareRasterThreads = scene == "still-world-triangle" ? 3 : null,
        })
        { Drawer = drawer };
        int code = host.Run(clock => new EngineRuntime(clock, 1), rt =>
        {
            rt.Scenes.Register(scene, _ =>
            {
                build();
                new GameObject("Readback").AddComponent<Readback>().Path = output + ".readback.png";
            });
            rt.Scenes.LoadScene(scene);
        });
        Console.WriteLine($"still-builds {drawer.StillBuilds} still-copies {drawer.StillCopies} partial {drawer.PartialComposes}");
        return code;
    }

    /// <summary>
    /// Prints every press of the left button as "press X Y of W H" (screen pixels, origin bottom left, and the screen
    /// size the app lays out for), "ready" once the window has settled (in full screen when asked), and ends after two
    /// presses or 3,600 frames (a minute: a loaded machine may start the clicking tool late).
    /// </summary>
    private static int Pointer(bool fullScreen)
    {
        var host = new RaylibWindowHost(new WindowOptions
        {
            Title = "Wumblet pointer test", Width = 1280, Height = 720, SizeGiven = true, FullScreen = fullScreen, Frames = 3600,
        }) { Drawer = new RaylibFrameDrawer() };
        return host.Run(clock => new EngineRuntime(clock, 1), rt =>
        {
            rt.Scenes.Register("pointer", _ =>
            {
                Ortho(new Color(0.3f, 0.6f, 0.9f), 3.6f);
                new GameObject("probe").AddComponent<PressProbe>();
            });
            rt.Scenes.LoadScene("pointer");
        });
    }

    private sealed class PressProbe : Behaviour
    {
        private int _frames, _presses;
        protected override void Update()
        {
            if (++_frames == 20) { Console.WriteLine("ready"); Console.Out.Flush(); }
            if (!Input.GetMouseButtonDown(0)) return;
            var m = Input.MousePosition;
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"press {m.X:F0} {m.Y:F0} of {Screen.Width} {Screen.Height}"));
            Console.Out.Flush();
            if (++_presses == 2) Runtime.RequestQuit();
        }
    }

    /// <summary>
    /// Windowed frame time of 2,000 rotating 64×64 sprites from one texture (or two alternating) at 1280×720,
    /// unpaced: `xvfb-run -a -s "-screen 0 1280x720x24" dotnet Wumblet.Engine.Tests.dll visual bench-sprites out.png [two]`.
    /// </summary>
    private static int BenchSprites(bool twoTextures)
    {
        var drawer = new RaylibFrameDrawer();
        var host = new RaylibWindowHost(new WindowOptions { Title = "bench", Width = 1280, Height = 720, Resizable = false, Frames = 360, TargetFps = 0 }) { Drawer = drawer };
        var watch = new System.Diagnostics.Stopwatch();
        return host.Run(clock => new EngineRuntime(clock, 1), rt =>
        {
            rt.Scenes.Register("bench", _ =>
            {
                var cam = Ortho(new Color(0.2f, 0.2f, 0.25f), 3.6f);
                var texs = new[] { RoundedSquare(new Color(0.9f, 0.5f, 0.3f), 64), RoundedSquare(new Color(0.3f, 0.6f, 0.9f), 64) };
                var rng = new Random(3);
                for (int i = 0; i < 2000; i++)
                {
                    var sr = Sprite("s" + i, texs[twoTextures ? i % 2 : 0], new Vector3((float)rng.NextDouble() * 12.8f - 6.4f, (float)rng.NextDouble() * 7.2f - 3.6f, 0), 100);
                    sr.GameObject.AddComponent<Spin>().Speed = 30 + i % 90;
                }
                new GameObject("timer").AddComponent<Timer>().Report = (ms) =>
                    Console.WriteLine($"2000 sprites, {(twoTextures ? 2 : 1)} texture(s): {ms:F2} ms per windowed frame, {drawer.DrawCalls} draw calls, {drawer.LastDrawMilliseconds:F2} ms drawing on the CPU");
            });
            rt.Scenes.LoadScene("bench");
        });
    }

    /// <summary>Frames of the <c>presents</c> run where it reports how many frames the window presented so far.</summary>
    public static readonly int[] PresentProbeFrames = { 60, 100, 119, 126, 160 };
    public const int TweenFrame = 61, TouchFrame = 120;

    /// <summary>
    /// A still sprite for 60 frames, a quarter-second tween from frame 61, stillness again, a touch on empty space at
    /// frame 120, then stillness; prints "presented FRAME COUNT" at each of <see cref="PresentProbeFrames"/>.
    /// </summary>
    private static int Presents()
    {
        var script = ScriptedInput.Parse(new[] { $"f{TouchFrame} touch-down 0 20 20", $"f{TouchFrame + 1} touch-up 0 20 20" });
        RaylibWindowHost? host = null;
        host = new RaylibWindowHost(new WindowOptions
        {
            Title = "presents", Width = Width, Height = Height, Resizable = false, Frames = PresentProbeFrames[^1],
            FixedFrameTime = 1f / 60f, Script = script,
        })
        { Drawer = new RaylibFrameDrawer() };
        return host.Run(clock => new EngineRuntime(clock, 1), rt =>
        {
            rt.Scenes.Register("presents", _ =>
            {
                Ortho(new Color(0.93f, 0.96f, 1f), 3.6f);
                var sprite = Sprite("ball", RoundedSquare(new Color(0.98f, 0.78f, 0.2f)), Vector3.Zero, 32);
                new GameObject("probe").AddComponent<PresentProbe>().Init(() => host!.PresentedFrames, sprite.Transform);
            });
            rt.Scenes.LoadScene("presents");
        });
    }

    private sealed class PresentProbe : Behaviour
    {
        private Func<long> _presented = () => 0;
        private Transform _target = null!;
        public void Init(Func<long> presented, Transform target) { _presented = presented; _target = target; }
        protected override void LateUpdate()
        {
            if (Time.FrameCount == TweenFrame) _target.TweenMove(new Vector3(1, 0, 0), 0.25f);
            if (Array.IndexOf(PresentProbeFrames, Time.FrameCount) >= 0) Console.WriteLine($"presented {Time.FrameCount} {_presented()}");
        }
    }

    /// <summary>
    /// The floor of the sprite benchmark: raylib drawing the same 2,000 rotating sprites itself (DrawTexturePro),
    /// unpaced, in a window of the same size: `... visual bench-sprites out.png [two] floor`.
    /// </summary>
    private static int BenchSpritesFloor(bool twoTextures)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(1280, 720, "bench floor");
        var texs = new[] { RoundedSquare(new Color(0.9f, 0.5f, 0.3f), 64), RoundedSquare(new Color(0.3f, 0.6f, 0.9f), 64) }
            .Select(t =>
            {
                var px = t.Pixels.ToArray();
                var flipped = new Color32[px.Length];
                for (int y = 0; y < 64; y++) Array.Copy(px, y * 64, flipped, (63 - y) * 64, 64);
                unsafe
                {
                    fixed (Color32* p = flipped)
                    {
                        var img = new Raylib_cs.Image { Data = p, Width = 64, Height = 64, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                        return Raylib_cs.Raylib.LoadTextureFromImage(img);
                    }
                }
            }).ToArray();
        var rng = new Random(3);
        var pos = new Vector2[2000];
        var speed = new float[2000];
        for (int i = 0; i < pos.Length; i++)
        {
            pos[i] = new Vector2((float)rng.NextDouble() * 1280, (float)rng.NextDouble() * 720);
            speed[i] = 30 + i % 90;
        }
        var watch = new System.Diagnostics.Stopwatch();
        for (int frame = 1; frame <= 360; frame++)
        {
            if (frame == 60) watch.Start();
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(51, 51, 64, 255));
            for (int i = 0; i < pos.Length; i++)
            {
                var tex = texs[twoTextures ? i % 2 : 0];
                Raylib_cs.Raylib.DrawTexturePro(tex, new Raylib_cs.Rectangle(0, 0, 64, 64), new Raylib_cs.Rectangle(pos[i].X, pos[i].Y, 64, 64),
                    new Vector2(32, 32), frame * speed[i] / 60f, Raylib_cs.Color.White);
            }
            Raylib_cs.Raylib.EndDrawing();
        }
        watch.Stop();
        Console.WriteLine($"floor: raylib drawing 2000 sprites, {(twoTextures ? 2 : 1)} texture(s) itself: {watch.Elapsed.TotalMilliseconds / 300:F2} ms per windowed frame");
        foreach (var t in texs) Raylib_cs.Raylib.UnloadTexture(t);
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    private sealed class Spin : Behaviour
    {
        public float Speed;
        protected override void Update() => Transform.Rotate(new Vector3(0, 0, Speed * Time.DeltaTime));
    }

    private sealed class Timer : Behaviour
    {
        public Action<double> Report = _ => { };
        private readonly System.Diagnostics.Stopwatch _watch = new();
        protected override void Update()
        {
            if (Time.FrameCount == 60) _watch.Start();
            if (Time.FrameCount == 360) Report(_watch.Elapsed.TotalMilliseconds / 300);
        }
    }

    /// <summary>Saves the engine's own capture of the screen at the end of frame <see cref="ShotFrame"/> - 2.</summary>
    private sealed class Readback : Behaviour
    {
        public string Path = "";
        protected override void Start() => StartCoroutine(Run());
        private IEnumerator Run()
        {
            while (Time.FrameCount < ShotFrame - 2) yield return null;
            yield return new WaitForEndOfFrame();
            var tex = ScreenCapture.CaptureScreenshotAsTexture();
            AtomicFile.WriteAllBytes(Path, tex.EncodeToPNG());
        }
    }

    public static readonly Dictionary<string, Action> Scenes = new()
    {
        ["sprites"] = SpritesScene,
        ["lit"] = () => LitScene(),
        ["lit-textured"] = () => LitScene(textured: true),
        ["mask"] = MaskScene,
        ["target"] = TargetScene,
        ["atlas-pages"] = AtlasPagesScene,
        ["ui"] = () => { Ortho(new Color(0.93f, 0.96f, 1f), 3.6f); Wumblet.Engine.UI.Samples.UiDemoScene.Build(); },
        ["big-text"] = BigTextScene,
        ["shader-kinds"] = ShaderKindsScene,
        ["floor-shadow"] = FloorShadowScene,
        ["jigsaw-piece"] = JigsawPieceScene,
        ["still-world"] = () => StillWorldScene(keep: true),
        ["still-world-uncached"] = () => StillWorldScene(keep: false),
        ["still-world-triangle"] = () => StillWorldScene(keep: true),
        ["canvas-partial"] = CanvasScene,
        ["canvas-whole"] = CanvasScene,
        ["canvas-composed-whole"] = CanvasScene,
    };

    /// <summary>
    /// Sprites and a canvas with no still world: a sprite sliding under a still label and one spinning, a panel of the
    /// canvas moving beside still text, the rest still (drawn whole each frame, or only where it changed).
    /// </summary>
    private static void CanvasScene()
    {
        Ortho(new Color(0.55f, 0.8f, 0.95f), 3.6f);
        var square = RoundedSquare(new Color(0.95f, 0.55f, 0.2f), 64);
        for (int i = 0; i < 6; i++) Sprite("still" + i, square, new Vector3(-5f + 2f * i, -2.4f, 0), 64);
        var slider = Sprite("slider", RoundedSquare(new Color(0.2f, 0.7f, 0.45f), 64), new Vector3(-3f, 0.4f, 0), 64);
        slider.AddComponent<Slide>().Speed = new Vector3(1.5f, 0, 0);
        Sprite("spinner", RoundedSquare(new Color(0.6f, 0.35f, 0.85f), 64), new Vector3(3f, 1.5f, 0), 48).GameObject.AddComponent<Spin>().Speed = 200;
        var canvas = Wumblet.Engine.UI.UIFactory.CreateCanvas("Label Canvas", new Vector2(Width, Height));
        Wumblet.Engine.UI.UIFactory.CreateText(canvas.Transform, "Label", "Wu", 96, new Color(0.15f, 0.2f, 0.5f), new Vector2(Width, Height)).Bold = true;
        var panel = Wumblet.Engine.UI.UIFactory.CreateImage(canvas.Transform, "Panel", new Vector2(80, 60), new Color(1f, 0.9f, 0.3f, 0.8f));
        panel.RectTransform.AnchoredPosition = new Vector2(-200, -100);
        panel.GameObject.AddComponent<Slide>().Speed = new Vector3(40f, 20f, 0);
    }

    /// <summary>The lit scene with a cube spinning in front of the sphere and a sprite over both (kept still world or not).</summary>
    private static void StillWorldScene(bool keep)
    {
        LitScene();
        Graphics.World(EngineRuntime.Current).KeepStillWorld = keep;
        var spinner = Primitives.Create(PrimitiveType.Cube, "spinner", new Material(Shader.Find("Standard")!) { Color = new Color(0.6f, 0.35f, 0.85f) });
        spinner.Transform.Position = new Vector3(-0.9f, 1.1f, -1.2f);
        spinner.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        spinner.AddComponent<Spin>().Speed = 240;
        Sprite("badge", RoundedSquare(new Color(0.95f, 0.55f, 0.2f), 64), new Vector3(1.2f, 1.6f, -1.5f), 100);
        // A sprite sliding across the sphere under a still label: what changes is drawn again with the label over it.
        var slider = Sprite("slider", RoundedSquare(new Color(0.2f, 0.7f, 0.45f), 64), new Vector3(-0.4f, 1.3f, -1.6f), 100);
        slider.AddComponent<Slide>().Speed = new Vector3(1.5f, 0, 0);
        new GameObject("threads").AddComponent<RasterThreads>();
        var canvas = Wumblet.Engine.UI.UIFactory.CreateCanvas("Label Canvas", new Vector2(Width, Height));
        Wumblet.Engine.UI.UIFactory.CreateText(canvas.Transform, "Label", "Wu", 96, new Color(0.15f, 0.2f, 0.5f), new Vector2(Width, Height)).Bold = true;
    }

    /// <summary>Prints "rasteriser-threads N" once: the software GL driver's worker threads (it names them llvmpipe-N).</summary>
    private sealed class RasterThreads : Behaviour
    {
        protected override void Update()
        {
            if (Time.FrameCount != 5 || !Directory.Exists("/proc/self/task")) return;
            int n = 0;
            foreach (var task in Directory.GetDirectories("/proc/self/task"))
            {
                try { if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe-", StringComparison.Ordinal)) n++; }
                catch (IOException) { }
            }
            Console.WriteLine($"rasteriser-threads {n}");
        }
    }

    private sealed class Slide : Behaviour
    {
        public Vector3 Speed;
        protected override void Update() => Transform.Position += Speed * Time.DeltaTime;
    }

    /// <summary>A 192-pixel edge mask for a right-hand edge at u = 2/3: opaque left of it, with a round knob outward
    /// (<paramref name="tab"/>) or the same knob taken out (a blank, mirrored about 2/3 so it fits a neighbour's tab).</summary>
    public static Texture2D EdgeMask(bool? tab)
    {
        const int n = 192;
        var t = new Texture2D(n, n) { Name = "edge mask", WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Point };
        bool Knob(int i, int j) { float x = (i + 0.5f) / n - 2f / 3f - 0.07f, y = (j + 0.5f) / n - 0.5f; return x * x + y * y < 0.06f * 0.06f || (x < 0 && x > -0.07f && MathF.Abs(y) < 0.03f); }
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                bool inside = tab switch
                {
                    null => i < 2 * n / 3,
                    true => i < 2 * n / 3 || Knob(i, j),
                    false => i < n / 3 || (i < 2 * n / 3 && !Knob(4 * n / 3 - 1 - i, j)),
                };
                t.SetPixel(i, j, inside ? Color.White : Color.White with { A = 0 });
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Two jigsaw pieces side by side (each a quad of 3 × 3 cells showing its window of one striped picture): the left
    /// one's right edge carries a tab, the right one's left edge the matching blank; every other edge is straight. The
    /// left piece lies at rest (a thin shadow), the right one is lifted (a wide one down and to the right).
    /// </summary>
    private static void JigsawPieceScene()
    {
        Ortho(new Color(0.96f, 0.95f, 0.9f));
        var picture = new Texture2D(64, 32) { Name = "picture", WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Point };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
                picture.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? StripeA : new Color(0.98f, 0.8f, 0.25f));
        picture.Apply();
        var straight = EdgeMask(null);
        var tab = EdgeMask(true);
        var blank = EdgeMask(false);
        var shader = Shader.Find("Unlit/JigsawPiece")!;
        for (int a = 0; a < 2; a++)
        {
            var quad = new Mesh { Name = "piece " + a };
            quad.SetVertices(new Vector3[] { new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0) });
            quad.SetUVs(0, new Vector2[] { new((a - 1) / 2f, -1f), new((a + 2) / 2f, -1f), new((a - 1) / 2f, 2f), new((a + 2) / 2f, 2f) });
            quad.SetUVs(1, new Vector2[] { new(0, 0), new(1, 0), new(0, 1), new(1, 1) });
            quad.SetTriangles(new[] { 0, 2, 1, 1, 2, 3 }, 0);
            var mat = new Material(shader) { Name = "piece " + a, MainTexture = picture };
            mat.SetColor("_ShadowColor", new Color(0.1f, 0.05f, 0.2f, 0.6f));
            mat.SetTexture("_Mask", a == 0 ? straight : blank);
            mat.SetTexture("_Mask2", a == 0 ? tab : straight);
            mat.SetTexture("_Mask3", straight);
            mat.SetTexture("_Mask4", straight);
            float held = a == 1 ? 1f : 0f;
            mat.SetFloat("_ShadowStrength", held > 0 ? 4.6f : 0.5f);
            mat.SetFloat("_ShadowThickness", held > 0 ? 0.5f : 1.25f);
            mat.SetFloat("_ShadowDistLXComponent", held > 0 ? 0.989f : 1f);
            mat.SetFloat("_ShadowDistLYComponent", held > 0 ? 1f : 0.989f);
            mat.SetFloat("_ShadowDistRXComponent", held > 0 ? 0.98f : 1f);
            mat.SetFloat("_ShadowDistRYComponent", held > 0 ? 0.97f : 0.989f);
            mat.SetFloat("_ShadowDistTYComponent", held > 0 ? 1f : 0.989f);
            mat.SetFloat("_ShadowDistBYComponent", held > 0 ? 0.98f : 0.991f);
            var r = Mesh("piece " + a, quad, mat, new Vector3(-2f + a * 2f, 0, 0));
            r.Transform.LocalScale = new Vector3(6f, 6f, 1f);
        }
    }

    /// <summary>
    /// The built-in kinds with named inputs: a masked gradient (the mask one cell of a 2 × 2 atlas, by scale/offset), a
    /// mesh whose mask reads the second UV set, a long tissue stroke (a mesh drawn from GPU buffers) fading by _Alpha,
    /// and two translucent textures blended by 0.35, over a pale background.
    /// </summary>
    private static void ShaderKindsScene()
    {
        Ortho(new Color(0.96f, 0.95f, 0.9f));
        var gradient = new Texture2D(64, 64) { Name = "gradient" };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                gradient.SetPixel(x, y, Color.Lerp(new Color(0.9f, 0.2f, 0.3f), new Color(0.98f, 0.8f, 0.2f), x / 63f) with { A = 0.6f + 0.4f * y / 63f });
        gradient.Apply();
        // Mask atlas: 2 × 2 cells of 64 px; each cell a soft shape (disc, ring, square, diamond) in white.
        var atlas = new Texture2D(128, 128) { Name = "mask atlas" };
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                int cell = (y / 64) * 2 + x / 64;
                float cx = x % 64 + 0.5f - 32, cy = y % 64 + 0.5f - 32, r = MathF.Sqrt(cx * cx + cy * cy);
                float d = cell switch
                {
                    0 => r - 26,
                    1 => MathF.Abs(r - 20) - 8,
                    2 => MathF.Max(MathF.Abs(cx), MathF.Abs(cy)) - 24,
                    _ => MathF.Abs(cx) + MathF.Abs(cy) - 28,
                };
                atlas.SetPixel(x, y, Color.White with { A = Mathx.Clamp01(0.5f - d * 0.25f) });
            }
        atlas.Apply();

        var masked = new Material(Shader.Find("Unlit/MaskedTexture")!) { Name = "masked" };
        masked.SetTexture("_Mask", atlas);
        masked.SetTextureScale("_Mask", new Vector2(0.5f, 0.5f));
        masked.SetTextureOffset("_Mask", new Vector2(0.5f, 0f)); // the ring
        var sprite = Sprite("masked", gradient, new Vector3(-5.5f, 2f, 0), 64f / 3f);
        sprite.SharedMaterial = masked;

        // A quad whose mask comes from its second UV set: the diamond cell.
        var quad = new Mesh { Name = "uv2 quad" };
        quad.SetVertices(new Vector3[] { new(-1.5f, -1.5f, 0), new(-1.5f, 1.5f, 0), new(1.5f, 1.5f, 0), new(1.5f, -1.5f, 0) });
        quad.SetUVs(0, new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) });
        quad.SetUVs(1, new Vector2[] { new(0.5f, 0.5f), new(0.5f, 1), new(1, 1), new(1, 0.5f) });
        quad.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        var byUv2 = new Material(Shader.Find("Unlit/MaskedTexture")!) { Name = "masked uv2", MainTexture = gradient, Color = new Color(0.6f, 0.7f, 1f) };
        byUv2.SetTexture("_Mask", atlas);
        byUv2.SetFloat("_MaskUV2", 1f);
        Mesh("uv2", quad, byUv2, new Vector3(-1.5f, 2f, 0));

        // A tissue stroke: a wavy strip of 1,100 segments with a soft brush band across it.
        var brush = new Texture2D(16, 32) { Name = "brush" };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 16; x++)
                brush.SetPixel(x, y, Color.White with { A = Mathx.Clamp01(1.2f - MathF.Abs(y + 0.5f - 16) / 13f) });
        brush.Apply();
        var tissue = new Texture2D(32, 32) { Name = "tissue", WrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float fibre = 0.5f + 0.25f * MathF.Sin(x * 0.39f + MathF.Sin(y * 0.2f) * 2f) + 0.25f * MathF.Sin(y * 0.59f);
                tissue.SetPixel(x, y, Color.Lerp(new Color(0.55f, 0.75f, 1f), Color.White, fibre) with { A = 0.75f + 0.25f * fibre });
            }
        tissue.Apply();
        int segments = 1100;
        var strip = new Mesh { Name = "stroke" };
        var sv = new Vector3[(segments + 1) * 2];
        var su = new Vector2[sv.Length];
        var st = new int[segments * 6];
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments, x = -7.5f + 15f * t, y = -2.4f + 0.8f * MathF.Sin(t * 9f);
            sv[2 * i] = new Vector3(x, y - 0.7f, 0);
            sv[2 * i + 1] = new Vector3(x, y + 0.7f, 0);
            su[2 * i] = new Vector2(t * 8f, 0);
            su[2 * i + 1] = new Vector2(t * 8f, 1);
            if (i == segments) continue;
            int k = 2 * i;
            st[6 * i] = k; st[6 * i + 1] = k + 1; st[6 * i + 2] = k + 3;
            st[6 * i + 3] = k; st[6 * i + 4] = k + 3; st[6 * i + 5] = k + 2;
        }
        strip.SetVertices(sv);
        strip.SetUVs(0, su);
        strip.SetTriangles(st, 0);
        var stroke = new Material(Shader.Find("Unlit/TissueStroke")!) { Name = "tissue stroke", MainTexture = brush, Color = new Color(1f, 0.55f, 0.7f) };
        stroke.SetTexture("_TissueTex", tissue);
        stroke.SetTextureScale("_TissueTex", new Vector2(0.4f, 0.4f));
        stroke.SetFloat("_Alpha", 0.8f);
        Mesh("stroke", strip, stroke, Vector3.Zero);

        // Two translucent textures mixed by 0.35: a blue disc into a half-clear yellow square.
        var disc = new Texture2D(64, 64) { Name = "disc" };
        var square = new Texture2D(64, 64) { Name = "square" };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float r = MathF.Sqrt((x + 0.5f - 32) * (x + 0.5f - 32) + (y + 0.5f - 32) * (y + 0.5f - 32));
                disc.SetPixel(x, y, new Color(0.2f, 0.45f, 0.95f, Mathx.Clamp01(28.5f - r)));
                square.SetPixel(x, y, new Color(1f, 0.85f, 0.1f, x < 32 ? 0.5f : 1f));
            }
        disc.Apply();
        square.Apply();
        var blend = new Material(Shader.Find("Unlit/TextureBlend")!) { Name = "blend", MainTexture = disc };
        blend.SetTexture("_Texture2", square);
        blend.SetFloat("_Blend", 0.35f);
        var blended = Sprite("blended", disc, new Vector3(4f, 2f, 0), 64f / 3f);
        blended.SharedMaterial = blend;
    }

    public static readonly Color ShadowFloorColor = new(0.96f, 0.8f, 0.56f);

    /// <summary>
    /// A lit floor seen low from the front, a cube on it and, a few millimetres above the floor, a translucent dark
    /// plane larger than the cube (a block's floor shadow), drawn after the opaque meshes.
    /// </summary>
    private static void FloorShadowScene()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 60f;
        cam.Transform.Position = new Vector3(0f, 0.95f, -3.3f);
        cam.Transform.LookAt(new Vector3(0f, 0.3f, 0f));
        cam.BackgroundColor = new Color(0.8f, 0.92f, 1f);
        var floor = Primitives.Create(PrimitiveType.Cube, "floor", new Material(Shader.Find("Standard")!) { Color = ShadowFloorColor });
        floor.Transform.Position = new Vector3(0f, -0.06f, 1.2f);
        floor.Transform.LocalScale = new Vector3(8.4f, 0.12f, 4.8f);
        var block = new GameObject("block");
        block.Transform.Position = new Vector3(0f, 0.15f, 0f);
        block.Transform.Rotation = Quat.Euler(0, 20, 0);
        var cube = Primitives.Create(PrimitiveType.Cube, "block-mesh", new Material(Shader.Find("Standard")!) { Color = new Color(0.3f, 0.55f, 0.95f) });
        cube.Transform.SetParent(block.Transform, false);
        cube.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        var shadow = new GameObject("shadow");
        shadow.Transform.SetParent(block.Transform, false);
        shadow.Transform.LocalPosition = new Vector3(0f, -0.147f, 0f);
        shadow.AddComponent<MeshFilter>().SharedMesh = Primitives.Plane(0.8f, 0.8f);
        var blob = RoundedSquare(Color.White, 64);
        blob.FilterMode = FilterMode.Bilinear;
        blob.WrapMode = TextureWrapMode.Clamp;
        var r = shadow.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Find("Unlit/Transparent")!) { MainTexture = blob };
        r.Enabled = false;
        r.Enabled = true;
        r.Material.Color = new Color(0f, 0f, 0f, 0.5f);
    }

    private static MeshRenderer Mesh(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var mr = go.AddComponent<MeshRenderer>();
        mr.SharedMaterial = material;
        return mr;
    }

    /// <summary>The colour of the big-text scene's letters.</summary>
    public static readonly Color BigTextColor = new(0.85f, 0.2f, 0.45f);

    /// <summary>A title-sized "H" (a large glyph tier, alpha-only pages) over a sky-blue background.</summary>
    private static void BigTextScene()
    {
        Ortho(new Color(0.62f, 0.83f, 0.95f));
        var canvas = Wumblet.Engine.UI.UIFactory.CreateCanvas("Text Canvas", new Vector2(Width, Height));
        var text = Wumblet.Engine.UI.UIFactory.CreateText(canvas.Transform, "Big", "H", 240, BigTextColor, new Vector2(Width, Height));
        text.Bold = true;
    }

    /// <summary>Cells of the atlas-pages scene: more small textures than one atlas page holds.</summary>
    public const int AtlasColumns = 30, AtlasRows = 20;

    /// <summary>The colour of cell <paramref name="i"/> of the atlas-pages scene (every cell its own texture).</summary>
    public static Color AtlasCellColor(int i) => new((i % 10) / 9f, (i / 10 % 10) / 9f, (i / 100) / 5f);

    /// <summary>The centre of cell <paramref name="i"/> in world units (row by row from the bottom left).</summary>
    public static Vector2 AtlasCellCentre(int i) =>
        new(-Width / 72f + (i % AtlasColumns + 0.5f) * (Width / 36f / AtlasColumns), -Height / 72f + (i / AtlasColumns + 0.5f) * (Height / 36f / AtlasRows));

    /// <summary>600 sprites of 600 different solid 64x64 textures in a grid, drawn 16 pixels wide.</summary>
    private static void AtlasPagesScene()
    {
        Ortho(new Color(0.1f, 0.1f, 0.1f));
        for (int i = 0; i < AtlasColumns * AtlasRows; i++)
        {
            var c = AtlasCellCentre(i);
            Sprite("cell" + i, Solid(AtlasCellColor(i), 64), new Vector3(c, 0), 64f * 36f / 16f);
        }
    }

    private static Camera Ortho(Color background, float size = 5f)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = size;
        cam.BackgroundColor = background;
        return cam;
    }

    public static Texture2D Solid(Color c, int size = 64)
    {
        var t = new Texture2D(size, size) { Name = "solid" };
        t.Fill(c);
        t.Apply();
        return t;
    }

    /// <summary>A rounded square: full colour inside, a soft dark outline, transparent outside.</summary>
    public static Texture2D RoundedSquare(Color fill, int size = 128)
    {
        var t = new Texture2D(size, size) { Name = "rounded" };
        float r = size * 0.22f, half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Max(MathF.Abs(x + 0.5f - half) - (half - r - 2), 0), dy = MathF.Max(MathF.Abs(y + 0.5f - half) - (half - r - 2), 0);
                float d = MathF.Sqrt(dx * dx + dy * dy) - r;
                float a = Mathx.Clamp01(0.5f - d);
                float edge = Mathx.Clamp01((d + 6f) / 3f);
                var c = Color.Lerp(fill, fill * 0.55f, edge);
                t.SetPixel(x, y, c with { A = a });
            }
        t.Apply();
        return t;
    }

    private static SpriteRenderer Sprite(string name, Texture2D tex, Vector3 pos, float ppu = 64f)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Engine.Sprite.Create(tex, ppu);
        return sr;
    }

    /// <summary>Overlapping sprites on sorting layers, a tinted sprite, a sliced panel, a round-capped line.</summary>
    private static void SpritesScene()
    {
        SortingLayers.Set("Back", "Default", "Front");
        Ortho(new Color(0.62f, 0.83f, 0.95f));
        var back = Sprite("back", RoundedSquare(new Color(0.98f, 0.78f, 0.2f)), new Vector3(-2, 0, 0), 32);
        back.SortingLayerName = "Back";
        var front = Sprite("front", RoundedSquare(new Color(0.95f, 0.4f, 0.55f)), new Vector3(-1, -0.5f, 0), 32);
        front.SortingLayerName = "Front";
        var mid = Sprite("mid", RoundedSquare(new Color(0.4f, 0.75f, 0.35f)), new Vector3(-1.5f, 0.8f, 0), 32);
        mid.SortingOrder = 5;
        var tinted = Sprite("tinted", Solid(Color.White), new Vector3(3, 2.5f, 0));
        tinted.Color = new Color(0.55f, 0.3f, 0.85f);
        var panelTex = RoundedSquare(new Color(1f, 1f, 1f), 64);
        var sliced = new GameObject("sliced").AddComponent<SpriteRenderer>();
        sliced.Transform.Position = new Vector3(3, -1.5f, 0);
        sliced.Sprite = new Sprite(panelTex, new System.Drawing.RectangleF(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64, new Vector4(20, 20, 20, 20));
        sliced.DrawMode = SpriteDrawMode.Sliced;
        sliced.Size = new Vector2(4, 1.5f);
        sliced.Color = new Color(0.3f, 0.55f, 0.95f);
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-6, -3.5f, 0), new Vector3(-3, -2, 0), new Vector3(0, -3.8f, 0) });
        line.StartWidth = line.EndWidth = 0.5f;
        line.NumCapVertices = 8;
        line.NumCornerVertices = 6;
        line.StartColor = new Color(0.9f, 0.35f, 0.2f);
        line.EndColor = new Color(0.95f, 0.75f, 0.2f);
    }

    /// <summary>A lit sphere, cube and cylinder on a ground plane under a perspective camera.</summary>
    /// <summary>The striped cube's colours of the textured lit scene.</summary>
    public static readonly Color StripeA = new(0.9f, 0.15f, 0.15f), StripeB = new(0.15f, 0.3f, 0.9f);

    /// <summary>
    /// A lit sphere, cube and cylinder on a ground plane. Textured: each material also has a plain white texture, and a
    /// striped cube floats against the sky above the sphere.
    /// </summary>
    private static void LitScene(bool textured = false)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2.2f, -6);
        cam.Transform.LookAt(new Vector3(0, 0.6f, 0));
        cam.BackgroundColor = new Color(0.7f, 0.86f, 0.97f);
        var white = Solid(Color.White, 4);
        Material Lit(Color c) => new(Shader.Find("Standard")!) { Color = c, MainTexture = textured ? white : null };
        var ground = Primitives.Create(PrimitiveType.Plane, "ground", Lit(new Color(0.55f, 0.8f, 0.45f)));
        ground.Transform.LocalScale = new Vector3(2, 1, 2);
        var sphere = Primitives.Create(PrimitiveType.Sphere, "sphere", Lit(new Color(0.95f, 0.45f, 0.5f)));
        sphere.Transform.Position = new Vector3(0, 1, 0);
        sphere.Transform.LocalScale = new Vector3(2, 2, 2);
        var cube = Primitives.Create(PrimitiveType.Cube, "cube", Lit(new Color(0.98f, 0.8f, 0.25f)));
        cube.Transform.Position = new Vector3(-2.4f, 0.5f, 0.8f);
        cube.Transform.Rotation = Quat.Euler(0, 30, 0);
        var cyl = Primitives.Create(PrimitiveType.Cylinder, "cylinder", Lit(new Color(0.45f, 0.6f, 0.95f)));
        cyl.Transform.Position = new Vector3(2.4f, 0.75f, 0.8f);
        cyl.Transform.LocalScale = new Vector3(1, 0.75f, 1);
        if (!textured) return;
        var stripes = new Texture2D(8, 8) { Name = "stripes", FilterMode = FilterMode.Point };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                stripes.SetPixel(x, y, x / 2 % 2 == 0 ? StripeA : StripeB);
        stripes.Apply();
        var striped = Primitives.Create(PrimitiveType.Cube, "striped", new Material(Shader.Find("Standard")!) { MainTexture = stripes });
        striped.Transform.Position = new Vector3(0, 3.2f, 0.5f);
        striped.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        striped.Transform.Rotation = Quat.Euler(20, 35, 0);
    }

    /// <summary>A round mask: stripes inside it, a dark sprite only outside it.</summary>
    private static void MaskScene()
    {
        Ortho(new Color(0.95f, 0.95f, 0.9f));
        var hard = new Texture2D(128, 128) { Name = "disc" };
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
                hard.SetPixel(x, y, (x - 63.5f) * (x - 63.5f) + (y - 63.5f) * (y - 63.5f) < 60 * 60 ? Color.White : Color.Clear);
        hard.Apply();
        var mask = new GameObject("mask").AddComponent<SpriteMask>();
        mask.Sprite = Engine.Sprite.Create(hard, 32); // 4 units wide
        var stripes = new Texture2D(64, 64) { Name = "stripes" };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                stripes.SetPixel(x, y, (x / 8) % 2 == 0 ? new Color(0.2f, 0.5f, 0.95f) : new Color(0.98f, 0.85f, 0.2f));
        stripes.FilterMode = FilterMode.Point;
        stripes.Apply();
        var inside = Sprite("inside", stripes, new Vector3(0, 0, 0), 8); // 8 units wide
        inside.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var outside = Sprite("outside", Solid(new Color(0.3f, 0.3f, 0.35f)), new Vector3(0, 0, 0), 10);
        outside.SortingOrder = -1;
        outside.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
        outside.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
    }

    /// <summary>A second camera draws a lit sphere into a render texture that a sprite on the main camera shows.</summary>
    private static void TargetScene()
    {
        Ortho(new Color(0.9f, 0.9f, 0.95f));
        var rt = new RenderTexture(128, 128) { Name = "view" };
        var camGo = new GameObject("RT Camera");
        camGo.Transform.Position = new Vector3(100, 0, -5);
        camGo.Layer = LayerMask.Define("Offscreen");
        var rtCam = camGo.AddComponent<Camera>();
        rtCam.TargetTexture = rt;
        rtCam.BackgroundColor = new Color(0.2f, 0.25f, 0.4f);
        rtCam.CullingMask = 1 << camGo.Layer;
        var sphere = Primitives.Create(PrimitiveType.Sphere, "ball", new Material(Shader.Find("Standard")!) { Color = new Color(0.95f, 0.6f, 0.2f) });
        sphere.Layer = camGo.Layer;
        sphere.Transform.Position = new Vector3(100, 0, 0);
        sphere.Transform.LocalScale = new Vector3(3, 3, 3);
        Camera.Main!.CullingMask = ~(1 << camGo.Layer);
        var show = new GameObject("show").AddComponent<SpriteRenderer>();
        show.Sprite = Engine.Sprite.Create(rt, 16); // 8 units wide
    }
}
