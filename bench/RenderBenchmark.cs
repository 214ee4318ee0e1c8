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
    private sealed class Spin : Behaviour
    {
        public float Speed;
        protected override void Update() => Transform.Rotate(new Vector3(0, 0, Speed * Time.DeltaTime));
    }

    public static void Run()
    {
        Sprites();
        Particles();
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
                ps.Main.StartLifetime = 2f;
                ps.Emission.RateOverTime = 50f;
                ps.ColorOverLifetime.Enabled = true;
                ps.ColorOverLifetime.Color = Gradient.Between(Color.White, Color.White.WithAlpha(0));
            }
        });
        host.Runtime.Scenes.LoadScene("Bench");
        host.Step(240); // the emitters fill up to their steady particle count
        var r = Steady.Measure(() => host.Step());
        int live = host.Runtime.GetService<ParticleSimulation>()!.Systems.Sum(p => p.ParticleCount);
        Console.WriteLine($"20 emitters, {live} particles (simulate + record): {r}");
    }

    private static void Sprites()
    {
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
                cam.OrthographicSize = 3.6f;
                cam.Transform.Position = new Vector3(0, 0, -10);
                var rng = new Random(3);
                for (int i = 0; i < 2000; i++)
                {
                    var go = new GameObject("s" + i);
                    go.Transform.Position = new Vector3((float)rng.NextDouble() * 12.8f - 6.4f, (float)rng.NextDouble() * 7.2f - 3.6f, 0);
                    var sr = go.AddComponent<SpriteRenderer>();
                    sr.Sprite = Sprite.Create(texs[i % textures], 100);
                    go.AddComponent<Spin>().Speed = 30 + i % 90;
                }
            });
            host.Runtime.Scenes.LoadScene("Bench");
            var sr = host.Runtime.GetService<SceneRenderer>()!;
            var frame = Steady.Measure(() => host.Step());
            var record = Steady.Measure(() => sr.Record());
            var pass = sr.Frame.Passes[0];
            // The floor: writing the same 2,000 quads into a draw list directly (no scene, no sorting).
            var list = new DrawList();
            var quads = pass.Items.Select(it => (it.Texture, pass.VerticesOf(it).ToArray())).ToArray();
            var floor = Steady.Measure(() =>
            {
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
