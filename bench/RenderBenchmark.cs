/*
 * Measures what it costs to produce frames of three kinds of scene: many turning sprites, particle
 * emitters, and a lit 3D view rasterised in software. Each case builds its scene in a host of its
 * own, so nothing carries over between them, and random placement uses fixed seeds to keep the
 * layouts the same from run to run. The sprite case splits its figure further, setting the whole
 * frame beside the recording alone and beside a floor of bare quad writes.
 */
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;

namespace Wumblet.Bench;

/// <summary>
/// Recording cost of a frame of 2,000 rotating 64×64 sprites at 1280×720 (one texture, then two alternating
/// textures), and bytes allocated per steady frame.
/// </summary>
public static class RenderBenchmark
{
    /// <summary>
    /// Changes its object's rotation on every update, so the sprites' corners differ from frame to
    /// frame. Scaling by the frame time makes the speed a rate per second.
    /// </summary>
    private sealed class Spin : Behaviour
    {
        public float Speed;
        protected override void Update() => Transform.Rotate(new Vector3(0, 0, Speed * Time.DeltaTime));
    }

    public static void Run()
    {
        Sprites();
        Particles();
        Capture();
    }

    /// <summary>
    /// A headless capture (the software rasteriser) of a 1280×720 lit 3D frame: a floor reaching behind the camera, a
    /// sphere, a cube and 200 bilinear-sampled sprites on top. The sphere turns, so every capture rasterises anew.
    /// </summary>
    private static void Capture()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
        host.Runtime.Scenes.Register("Bench", _ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 2.2f, -6);
            // The camera sits at z = -6 looking slightly down, while the enlarged floor is centred
            // on the origin and runs on past it, so the rasteriser has to deal with geometry
            // crossing behind the view.
            cam.Transform.LookAt(new Vector3(0, 0.6f, 0));
            Material Lit(Color c) => new(Shader.Find("Standard")!) { Color = c };
            Primitives.Create(PrimitiveType.Plane, "floor", Lit(new Color(0.55f, 0.8f, 0.45f))).Transform.LocalScale = new Vector3(4, 1, 4);
            var ball = Primitives.Create(PrimitiveType.Sphere, "ball", Lit(new Color(0.95f, 0.45f, 0.5f)));
            ball.Transform.Position = new Vector3(0, 1, 0);
            ball.AddComponent<Spin>().Speed = 40;
            Primitives.Create(PrimitiveType.Cube, "cube", Lit(new Color(0.98f, 0.8f, 0.25f))).Transform.Position = new Vector3(-2, 0.5f, 1);
            var tex = new Texture2D(64, 64) { Name = "soft" };
            // Paints a white disc fading from the centre (31.5, 31.5) to nothing 32 pixels out.
            // Pixel (31, 31) is 0.71 away and gets alpha 0.98; corner (0, 0) is 44.5 away, and the
            // clamp turns its negative value into 0.
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                    tex.SetPixel(x, y, Color.White with { A = Math.Clamp(1f - new Vector2(x - 31.5f, y - 31.5f).Length() / 32f, 0f, 1f) });
            tex.Apply();
            var rng = new Random(5);
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("s" + i);
                go.Transform.Position = new Vector3((float)rng.NextDouble() * 8 - 4, (float)rng.NextDouble() * 3, (float)rng.NextDouble() * 3);
                go.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(tex, 200);
            }
        });
        host.Runtime.Scenes.LoadScene("Bench");
        host.Step();
        // The step belongs in the measured call because it turns the sphere; the figure therefore
        // covers update and recording as well as the rasterising.
        var r = Steady.Measure(() =>
        {
            host.Step();
            ScreenCapture.CaptureScreenshotAsTexture();
        });
        Console.WriteLine($"headless capture of a lit 1280x720 frame with 200 sprites (step + rasterise): {r}");
    }

    /// <summary>20 looping emitters of about 100 live particles each, simulated and recorded.</summary>
    private static void Particles()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
        host.Runtime.Scenes.Register("Bench", _ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            for (int i = 0; i < 20; i++)
            {
                var ps = new GameObject("fx" + i).AddComponent<ParticleSystem>();
                ps.Transform.Position = new Vector3(i - 10, 0, 0);
                // Lifetime times rate gives the steady count: 2 s × 50 per second = 100 particles
                // per emitter, about 2,000 over the 20.
                ps.Main.StartLifetime = 2f;
                ps.Emission.RateOverTime = 50f;
                ps.ColorOverLifetime.Enabled = true;
                ps.ColorOverLifetime.Color = Gradient.Between(Color.White, Color.White.WithAlpha(0));
            }
        });
        host.Runtime.Scenes.LoadScene("Bench");
        // 240 frames are 4 s, twice the particle lifetime, so births and deaths balance before
        // measuring starts.
        host.Step(240); // the emitters fill up to their steady particle count
        var r = Steady.Measure(() => host.Step());
        int live = host.Runtime.GetService<ParticleSimulation>()!.Systems.Sum(p => p.ParticleCount);
        Console.WriteLine($"20 emitters, {live} particles (simulate + record): {r}");
    }

    private static void Sprites()
    {
        // With one texture, neighbouring sprites can share a batch; with two, i % textures
        // alternates them in creation order. The printed batch count shows the effect.
        foreach (int textures in new[] { 1, 2 })
        {
            using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
            var texs = Enumerable.Range(0, textures).Select(i =>
            {
                var t = new Texture2D(64, 64) { Name = "t" + i };
                t.Fill(Color.HSV(i * 0.3f, 0.6f, 0.9f));
                t.Apply();
                return t;
            }).ToArray();
            host.Runtime.Scenes.Register("Bench", _ =>
            {
                var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
                cam.Orthographic = true;
                // Half the view height: 7.2 units over 720 pixels is 100 pixels per unit, so a
                // 64-pixel sprite created at 100 covers 64 pixels on screen. The positions below
                // spread over the same 12.8 × 7.2 area.
                cam.OrthographicSize = 3.6f;
                cam.Transform.Position = new Vector3(0, 0, -10);
                var rng = new Random(3);
                for (int i = 0; i < 2000; i++)
                {
                    var go = new GameObject("s" + i);
                    go.Transform.Position = new Vector3((float)rng.NextDouble() * 12.8f - 6.4f, (float)rng.NextDouble() * 7.2f - 3.6f, 0);
                    var sr = go.AddComponent<SpriteRenderer>();
                    sr.Sprite = Sprite.Create(texs[i % textures], 100);
                    // Speeds run from 30 to 119, so the sprites do not turn in step.
                    go.AddComponent<Spin>().Speed = 30 + i % 90;
                }
            });
            host.Runtime.Scenes.LoadScene("Bench");
            var sr = host.Runtime.GetService<SceneRenderer>()!;
            var frame = Steady.Measure(() => host.Step());
            // Records again without stepping, so the scene stands still and update time is left
            // out.
            var record = Steady.Measure(() => sr.Record());
            // Read after both measurements, so it describes the last frame recorded.
            var pass = sr.Frame.Passes[0];
            // The floor: writing the same 2,000 quads into a draw list directly (no scene, no sorting).
            var list = new DrawList();
            // The vertices are copied out beforehand, which leaves only the writing of quads
            // inside the floor's measured call.
            var quads = pass.Items.Select(it => (it.Texture, pass.VerticesOf(it).ToArray())).ToArray();
            var floor = Steady.Measure(() =>
            {
                // Emptied on each call, otherwise the list would grow by 2,000 quads every time.
                list.Clear();
                foreach (var (tex, v) in quads)
                    list.AddQuad(tex, v[0].Position, v[1].Position, v[2].Position, v[3].Position, v[0].UV, v[1].UV, v[2].UV, v[3].UV, v[0].Color, BlendMode.Alpha, null, null);
            });
            Console.WriteLine($"2000 sprites, {textures} texture(s), {pass.DrawList.Batches.Count,4} batches");
            Console.WriteLine($"  whole frame             {frame}");
            Console.WriteLine($"  record                  {record}");
            Console.WriteLine($"  floor (quads written)   {floor}");
        }
    }
}
