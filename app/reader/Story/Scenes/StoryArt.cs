/*
 * Paints textures with a Painter and turns them into sprite renderers for backgrounds, the fade
 * screen and the actors' poses. BuildPose creates an inactive pose object, runs the branch for its
 * look, and collects renderers in one list that is copied into ActorPoses.poseSprites at the end.
 * BuildBear and Face work on that same list and component, so they have to run before the copy.
 * Painting coordinates are texture pixels with y upwards, while part positions are scene units
 * relative to their parent. A new look needs an entry in PosesOf as well as a branch in BuildPose.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Wumblet.Engine;
using Tallowick;
using Tallowick.Book;

namespace Wumblet.App.Reader;

/// <summary>
/// Draws the story actors in code: generated textures for each part, a face of flip-book eyes and mouth on every
/// character, and one pose object per pose (each with its <see cref="ActorPoses"/>). Parts are named so that story
/// data can animate them ("rays", "wings", "plant", "head", "comb"…).
/// </summary>
public static class StoryArt
{
    /// <summary>
    /// Shared by eyes, mouths, bee stripes and the story caption's text, so a change here recolours
    /// all of those.
    /// </summary>
    public static readonly Color Ink = Color.Hex("#3B2F4A");
    public static readonly Color Sun = Color.Hex("#FFD23F");
    public static readonly Color SunDeep = Color.Hex("#FFB627");
    public static readonly Color Cheek = Color.Hex("#FF8FA3");
    public static readonly Color Bear = Color.Hex("#B9783F");
    public static readonly Color BearLight = Color.Hex("#E8B98A");
    public static readonly Color Leaf = Color.Hex("#6CC46C");
    public static readonly Color LeafDark = Color.Hex("#3F9E4F");
    public static readonly Color Petal = Color.Hex("#F06AA8");
    public static readonly Color Honey = Color.Hex("#F4A81D");
    public static readonly Color HoneyLight = Color.Hex("#FFD36B");
    public static readonly Color Sky = Color.Hex("#9FDcFF");
    public static readonly Color White = Color.White;

    /// <summary>
    /// Texture pixels per scene unit: the 220 pixel sun body is 2.2 units wide before scaling.
    /// </summary>
    private const float Ppu = 100f;

    /// <summary>The looks this build can draw.</summary>
    public static readonly IReadOnlyList<string> Looks = new[] { "sun", "bear", "bee", "flower", "hive", "honeycomb", "hiveInterior" };

    /// <summary>The pose names each look draws (the other poses of an actor draw nothing).</summary>
    public static IReadOnlyList<string> PosesOf(string look) => look switch
    {
        "sun" => new[] { "Show" },
        "bear" => new[] { "Stand", "Sit", "Sleep" },
        "bee" => new[] { "Fly" },
        "flower" => new[] { "Show", "ShowNight" },
        "hive" => new[] { "Show" },
        "honeycomb" => new[] { "Show" },
        "hiveInterior" => new[] { "Default" },
        _ => Array.Empty<string>(),
    };

    /// <summary>
    /// Clears to transparent before drawing, so whatever the callback leaves unpainted shows what
    /// lies behind. The callback runs at once, and nothing here is kept for reuse: callers that
    /// want to share a texture hold on to the result, as the two clouds do.
    /// </summary>
    private static Texture2D Tex(int w, int h, string name, Action<Painter> draw)
    {
        var p = new Painter(Painter.NewTexture(w, h, name)).Clear(Color.Clear);
        draw(p);
        return p.Done();
    }

    /// <summary>
    /// Parents first without keeping the world place, then sets the position, so pos is relative to
    /// the parent. The order is used as given; callers add their own base. The renderer is returned
    /// so that they can scale or hide it.
    /// </summary>
    public static SpriteRenderer Part(Transform parent, string name, Texture2D tex, Vector2 pos, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(pos, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Create(tex, Ppu);
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>The sky and meadow behind the story.</summary>
    public static void Background(Transform parent)
    {
        var sky = Tex(8, 256, "StorySky", p => p.Gradient(Color.Hex("#FFF4D6"), Color.Hex("#8ED6FF")));
        var s = Part(parent, "Sky", sky, Vector2.Zero, -100);
        // Scale is wanted units times Ppu over pixels: 8 pixels make 0.08 units, and 168.75 times
        // that is 13.5 wide. The height comes to 7.6, just over the 7.2 units the demo camera
        // shows.
        s.Transform.LocalScale = new Vector3(13.5f * Ppu / 8f, 7.6f * Ppu / 256f, 1);
        var hills = Tex(1024, 256, "StoryHills", p =>
        {
            // The centres lie near or below the bottom edge, so only the upper curves show as
            // hills. Their tops reach 230, 200 and 150 of the 256 pixels, and the later, lower
            // ones overlap those behind.
            p.Ellipse(200, 40, 420, 190, Color.Hex("#9BDB7A"));
            p.Ellipse(820, 30, 460, 170, Color.Hex("#86CF68"));
            p.Ellipse(520, -20, 700, 170, Color.Hex("#6FC25A"));
        });
        var h = Part(parent, "Hills", hills, new Vector2(0, -2.6f), -90);
        h.Transform.LocalScale = new Vector3(1.35f, 1.2f, 1);
        var cloud = Tex(256, 128, "StoryCloud", p =>
        {
            p.Ellipse(128, 50, 110, 38, White).Disc(90, 70, 42, White).Disc(150, 80, 52, White);
        });
        // Orders -100, -90 and -80 stack sky, hills and clouds from back to front.
        Part(parent, "CloudA", cloud, new Vector2(-3.2f, 2.7f), -80);
        Part(parent, "CloudB", cloud, new Vector2(1.4f, 3.0f), -80).Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
    }

    /// <summary>Inside the hive: warm wax walls of honeycomb cells, some full of honey, with a soft glow in the middle.</summary>
    public static void HiveBackground(Transform parent)
    {
        var wall = Tex(640, 360, "HiveInside", p =>
        {
            p.Gradient(Color.Hex("#E9A23B"), Color.Hex("#FFE7A8"));
            const float r = 30f;
            // Spacing for hexagons that have a corner pointing right: columns are 1.5 radii apart
            // (45) and rows the square root of 3 times the radius (about 52). It only fits the
            // corner angles used in Hex.
            float dx = r * 1.5f, dy = r * MathF.Sqrt(3f);
            // Rows run one step past the top edge: row 6 of an even column ends near 338 of 360,
            // so row 7, centred near 364, is needed to close the gap.
            for (int col = 0; col * dx < 640 + r; col++)
                for (int row = 0; row * dy < 360 + dy; row++)
                {
                    // Odd columns move up by half a row, about 26 pixels, so their cells interlock
                    // with the neighbours.
                    float cx = col * dx, cy = row * dy + (col % 2 == 1 ? dy / 2 : 0);
                    Hex(p, cx, cy, r - 1, Color.Hex("#C9801C"));
                    // A fixed pattern rather than a random one, so the wall looks the same on each
                    // build. In column 0, rows 0 to 4 give 0, 3, 1, 4, 2, so rows 0 and 2 are
                    // full: two cells in five.
                    bool full = (col * 7 + row * 3) % 5 < 2;
                    Hex(p, cx, cy, r - 6, full ? Honey : Color.Hex("#FFF1C9"));
                    if (full) p.Ellipse(cx - 7, cy + 8, 7, 4, new Color(1, 1, 1, 0.55f));
                }
            // A warm wash keeps the walls soft, so the actors in front stand out.
            p.RoundedRect(0, 0, 640, 360, 0, new Color(1f, 0.95f, 0.82f, 0.5f));
            p.Ellipse(320, 180, 240, 140, new Color(1f, 0.97f, 0.8f, 0.35f));
        });
        var w = Part(parent, "HiveWall", wall, Vector2.Zero, -100);
        // 6.4 by 3.6 units times 2.1 gives 13.44 by 7.56, about the size of the outdoor sky.
        w.Transform.LocalScale = new Vector3(2.1f, 2.1f, 1);
    }

    /// <summary>A white screen the director fades away at the start.</summary>
    public static SpriteRenderer FadeScreen(Transform parent)
    {
        // Filled white over the transparent start that Tex gives, then stretched from 0.04 units
        // to 14 by 8. Its order of 1000 lies far above the background layers.
        var t = Tex(4, 4, "StoryFade", p => p.Clear(White));
        var s = Part(parent, "FadeScreen", t, Vector2.Zero, 1000);
        s.Transform.LocalScale = new Vector3(14f * Ppu / 4f, 8f * Ppu / 4f, 1);
        return s;
    }

    /// <summary>Builds one pose object of a look under <paramref name="actor"/>, inactive; null when the look has no such pose.</summary>
    public static GameObject? BuildPose(string look, string pose, Transform actor, int order)
    {
        // Also catches unknown looks, since PosesOf gives them an empty list. Names must match
        // exactly: "bear" with "Fly" or "sit" returns null, and nothing is created.
        if (!PosesOf(look).Contains(pose)) return null;
        var go = new GameObject(pose);
        // Switched off before any part is added; the caller has to activate the pose to show it.
        go.SetActive(false);
        go.Transform.SetParent(actor, false);
        var poseComp = go.AddComponent<ActorPoses>();
        var sprites = new List<SpriteRenderer>();
        // Places a part under the pose root, or under a group when one is given, and records it
        // for poseSprites. The offset o is added to the actor's base order. Offsets in use run
        // from -1 (back wing) to 6 (grass), so actors whose base orders are less than 8 apart can
        // have their parts interleaved.
        SpriteRenderer Add(string name, Texture2D tex, Vector2 pos, int o, Transform? under = null)
        {
            var sr = Part(under ?? go.Transform, name, tex, pos, order + o);
            sprites.Add(sr);
            return sr;
        }
        // An empty node without a sprite: moving, turning or scaling it carries the parts beneath
        // it along, about the node's own position. It is not recorded in sprites.
        Transform Group(string name, Vector2 pos, Transform? under = null)
        {
            var g = new GameObject(name);
            g.Transform.SetParent(under ?? go.Transform, false);
            g.Transform.LocalPosition = new Vector3(pos, 0);
            return g.Transform;
        }

        switch (look)
        {
            case "sun":
                // The rays are separate from the body, so they can be animated without moving the
                // face.
                Add("rays", Tex(320, 320, "SunRays", p => p.Star(160, 160, 158, SunDeep, 0.72f).Star(160, 160, 150, SunDeep, 0.72f, MathF.PI / 10)), Vector2.Zero, 0);
                Add("body", Tex(220, 220, "SunBody", p => p.Disc(110, 110, 104, SunDeep).Disc(110, 112, 96, Sun)), Vector2.Zero, 1);
                Face(poseComp, go.Transform, new Vector2(0, 0.05f), 0.9f, order + 2, sprites, Cheek);
                break;
            case "bear":
                BuildBear(pose, go.Transform, poseComp, Add, Group, order, sprites);
                break;
            case "bee":
                // Both wings share this node and move together. Their offsets -1 and 0 are below
                // the body's 1, so the body covers the wing roots. The back wing ends up at
                // (-0.48, 0.73) in the pose.
                var wings = Group("wings", new Vector2(-0.1f, 0.78f));
                Add("wingBack", Tex(120, 150, "BeeWing", p => p.Ellipse(60, 75, 52, 70, Color.Hex("#6FB7E0")).Ellipse(60, 78, 44, 62, Color.Hex("#F2FBFF"))), new Vector2(-0.38f, -0.05f), -1, wings);
                Add("body", Tex(240, 170, "BeeBody", p =>
                {
                    // The ink ellipse is 8 pixels larger each way than the yellow one, which
                    // leaves an outline. The stripes below are given by two corners, not by size:
                    // 62 to 92 is 30 pixels wide.
                    p.Ellipse(120, 85, 112, 78, Ink);
                    p.Ellipse(120, 85, 104, 70, Sun);
                    p.RoundedRect(62, 18, 92, 152, 12, Ink).RoundedRect(132, 18, 162, 152, 12, Ink);
                    p.Polygon(new[] { new Vector2(4, 78), new Vector2(24, 92), new Vector2(24, 64) }, Ink);
                }), Vector2.Zero, 1);
                Add("wingFront", Tex(120, 150, "BeeWing2", p => p.Ellipse(60, 75, 52, 70, Color.Hex("#7FC4EA")).Ellipse(60, 78, 44, 62, Color.Hex("#E4F6FF"))), new Vector2(0.22f, 0.02f), 0, wings);
                Face(poseComp, go.Transform, new Vector2(0.45f, 0.02f), 0.42f, order + 3, sprites, Cheek);
                break;
            case "flower":
                // The head is nested in the plant, so swaying the plant carries the bloom and its
                // face, while the head can still move alone. Its height in the pose is -1.35 + 0.9
                // = -0.45.
                var plant = Group("plant", new Vector2(0, -1.35f));
                Add("stem", Tex(60, 300, "FlowerStem", p => p.RoundedRect(20, 0, 40, 300, 10, LeafDark)), new Vector2(0, -0.6f), 0, plant);
                Add("leaf", Tex(160, 90, "FlowerLeaf", p => p.Ellipse(80, 45, 76, 34, Leaf)), new Vector2(0.42f, -0.9f), 1, plant);
                var head = Group("head", new Vector2(0, 0.9f), plant);
                bool night = pose == "ShowNight";
                // Only the petal colour differs between day and night; the other parts are painted
                // alike for both poses.
                Add("petals", Tex(300, 300, "FlowerPetals" + pose, p =>
                {
                    for (int i = 0; i < 8; i++)
                    {
                        // Eight petals, 45 degrees apart. Centres 92 pixels out plus a radius of
                        // 56 reach 148, inside the 150 available, and neighbours about 70 apart
                        // overlap.
                        float a = i * MathF.PI / 4;
                        p.Disc(150 + 92 * MathF.Cos(a), 150 + 92 * MathF.Sin(a), 56, night ? Color.Hex("#B58BE0") : Petal);
                    }
                }), Vector2.Zero, 1, head);
                Add("centre", Tex(200, 200, "FlowerCentre", p => p.Disc(100, 100, 96, SunDeep).Disc(100, 102, 88, Sun)), Vector2.Zero, 2, head);
                Face(poseComp, head, Vector2.Zero, 0.7f, order + 3, sprites, Cheek);
                var grass = Tex(400, 120, "Grass", p =>
                {
                    // Blades start 34 pixels apart but are 40 wide, so they overlap at the foot.
                    // Their heights repeat as 110, 88 and 66.
                    for (int i = 0; i < 12; i++)
                        p.Polygon(new[] { new Vector2(i * 34, 0), new Vector2(i * 34 + 40, 0), new Vector2(i * 34 + 22, 110 - i % 3 * 22) }, i % 2 == 0 ? Leaf : LeafDark);
                });
                // Placed under the pose root, not the plant, so it stays still when the plant
                // sways. Offset 6 puts it in front of the flower's face.
                Add("grass", grass, new Vector2(0, -1.95f), 6);
                break;
            case "hive":
                Add("branch", Tex(420, 60, "Branch", p => p.RoundedRect(0, 10, 420, 50, 20, Color.Hex("#8A5A33"))), new Vector2(-0.6f, 1.45f), 0);
                Add("body", Tex(300, 340, "HiveBody", p =>
                {
                    for (int i = 0; i < 5; i++)
                    {
                        // Widest near the second and third rings, narrower towards both ends: half
                        // widths are 91.2, 109.2, 112.8, 94.8 and 76.8 from the bottom up.
                        float w = 120 - MathF.Abs(i - 1.6f) * 18;
                        p.Ellipse(150, 50 + i * 58, w + 6, 40, Color.Hex("#D98A14"));
                        p.Ellipse(150, 54 + i * 58, w, 34, Honey);
                    }
                    // Painted after the rings, which would otherwise cover the doorway.
                    p.Ellipse(150, 70, 34, 26, Ink);
                }), Vector2.Zero, 1);
                Face(poseComp, go.Transform, new Vector2(0, 0.4f), 0.6f, order + 2, sprites, Cheek);
                break;
            case "hiveInterior":
                // The hive's front wall, with its little round door and a friendly face: it lifts to show the inside.
                Add("wall", Tex(900, 640, "HiveFront", p =>
                {
                    for (int i = 0; i < 7; i++)
                    {
                        // The same barrel shape with seven rings: half widths go from 295.2 at the
                        // bottom through 399.2 at the third to 232.8 at the top. The darker rim
                        // adds 10, which still fits the 450 pixels on each side.
                        float w = 420 - MathF.Abs(i - 2.4f) * 52;
                        p.Ellipse(450, 60 + i * 86, w + 10, 62, Color.Hex("#D98A14"));
                        p.Ellipse(450, 66 + i * 86, w, 54, Honey);
                        p.Ellipse(450 - w * 0.45f, 80 + i * 86, w * 0.22f, 12, HoneyLight);
                    }
                    p.Ellipse(450, 86, 92, 70, Color.Hex("#8A5A33")).Ellipse(450, 80, 76, 58, Ink);
                }), Vector2.Zero, 0);
                Face(poseComp, go.Transform, new Vector2(0, 1.0f), 1.3f, order + 1, sprites, Cheek);
                break;
            case "honeycomb":
                // This look calls no Face, so eyes, mouth and expressions stay as the component
                // was created with.
                Add("comb", Tex(140, 140, "Honeycomb", p =>
                {
                    Hex(p, 70, 70, 64, Color.Hex("#D98A14"));
                    Hex(p, 70, 70, 54, HoneyLight);
                    p.Ellipse(52, 90, 16, 10, new Color(1, 1, 1, 0.7f));
                }), Vector2.Zero, 0);
                break;
        }
        // This is a copy, so a part added to the list after this line would be missing from the
        // pose.
        poseComp.poseSprites = sprites.ToArray();
        return go;
    }

    /// <summary>
    /// Draws the three bear poses from shared parts, with offsets and a few shapes chosen by pose.
    /// Passed as delegates, Add and Group lose their optional last argument, so each call names a
    /// parent, with null meaning the pose root.
    /// </summary>
    private static void BuildBear(string pose, Transform root, ActorPoses poseComp,
        Func<string, Texture2D, Vector2, int, Transform?, SpriteRenderer> add, Func<string, Vector2, Transform?, Transform> group,
        int order, List<SpriteRenderer> sprites)
    {
        bool sleep = pose == "Sleep", sit = pose == "Sit";
        var body = Tex(300, 320, "BearBody" + pose, p =>
        {
            // The lying body has no legs, so it returns before the upright shapes are painted.
            if (sleep) { p.Ellipse(150, 110, 146, 96, Bear).Ellipse(150, 100, 100, 60, BearLight); return; }
            p.Ellipse(150, 150, 130, 150, Bear).Ellipse(150, 130, 84, 100, BearLight);
            if (sit) p.Ellipse(60, 30, 56, 30, Bear).Ellipse(240, 30, 56, 30, Bear);
            else p.RoundedRect(60, 0, 130, 60, 26, Bear).RoundedRect(170, 0, 240, 60, 26, Bear);
        });
        add("body", body, new Vector2(0, sleep ? -1.0f : sit ? -0.8f : -0.55f), 0, null);
        // The head carries ears, face and, in sleep, the zzz. It lies to the left when sleeping
        // and sits 0.3 units lower when seated than when standing.
        var head = group("head", new Vector2(sleep ? -1.0f : 0, sleep ? -0.55f : sit ? 0.65f : 0.95f), null);
        var ears = group("ears", Vector2.Zero, head);
        var ear = Tex(100, 100, "BearEar", p => p.Disc(50, 50, 46, Bear).Disc(50, 50, 26, BearLight));
        // Offset 1 keeps the ears behind the face at 2, which hides their lower edges.
        add("earL", ear, new Vector2(-0.62f, 0.62f), 1, ears);
        add("earR", ear, new Vector2(0.62f, 0.62f), 1, ears);
        add("face", Tex(240, 220, "BearHead", p => p.Ellipse(120, 110, 116, 106, Bear).Ellipse(120, 70, 58, 44, BearLight).Ellipse(120, 92, 20, 14, Ink)), Vector2.Zero, 2, head);
        if (!sleep)
        {
            var arm = Tex(90, 160, "BearArm", p => p.Ellipse(45, 80, 40, 76, Bear));
            var arms = group("arms", new Vector2(0, sit ? -0.6f : -0.3f), null);
            add("armL", arm, new Vector2(-1.15f, 0), 3, arms);
            add("armR", arm, new Vector2(1.15f, 0), 3, arms);
            var comb = add("heldComb", Tex(140, 140, "BearComb", p => { Hex(p, 70, 70, 60, Color.Hex("#D98A14")); Hex(p, 70, 70, 50, HoneyLight); }), new Vector2(0.9f, 0.1f), 4, arms);
            comb.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
            // The comb starts hidden and is taken off the list that Add put it on, so poseSprites
            // does not include it. Code that shows it has to find it separately, by its name for
            // example.
            comb.Enabled = false;
            sprites.Remove(comb);
        }
        else
        {
            add("zzz", Tex(160, 120, "Zzz", p =>
            {
                // One closed outline of eight points: the top bar, the diagonal and the bottom
                // bar, then back along the other side.
                p.Polygon(new[] { new Vector2(10, 100), new Vector2(70, 100), new Vector2(20, 20), new Vector2(70, 20), new Vector2(70, 8), new Vector2(6, 8), new Vector2(56, 88), new Vector2(10, 88) }, Color.Hex("#6A7FDB"));
            }), new Vector2(0.75f, 1.15f), 3, head);
        }
        // The mouth offset is scaled with the face: 0.22 - 0.68 * 0.8 = -0.324 from the head's
        // centre, which brings it down to the pale muzzle. The default of -0.22 would give 0.044,
        // above the nose.
        Face(poseComp, head, new Vector2(0, 0.22f), 0.8f, order + 3, sprites, Cheek, startClosed: sleep, mouthY: -0.68f);
    }

    /// <summary>
    /// Strings discs along a circle every 4 degrees, so thickness is a radius and the line is twice
    /// as wide. The smile's 200 to 340 degrees is the lower part of the circle. Draws nothing when
    /// fromDeg is above toDeg, and a large radius with thin discs would show gaps.
    /// </summary>
    private static void Arc(Painter p, float cx, float cy, float r, float fromDeg, float toDeg, float thickness, Color c)
    {
        for (float a = fromDeg; a <= toDeg; a += 4)
        {
            float rad = a * MathF.PI / 180f;
            p.Disc(cx + r * MathF.Cos(rad), cy + r * MathF.Sin(rad), thickness, c);
        }
    }

    /// <summary>
    /// Fourteen points in 13 equal steps from 180 to 360 degrees trace the lower half, and the
    /// polygon closes with a straight top edge at cy. The depth is 0.8 of the radius: 46 gives
    /// 36.8.
    /// </summary>
    private static void HalfDisc(Painter p, float cx, float cy, float r, Color c)
    {
        var pts = new Vector2[14];
        for (int i = 0; i < 14; i++)
        {
            float a = MathF.PI + i * MathF.PI / 13;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * 0.8f * MathF.Sin(a));
        }
        p.Polygon(pts, c);
    }

    /// <summary>
    /// The radius runs from centre to corner, and the first corner points right, so top and bottom
    /// are flat. Radius 64 is 128 wide and about 111 high.
    /// </summary>
    private static void Hex(Painter p, float cx, float cy, float r, Color c)
    {
        var pts = new Vector2[6];
        for (int i = 0; i < 6; i++) pts[i] = new Vector2(cx + r * MathF.Cos(i * MathF.PI / 3), cy + r * MathF.Sin(i * MathF.PI / 3));
        p.Polygon(pts, c);
    }

    /// <summary>
    /// A face: eyes with open, half and closed frames, a mouth with a smile (its default), a half-open, an open and a
    /// grinning frame, and three expressions: 0 "talk" (open mouth), 1 "happy" (grin and a blink), 2 "sleepy" (eyes close).
    /// </summary>
    private static void Face(ActorPoses pose, Transform parent, Vector2 at, float size, int order, List<SpriteRenderer> sprites, Color cheek, bool startClosed = false, float mouthY = -0.22f)
    {
        // All features hang under one scaled node, so their offsets are multiplied by size: on the
        // sun, eyes at 0.22 land at 0.05 + 0.22 * 0.9 = 0.248.
        var face = new GameObject("faceParts");
        face.Transform.SetParent(parent, false);
        face.Transform.LocalPosition = new Vector3(at, 0);
        face.Transform.LocalScale = new Vector3(size, size, 1);
        // Unlike Add, this does not record the renderer; cheeks and frames are put on the list
        // separately below.
        SpriteRenderer F(string name, Texture2D t, Vector2 p, int o)
        {
            var sr = Part(face.Transform, name, t, p, order + o);
            return sr;
        }
        var cheeks = F("cheeks", Tex(220, 60, "Cheeks", p => p.Ellipse(30, 30, 26, 16, cheek.WithAlpha(0.6f)).Ellipse(190, 30, 26, 16, cheek.WithAlpha(0.6f))), new Vector2(0, -0.12f), 0);
        sprites.Add(cheeks);
        // Paints both eyes into one texture, so they open and close together. At 1 the eye's half
        // height is 32, at 0.5 it is 16 with a smaller highlight, and at 0.2 or less it becomes a
        // flat lid line.
        Texture2D EyePair(string name, float open) => Tex(200, 80, name, p =>
        {
            foreach (var cx in new[] { 40f, 160f })
            {
                if (open > 0.2f)
                {
                    p.Ellipse(cx, 40, 26, 32 * open, Ink);
                    p.Disc(cx + 8, 40 + 12 * open, 8 * open, White);
                }
                else p.RoundedRect(cx - 26, 30, cx + 26, 40, 5, Ink);
            }
        });
        var eyesOpen = F("eyesOpen", EyePair("EyesOpen", 1f), new Vector2(0, 0.22f), 1);
        var eyesHalf = F("eyesHalf", EyePair("EyesHalf", 0.5f), new Vector2(0, 0.22f), 1);
        var eyesClosed = F("eyesClosed", EyePair("EyesClosed", 0f), new Vector2(0, 0.22f), 1);
        // The frames share one texture size and position, so swapping them keeps the mouth in
        // place.
        Texture2D MouthTex(string name, int kind) => Tex(120, 80, name, p =>
        {
            switch (kind)
            {
                case 0: // smile
                    Arc(p, 60, 62, 38, 200, 340, 7, Ink); break;
                case 1: // half open
                    p.Ellipse(60, 40, 26, 16, Ink); break;
                case 2: // open, talking
                    p.Ellipse(60, 40, 28, 30, Ink).Ellipse(60, 24, 16, 10, Cheek); break;
                default: // grin
                    HalfDisc(p, 60, 62, 46, Ink); p.Ellipse(60, 30, 22, 9, Cheek); break;
            }
        });
        var smile = F("mouthSmile", MouthTex("MouthSmile", 0), new Vector2(0, mouthY), 1);
        var half = F("mouthHalf", MouthTex("MouthHalf", 1), new Vector2(0, mouthY), 1);
        var open = F("mouthOpen", MouthTex("MouthOpen", 2), new Vector2(0, mouthY), 1);
        var grin = F("mouthGrin", MouthTex("MouthGrin", 3), new Vector2(0, mouthY), 1);
        // Leaves open eyes and smile as the starting look. The hidden frames still go on the list,
        // so being in poseSprites does not mean being visible.
        foreach (var s in new[] { eyesHalf, eyesClosed, half, open, grin }) s.Enabled = false;
        foreach (var s in new[] { eyesOpen, eyesHalf, eyesClosed, smile, half, open, grin }) sprites.Add(s);
        if (startClosed)
        {
            // A sleeping face: the closed frame stands alone and does not blink.
            eyesOpen.Enabled = false;
            eyesClosed.Enabled = true;
        }
        else
        {
            // Only a waking face gets its eye frames; the mouth and expressions below are set up
            // for both.
            pose.eyes.openFrame = eyesOpen;
            pose.eyes.transitionFrames = new[] { eyesHalf };
            pose.eyes.closedFrame = eyesClosed;
            pose.eyes.blinkInterval = 3.5f;
        }
        pose.mouth.defaultFrame = smile;
        pose.mouth.transitionFrames = new[] { half };
        pose.mouth.changeSpeed = 0.24f;
        // The order matters: mouthExpression in the profiles below is an index into this array, 0
        // for the open mouth and 1 for the grin.
        pose.mouth.expressionFrames = new[]
        {
            new Mouth.MouthExpressionProfile { expression = "talk", expressionSprite = open },
            new Mouth.MouthExpressionProfile { expression = "grin", expressionSprite = grin },
        };
        // Keep this order, as expressions are numbered by position. "sleepy" has mouth index -1,
        // which matches no frame above.
        pose.expressionProfiles = new[]
        {
            new ActorPoses.ExpressionProfile { expression = "talk", eyeResponse = ActorPoses.ExpressionProfile.EyeAction.Nothing, mouthExpression = 0 },
            new ActorPoses.ExpressionProfile { expression = "happy", eyeResponse = ActorPoses.ExpressionProfile.EyeAction.Blink, mouthExpression = 1 },
            new ActorPoses.ExpressionProfile { expression = "sleepy", eyeResponse = ActorPoses.ExpressionProfile.EyeAction.Close, mouthExpression = -1 },
        };
    }
}
