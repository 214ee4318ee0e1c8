/*
 * Builds the letter block and the pictures it needs. Template registers Build under the block's
 * path on first use and pairs it with the menu icons, while Build assembles the mesh, physics
 * body, panel, letter face and shadows of one block. Both take their textures from Current, which
 * creates one Art per app under a lock. LetterBlock later picks a colour and a letter by moving
 * texture offsets, so the atlas layouts here must agree with its grid sizes.
 */
using System.Numerics;
using Tallowick.Core;
using Velk.Core.UI;
using Velk.ShapesColors.BuildingBlocks;
using Wumblet.App.Core.Painting;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.BuildingBlocks
{
    /// <summary>
    /// The sandbox's letter block: a rounded cube whose frame and letter take one cell of a 3 × 3 colour atlas, with a
    /// cream panel on its front and back on which the letter, a cell of the 6 × 5 letter atlas drawn from the app's bold
    /// font, is cut out of the block's colour.
    /// </summary>
    public static class LetterBlockKind
    {
        public const string Name = "LetterBlock";
        /// <summary>
        /// Half the cube's edge, so the block is 0.25 wide; mesh, collider, mass, panels and
        /// shadows all derive from it.
        /// </summary>
        public const float Half = 0.125f;
        public const int ColourCell = 16;
        public const int LetterCell = 96;

        /// <summary>The nine colours of the colour atlas, cell 0 (bottom left) to 8, row by row.</summary>
        public static readonly Color[] Colours =
        {
            Palette.BerryPink, Palette.WarmOrange, Palette.SunnyYellow,
            Palette.LeafGreen, Palette.SkyBlue, Palette.Purple,
            Palette.DeepPink, Palette.DeepGreen, Palette.DeepBlue,
        };

        public static readonly Color PanelColour = Palette.Cream;

        /// <summary>The atlases of one app, made on first use.</summary>
        public sealed class Art
        {
            public Texture2D ColourAtlas { get; } = LetterAtlas.Colours(Colours, 3, ColourCell, "LetterBlockColours", TextureWrapMode.Repeat);
            /// <summary>
            /// Starting at 'A' matches LetterBlock.SetLetter, where 'A' and 'a' give index 0 and
            /// 'C' gives 2.
            /// </summary>
            public Texture2D LetterMask { get; } = LetterAtlas.Letters(Font.Default.Face(bold: true), 'A', LetterCell, "LetterBlockLetters");
            public Texture2D Panel { get; } = PanelTexture();
            public Sprite[] MenuSprites { get; } = MakeMenuSprites();
        }

        private static readonly AppSlot<Art?> ArtSlot = new((Art?)null);
        private static readonly object Gate = new();

        /// <summary>The runtime's letter-block art, made on first use.</summary>
        public static Art Current => ArtOfThisRuntime();

        private static Art ArtOfThisRuntime()
        {
            // The lock keeps two threads from both finding the slot empty and each building a set
            // of textures.
            lock (Gate) return ArtSlot.Value ??= new Art();
        }

        /// <summary>The letter block's template, registered on first use.</summary>
        public static BlockTemplate Template()
        {
            var path = BlockKinds.Prefix + Name;
            // The lookup keeps later calls from registering the path again; each call still
            // returns a new BlockTemplate round the same template.
            if (!Wumblet.Engine.Templates.TryGet(path, out var template))
            {
                template = new Template(path, Build);
                Wumblet.Engine.Templates.Register(template);
            }
            return new BlockTemplate(template, Current.MenuSprites, 0);
        }

        public static GameObject Build()
        {
            var art = Current;
            var go = new GameObject(Name);
            // The object stays inactive until its colliders, renderers and grid sizes are set, so
            // a half-built block never goes live.
            go.SetActive(false);
            var half = new Vector3(Half);
            go.AddComponent<MeshFilter>().SharedMesh = BlockMesh.RoundedBox(Name, half, 0.035f, 6);
            var frame = go.AddComponent<MeshRenderer>();
            frame.SharedMaterial = new Material(Shader.Find("Standard")!) { Name = "LetterBlockFrame", MainTexture = art.ColourAtlas };
            var body = go.AddComponent<Rigidbody>();
            // Mass follows volume: 8 * Half³ is the cube's volume, 0.015625 at a Half of 0.125,
            // which gives 0.3. Doubling Half would give 2.4.
            body.Mass = 0.3f * 8f * Half * Half * Half / 0.015625f;
            body.SleepThreshold = 0.05f;
            body.AngularDrag = 0.2f;
            var box = go.AddComponent<BoxCollider>();
            // The collider takes full edge lengths, hence twice the half extents.
            box.Size = half * 2f;

            // The panel lies 0.002 beyond the cube's surface and the letter 0.004, so the layers
            // do not share a depth and flicker; the sorting orders put the letter over the panel.
            var panel = Child(go.Transform, "Panel", BlockMesh.FrontAndBack("LetterPanel", Half * 1.72f, Half + 0.002f),
                new Material(Shader.Find("Unlit/Transparent")!) { Name = "LetterPanel", MainTexture = art.Panel });
            panel.SortingOrder = 1;
            var face = Child(go.Transform, "Face", BlockMesh.FrontAndBack("LetterFace", Half * 1.6f, Half + 0.004f),
                new Material(Shader.Find("Unlit/MaskedTexture")!) { Name = "LetterFace", MainTexture = art.ColourAtlas });
            // The name must stay "_Mask", because SetLetter moves the scale and offset of that
            // property to show one letter.
            face.Material.SetTexture("_Mask", art.LetterMask);
            face.SortingOrder = 2;

            var block = go.AddComponent<LetterBlock>();
            block.colliders = new Collider[] { box };
            block.faceRenderer = face;
            block.frameRenderer = frame;
            // The grid comes from the atlas itself, so SetLetter divides by the real number of
            // cells. The colour grid keeps LetterBlock's default of 3 by 3, which fits the nine
            // colours.
            block.letterMaskGridColumns = LetterAtlas.LetterColumns;
            block.letterMaskGridRows = LetterAtlas.LetterRows;
            BlockKinds.AddShadows(go.Transform, half);
            go.SetActive(true);
            return go;
        }

        private static MeshRenderer Child(Transform parent, string name, Mesh mesh, Material material)
        {
            var go = new GameObject(name);
            // Passing false keeps the child's local transform, so its mesh is centred on the block
            // wherever the parent stands.
            go.Transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = material;
            return r;
        }

        private static Texture2D PanelTexture()
        {
            const int n = 64;
            var tex = new Texture2D(n, n) { Name = "LetterPanel", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
            var px = new Color[n * n];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float a = RoundedSquare(x + 0.5f, y + 0.5f, n, 2f, 12f);
                    // Only alpha varies; the cream fills the transparent pixels too, so filtering
                    // at the edge blends in no other colour.
                    px[y * n + x] = PanelColour with { A = a };
                }
            tex.SetPixels(px);
            tex.Apply();
            return tex;
        }

        /// <summary>Coverage of a pixel by a square of side <paramref name="size"/> inset by <paramref name="inset"/> with corners of radius <paramref name="r"/>.</summary>
        private static float RoundedSquare(float x, float y, float size, float inset, float r)
        {
            float half = size / 2f;
            // Measures how far the point lies beyond the core left after taking off inset and
            // radius. For the panel the core reaches 32 - 2 - 12 = 18 from the centre.
            float qx = MathF.Abs(x - half) - (half - inset - r), qy = MathF.Abs(y - half) - (half - inset - r);
            // Signed distance to the rounded outline, negative inside. At (5.5, 5.5) on the panel
            // both q are 8.5, so d is about 12.02 - 12 = 0.02 and the coverage about 0.48, a soft
            // corner pixel.
            float d = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
            return Math.Clamp(0.5f - d, 0f, 1f);
        }

        /// <summary>One menu icon per colour: the block's coloured frame round its cream panel (the menu writes the letter on it).</summary>
        private static Sprite[] MakeMenuSprites()
        {
            const int n = 100;
            var sprites = new Sprite[Colours.Length];
            // Sprites keep the order of Colours, so icon 4 shows the colour of atlas cell 4.
            for (int c = 0; c < Colours.Length; c++)
            {
                var tex = new Texture2D(n, n) { Name = "LetterIcon" + c, FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
                var px = new Color[n * n];
                for (int y = 0; y < n; y++)
                    for (int x = 0; x < n; x++)
                    {
                        float outer = RoundedSquare(x + 0.5f, y + 0.5f, n, 4f, 16f);
                        float inner = RoundedSquare(x + 0.5f, y + 0.5f, n, 15f, 10f);
                        // Brightens the frame from 0.86 at row 0 to 1.08 at row 99; the Min calls
                        // below cap each channel at 1.
                        float shade = 0.86f + 0.22f * y / (n - 1f);
                        var frame = new Color(MathF.Min(1f, Colours[c].R * shade), MathF.Min(1f, Colours[c].G * shade), MathF.Min(1f, Colours[c].B * shade), 1f);
                        var col = Color.Lerp(frame, PanelColour, inner);
                        // The outer shape replaces the blended alpha, so it alone cuts the icon's
                        // silhouette.
                        px[y * n + x] = col with { A = outer };
                    }
                tex.SetPixels(px);
                tex.Apply();
                sprites[c] = Sprite.Create(tex);
            }
            return sprites;
        }
    }
}
