/*
 * Assembles the coding game's scene objects in code, from meshes, materials and sounds made at run
 * time. The builders for the board, obstacles, walker, prizes and camera rig share one pattern:
 * create an inactive root, add the parts, hand the components their references, then activate the
 * root and return it or its main component. BuildBoard turns a BoardLayout into linked tiles in
 * two passes, tiles first and links second. AddTrapdoor serves both the board and the trapdoor
 * prize, and BuildWalker wraps BuildChick. Nothing is cached here, so each call makes new objects
 * and materials.
 */
using Wumblet.App.Shell;
using Wumblet.App.Rewards;
using System.Numerics;
using Velk.Coding.Activity;
using Velk.Coding.Activity.Character;
using Velk.Core.Behaviours;
using Velk.Core.UI;
using Wumblet.App.Character;
using Velk_Coding.Scripts.Activity.Character;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using ItemType = Velk.Core.Inventory.InventoryDescriptor.ItemType;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Coding
{
    /// <summary>
    /// The coding game's 3D pieces, built from lit procedural meshes: grass tiles with buttons and trapdoors, obstacle
    /// blocks, the wind-up walker, the prizes and the camera rig.
    /// </summary>
    public static class CodingModels
    {
        public static readonly Color Soil = Color.Hex("#B98A57");
        /// <summary>
        /// Given to the grass face of a board tile and of the trapdoor prize alike, so both can be
        /// found under the same name.
        /// </summary>
        public const string GrassName = "Shape_Grass_Square_Big";

        /// <summary>
        /// Makes a new material on each call, so recolouring one piece leaves the others alone;
        /// callers that want to share one keep the result. Without a tint the colour is white,
        /// which leaves the texture's own colours unchanged.
        /// </summary>
        private static Material Lit(Texture2D? texture = null, Color? tint = null) =>
            new(Shader.Find("Standard")!) { Name = "CodingLit", MainTexture = texture, Color = tint ?? Color.White };

        /// <summary>A grass texture: soft noise of greens with small blades; "Grass_1" is the lighter of the two.</summary>
        public static Texture2D GrassTexture(int variant)
        {
            const int size = 64;
            // The seed depends on the variant alone, so a variant gets the same noise and blades
            // each time it is drawn.
            var rnd = new System.Random(17 + variant);
            var baseColor = variant == 1 ? Color.Hex("#93D96B") : Color.Hex("#7CCB58");
            var tex = new Texture2D(size, size) { Name = "Grass_" + variant };
            var px = new Color32[size * size];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    // Shifts the brightness by -0.04 to 0.04. Blue takes half of that shift below,
                    // so the noise varies the green more than it greys it.
                    float n = (float)rnd.NextDouble() * 0.08f - 0.04f;
                    // Darkens a border three pixels wide, which outlines each tile: x = 2 is still
                    // border, x = 3 is not.
                    float edge = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y)) < 3 ? -0.06f : 0f;
                    px[y * size + x] = new Color(Math.Clamp(baseColor.R + n + edge, 0, 1), Math.Clamp(baseColor.G + n + edge, 0, 1), Math.Clamp(baseColor.B + n * 0.5f + edge, 0, 1));
                }
            for (int i = 0; i < 40; i++)
            {
                // The ranges keep a blade off the dark border and inside the array: y is at most
                // 57, so its three pixels end at row 59 of 63.
                int x = rnd.Next(4, size - 4), y = rnd.Next(4, size - 6);
                for (int k = 0; k < 3; k++) px[(y + k) * size + x] = Color.Hex(variant == 1 ? "#6FBF4A" : "#5DAE3E");
            }
            tex.SetPixels32(px);
            tex.Apply();
            return tex;
        }

        // ---- board ----

        /// <summary>Builds a board from its layout: tiles linked to their grid neighbours, buttons, trapdoor pairs, blocks and tips.</summary>
        public static GameObject BuildBoard(BoardLayout layout)
        {
            var root = new GameObject("Board");
            // The board stays inactive while it is put together and is switched on as the last
            // step, so its components do not come to life with references still unset.
            root.SetActive(false);
            var board = root.AddComponent<Board>();
            var grass1 = Lit(GrassTexture(1));
            var grass2 = Lit(GrassTexture(2));
            // Collects the earth under all the tiles into one mesh, built once after the loop,
            // instead of one object per tile.
            var soil = new MeshKit();
            // Tiles by (row, column). Gaps have no entry, and the linking and block steps below
            // rely on that to tell a gap from a tile.
            var cells = new Dictionary<(int, int), Tile>();
            // Trapdoors by their letter. A repeated letter would replace the earlier door;
            // BoardLayout.Problem rejects a board with such a repeat.
            var doors = new Dictionary<char, TeleportAction>();
            var origins = new List<Tile>();
            for (int r = 0; r < layout.RowCount; r++)
                for (int c = 0; c < layout.ColumnCount; c++)
                {
                    // The loop runs to the longest row's width, and At answers '-' past the end of
                    // a shorter row, so ragged rows just leave gaps.
                    char ch = layout.At(r, c);
                    if (!BoardLayout.IsTile(ch)) continue;
                    var go = new GameObject($"Tile_{r}_{c}");
                    go.Transform.SetParent(root.Transform, false);
                    // The board is centred on its root: with 3 rows and 4 columns, cell (0, 0)
                    // lands at x = -1.5 × 1.15 = -1.725 and z = 1 × 1.15 = 1.15.
                    go.Transform.LocalPosition = layout.CellPosition(r, c);
                    var face = new GameObject(GrassName);
                    face.Transform.SetParent(go.Transform, false);
                    // Half the cube's height down, so the grass surface lies at y = 0, the level
                    // that buttons, doors and the goal ring are measured from. The cube is 1.04
                    // wide on a spacing of 1.15, which leaves a gap of 0.11 between tiles. The
                    // collider below repeats these numbers and has to change with them.
                    face.Transform.LocalPosition = new Vector3(0f, -0.12f, 0f);
                    face.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube(new Vector3(1.04f, 0.24f, 1.04f));
                    face.AddComponent<MeshRenderer>().SharedMaterial = (r + c) % 2 == 0 ? grass1 : grass2;
                    var col = go.AddComponent<BoxCollider>();
                    col.Center = new Vector3(0f, -0.12f, 0f);
                    col.Size = new Vector3(1.04f, 0.24f, 1.04f);
                    // The soil mesh hangs from the board's root and not from the tile, so the
                    // tile's position has to be added to the offset.
                    soil.Ellipsoid(go.Transform.LocalPosition + new Vector3(0f, -0.32f, 0f), new Vector3(0.62f, 0.2f, 0.62f), Soil, null, 12, 6);
                    // Stays null for plain grass, start and destination tiles.
                    TileAction? action = null;
                    if (ch == 'B') action = AddButton(go);
                    else if (ch is 'T' or 't' or 'V' or 'v')
                    {
                        var door = AddTrapdoor(go);
                        action = door;
                        doors[ch] = door;
                    }
                    if (ch == 'D') AddGoalRing(go);
                    var tile = go.AddComponent<Tile>();
                    tile._tileAction = action;
                    // A button or trapdoor tile already carries an audio source of its own, so the
                    // chime's source is handed over through the field.
                    var src = go.AddComponent<AudioSource>();
                    src.Clip = CodingSounds.Chime();
                    src.Volume = 0.4f;
                    tile._tileSoundEffect = src;
                    cells[(r, c)] = tile;
                    // Start candidates are gathered in reading order, row by row from the far
                    // left. The destination is a single field, so the last 'D' would win;
                    // BoardLayout.Problem demands exactly one.
                    if (ch == 'O') origins.Add(tile);
                    if (ch == 'D') board._destinyTile = tile;
                }
            // Linking needs a second pass, because the tiles to the right and below do not exist
            // yet while a tile is being made.
            foreach (var ((r, c), tile) in cells)
            {
                // Row 0 is the farthest, so up is the row before. GetValueOrDefault gives null at
                // an edge or a gap, which leaves that direction without a neighbour; links do not
                // jump over a gap.
                tile._up = cells.GetValueOrDefault((r - 1, c));
                tile._down = cells.GetValueOrDefault((r + 1, c));
                tile._left = cells.GetValueOrDefault((r, c - 1));
                tile._right = cells.GetValueOrDefault((r, c + 1));
            }
            // Both ends are linked to each other, so a pair works in either direction. When one
            // end is missing, the other keeps no destination.
            foreach (var (a, b) in BoardLayout.TrapdoorPairs)
                if (doors.TryGetValue(a, out var da) && doors.TryGetValue(b, out var db))
                {
                    da._destinationTile = db;
                    db._destinationTile = da;
                }
            soil.BuildObject("Soil", root.Transform, MeshKit.LitWhite);
            board._originTiles = origins.ToArray();
            board.CommandSize = layout.CommandSize;
            board._tips = layout.Tips.Select(d => (Sprite?)CodingArt.Tip(d)).ToArray();
            board._blockedTileMaterial = Lit(null, Color.Hex("#C9B48A"));
            // Cells without a tile are left out, and a button cell that is missing or is no button
            // tile gives null, so a badly authored block does not throw here. On a 3 × 3 board,
            // tiles [0,1] and [9,9] keep just the first, provided it is not a gap.
            // BoardLayout.Problem is what reports such mistakes.
            board._blockedTiles = layout.Blocks.Select(bl => new Block
            {
                Tiles = bl.Tiles.Where(t => t.Length == 2 && cells.ContainsKey((t[0], t[1]))).Select(t => cells[(t[0], t[1])]).ToArray(),
                ButtonTile = bl.Button is { Length: 2 } bt && cells.TryGetValue((bt[0], bt[1]), out var btile) ? btile.GetComponent<UnlockButtonAction>() : null,
                BlockPrefabs = bl.Obstacles,
                ShouldSpawnAllTiles = bl.ShouldSpawnAllTiles,
            }).ToArray();
            // Added once the trapdoors exist. Its four colour options are separate materials, from
            // which the doors' looks can be picked in place of the purple that AddTrapdoor gives
            // them.
            var colours = root.AddComponent<TrapdoorColourManager>();
            colours.randomiseTexture = layout.RandomiseTrapdoors;
            colours.textureOptions = new[] { Palette.BerryPink, Palette.Purple, Palette.SkyBlue, Palette.WarmOrange }.Select(c => Lit(null, c)).ToArray();
            root.SetActive(true);
            return root;
        }

        /// <summary>
        /// Marks the destination with ten beads, 36 degrees apart on a circle of radius 0.4. The
        /// even count lets yellow and white alternate all the way round: bead 0 is yellow at x =
        /// 0.4, bead 5 white at x = -0.4. It is decoration without a collider; the board knows its
        /// goal through _destinyTile.
        /// </summary>
        private static void AddGoalRing(GameObject tile)
        {
            var kit = new MeshKit();
            for (int i = 0; i < 10; i++)
            {
                float a = i * MathF.Tau / 10f;
                kit.Sphere(new Vector3(MathF.Cos(a) * 0.4f, 0.03f, MathF.Sin(a) * 0.4f), 0.07f, i % 2 == 0 ? Palette.SunnyYellow : Palette.White, 8, 5);
            }
            kit.BuildObject("Goal", tile.Transform, MeshKit.LitWhite);
        }

        /// <summary>
        /// Builds a fixed white base and a pink button as separate objects, so the action can move
        /// the button through _buttonTransform while the base stays. Expects a tile whose surface
        /// is at y = 0 and adds the action and its sound to the tile itself.
        /// </summary>
        private static UnlockButtonAction AddButton(GameObject tile)
        {
            var baseKit = new MeshKit().Tube(new Vector3(0f, 0f, 0f), new Vector3(0f, 0.06f, 0f), 0.34f, 0.34f, Palette.White, 20);
            baseKit.BuildObject("ButtonBase", tile.Transform, MeshKit.LitWhite);
            var button = new GameObject("Button");
            button.Transform.SetParent(tile.Transform, false);
            // The button starts at 0.04, inside the base that ends at 0.06, so no slit shows
            // between them. The flat ellipsoid rounds off the top, with the same 0.24 radius as
            // the tube's upper end.
            button.AddComponent<MeshFilter>().SharedMesh = new MeshKit().Tube(new Vector3(0f, 0.04f, 0f), new Vector3(0f, 0.16f, 0f), 0.26f, 0.24f, Palette.White, 20)
                .Ellipsoid(new Vector3(0f, 0.16f, 0f), new Vector3(0.24f, 0.05f, 0.24f), Palette.White, null, 20, 6).Build("Button");
            button.AddComponent<MeshRenderer>().SharedMaterial = Lit(null, Palette.BerryPink);
            var action = tile.AddComponent<UnlockButtonAction>();
            action._buttonTransform = button.Transform;
            var src = tile.AddComponent<AudioSource>();
            src.Clip = CodingSounds.Button();
            action._buttonSoundEffect = src;
            return action;
        }

        /// <summary>
        /// Builds the hole, two hinged doors and the teleport action on a tile. The action comes
        /// back without a destination: BuildBoard links it to its twin, and the trapdoor prize
        /// switches it off.
        /// </summary>
        private static TeleportAction AddTrapdoor(GameObject tile)
        {
            // Slightly above the grass at y = 0, so the two surfaces do not flicker through each
            // other, and under the tops of the closed doors.
            new MeshKit().Disc(new Vector3(0f, 0.012f, 0f), Vec3.Up, 0.4f, Palette.Ink, 24).BuildObject("Hole", tile.Transform, MeshKit.LitWhite);
            var rig = tile.AddComponent<TrapdoorRig>();
            var doorMaterial = Lit(null, Palette.Purple);
            // Makes one door, with side -1 for left and 1 for right. The hinge sits on the hole's
            // outer edge and the leaf is shifted back towards the middle, so turning the hinge
            // swings the leaf about that edge. For the left door the leaf's centre is -0.4 + 0.2 =
            // -0.2, and its width of 0.39 covers -0.395 to -0.005, which leaves a 0.01 slit
            // between the doors.
            MeshRenderer Door(string name, float side)
            {
                var hinge = new GameObject(name);
                hinge.Transform.SetParent(tile.Transform, false);
                hinge.Transform.LocalPosition = new Vector3(side * 0.4f, 0.03f, 0f);
                var leaf = new GameObject(name + "Leaf");
                leaf.Transform.SetParent(hinge.Transform, false);
                leaf.Transform.LocalPosition = new Vector3(-side * 0.2f, 0f, 0f);
                leaf.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube(new Vector3(0.39f, 0.04f, 0.78f));
                var mr = leaf.AddComponent<MeshRenderer>();
                mr.SharedMaterial = doorMaterial;
                if (side < 0) rig.leftDoor = hinge.Transform; else rig.rightDoor = hinge.Transform;
                return mr;
            }
            var left = Door("DoorLeft", -1f);
            var right = Door("DoorRight", 1f);
            var painter = tile.AddComponent<TrapdoorPainter>();
            // Both doors start with one shared material; the painter holds both renderers so that
            // it can repaint them as a pair.
            painter.trapdoorDoors = new[] { left, right };
            // An empty marker 1.3 below the surface that gives the action a point down the shaft.
            var bottom = new GameObject("Bottom");
            bottom.Transform.SetParent(tile.Transform, false);
            bottom.Transform.LocalPosition = new Vector3(0f, -1.3f, 0f);
            var action = tile.AddComponent<TeleportAction>();
            action._animator = rig;
            action._bottomTransform = bottom.Transform;
            tile.AddComponent<AudioSource>().Clip = CodingSounds.Trapdoor();
            return action;
        }

        /// <summary>An obstacle block: its body sinks into the ground when the block's button is pressed.</summary>
        public static Obstacle BuildObstacle(string kind)
        {
            var root = new GameObject("Obstacle_" + kind);
            root.SetActive(false);
            var kit = new MeshKit();
            // The name picks the look, and any name without a case becomes the grey rock. That is
            // how "Rock", the default in BlockLayout, gets its shape.
            switch (kind)
            {
                case "Bush":
                    kit.Sphere(new Vector3(0f, 0.35f, 0f), 0.38f, Color.Hex("#4FB548"), 14, 9).Sphere(new Vector3(0.22f, 0.3f, 0.1f), 0.26f, Color.Hex("#5CC152"), 12, 8)
                        .Sphere(new Vector3(-0.2f, 0.28f, -0.08f), 0.25f, Color.Hex("#45A83F"), 12, 8)
                        .Sphere(new Vector3(0.1f, 0.55f, -0.15f), 0.08f, Palette.BerryPink, 8, 5).Sphere(new Vector3(-0.15f, 0.5f, 0.2f), 0.07f, Palette.BerryPink, 8, 5);
                    break;
                case "Crate":
                    // So few segments make the ellipsoid angular, which gives it the look of a
                    // box.
                    kit.Ellipsoid(new Vector3(0f, 0.34f, 0f), new Vector3(0.4f, 0.34f, 0.4f), Color.Hex("#D89A5B"), null, 6, 4)
                        .Ellipsoid(new Vector3(0f, 0.7f, 0f), new Vector3(0.3f, 0.05f, 0.3f), Color.Hex("#B87A3E"), null, 6, 3);
                    break;
                default:
                    kit.Ellipsoid(new Vector3(0f, 0.3f, 0f), new Vector3(0.42f, 0.34f, 0.38f), Color.Hex("#A7A9B7"), null, 12, 8)
                        .Ellipsoid(new Vector3(0.18f, 0.55f, 0.05f), new Vector3(0.2f, 0.16f, 0.18f), Color.Hex("#BFC1CD"), null, 10, 6)
                        .Ellipsoid(new Vector3(-0.2f, 0.2f, 0.15f), new Vector3(0.2f, 0.15f, 0.18f), Color.Hex("#9597A6"), null, 10, 6);
                    break;
            }
            var body = kit.BuildObject("Body", root.Transform, MeshKit.LitWhite);
            var obstacle = root.AddComponent<Obstacle>();
            // The body alone is handed over for moving, so the root keeps its place on the tile
            // while the body sinks.
            obstacle._moveableTransform = body.Transform;
            // One height serves all three looks. It exceeds the tallest, the crate, whose lid ends
            // at 0.7 + 0.05 = 0.75; a taller shape would need this checked again.
            obstacle._height = 1.1f;
            var src = root.AddComponent<AudioSource>();
            src.Clip = CodingSounds.Rumble();
            obstacle._onHideSoundEffect = src;
            root.SetActive(true);
            return obstacle;
        }

        // ---- walker ----

        /// <summary>The wind-up walker: a round yellow chick on orange feet with a silver key on its back, and its shadow.</summary>
        public static (WalkerRig rig, Material material, GameObject shadow) BuildChick(GameObject root)
        {
            // The rig's fields are filled in at the end of this method, so the caller should pass
            // an inactive root, as BuildWalker does. Nesting decides what moves together: the
            // spinner turns body, key and feet, the body holder moves body and key without the
            // feet, and the shadow hangs from the root, outside them all.
            var model = new GameObject("Model");
            model.Transform.SetParent(root.Transform, false);
            var rig = model.AddComponent<WalkerRig>();
            var spinner = new GameObject("Spinner");
            spinner.Transform.SetParent(model.Transform, false);
            var bodyHolder = new GameObject("BodyHolder");
            bodyHolder.Transform.SetParent(spinner.Transform, false);
            // Body, key and feet share this one transparent material, so changing its alpha fades
            // the whole chick at once. It is returned for that use. The shadow has its own
            // material and is returned as an object.
            var material = new Material(Shader.Find("Standard/Transparent")!) { Name = "WalkerMaterial", Color = Color.White };
            // The chick faces +z: eyes and beak have positive z, and the key sits at negative z on
            // its back. New parts have to keep to this for the walker to look where it goes.
            var body = new MeshKit()
                .Ellipsoid(new Vector3(0f, 0.42f, 0f), new Vector3(0.34f, 0.32f, 0.32f), Palette.SunnyYellow, null, 20, 12)
                .Ellipsoid(new Vector3(0f, 0.36f, 0.18f), new Vector3(0.22f, 0.2f, 0.16f), Color.Hex("#FFE98A"), null, 16, 10)
                .Sphere(new Vector3(-0.12f, 0.52f, 0.27f), 0.07f, Palette.White, 10, 6).Sphere(new Vector3(0.12f, 0.52f, 0.27f), 0.07f, Palette.White, 10, 6)
                .Sphere(new Vector3(-0.12f, 0.52f, 0.32f), 0.04f, Palette.Ink, 8, 5).Sphere(new Vector3(0.12f, 0.52f, 0.32f), 0.04f, Palette.Ink, 8, 5)
                .Sphere(new Vector3(-0.11f, 0.54f, 0.355f), 0.012f, Palette.White, 6, 4).Sphere(new Vector3(0.13f, 0.54f, 0.355f), 0.012f, Palette.White, 6, 4)
                .Cone(new Vector3(0f, 0.44f, 0.3f), new Vector3(0f, 0.42f, 0.42f), 0.06f, Palette.WarmOrange, 10)
                .Ellipsoid(new Vector3(-0.2f, 0.43f, 0.22f), new Vector3(0.05f, 0.03f, 0.02f), Palette.Lighter(Palette.BerryPink, 0.3f), null, 8, 4)
                .Ellipsoid(new Vector3(0.2f, 0.43f, 0.22f), new Vector3(0.05f, 0.03f, 0.02f), Palette.Lighter(Palette.BerryPink, 0.3f), null, 8, 4)
                .Ellipsoid(new Vector3(-0.33f, 0.4f, -0.02f), new Vector3(0.06f, 0.14f, 0.12f), Palette.WarmOrange, null, 10, 6)
                .Ellipsoid(new Vector3(0.33f, 0.4f, -0.02f), new Vector3(0.06f, 0.14f, 0.12f), Palette.WarmOrange, null, 10, 6)
                .Sphere(new Vector3(0f, 0.76f, 0f), 0.06f, Palette.WarmOrange, 8, 5);
            var bodyGo = body.BuildObject("Body", bodyHolder.Transform, material);
            // The key has its own pivot and its mesh is built around that pivot's origin, so it
            // can turn about its shaft without circling the body.
            var key = new GameObject("Key");
            key.Transform.SetParent(bodyHolder.Transform, false);
            key.Transform.LocalPosition = new Vector3(0f, 0.45f, -0.36f);
            new MeshKit().Tube(Vector3.Zero, new Vector3(0f, 0f, -0.12f), 0.025f, 0.025f, Color.Hex("#C9CED8"), 8)
                .Ellipsoid(new Vector3(0.08f, 0f, -0.14f), new Vector3(0.08f, 0.05f, 0.015f), Color.Hex("#DDE1EA"), null, 12, 6)
                .Ellipsoid(new Vector3(-0.08f, 0f, -0.14f), new Vector3(0.08f, 0.05f, 0.015f), Color.Hex("#DDE1EA"), null, 12, 6)
                .BuildObject("KeyMesh", key.Transform, material);
            // Makes a foot that hangs from a pivot at the hip, so turning the pivot swings it like
            // a step. The sole meets the ground: 0.12 for the pivot, less 0.09 to the foot's
            // centre, less 0.03 for its half height, is 0.
            Transform Foot(float x)
            {
                var f = new GameObject(x < 0 ? "FootLeft" : "FootRight");
                f.Transform.SetParent(spinner.Transform, false);
                f.Transform.LocalPosition = new Vector3(x, 0.12f, 0f);
                new MeshKit().Tube(Vector3.Zero, new Vector3(0f, -0.08f, 0f), 0.025f, 0.025f, Palette.DeepOrange, 6)
                    .Ellipsoid(new Vector3(0f, -0.09f, 0.05f), new Vector3(0.07f, 0.03f, 0.1f), Palette.WarmOrange, null, 10, 5)
                    .BuildObject("FootMesh", f.Transform, material);
                return f.Transform;
            }
            rig.footLeft = Foot(-0.13f);
            rig.footRight = Foot(0.13f);
            rig.body = bodyHolder.Transform;
            rig.key = key.Transform;
            rig.spinner = spinner.Transform;

            var shadow = new GameObject("Shadow");
            shadow.Transform.SetParent(root.Transform, false);
            // Raised a little above the grass, and above a trapdoor's hole at 0.012, so the flat
            // shadow does not flicker against them.
            shadow.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
            shadow.AddComponent<MeshFilter>().SharedMesh = Primitives.Plane(0.8f, 0.8f);
            shadow.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Transparent")!) { Name = "WalkerShadow", MainTexture = WumbletModel.BlobTexture(32), Color = new Color(0.1f, 0.2f, 0.1f, 0.45f) };

            return (rig, material, shadow);
        }

        /// <summary>
        /// Walker is added after the audio source and the move, confused and bump components, so
        /// these are present on the object by the time it starts. Walker and ConfusedComponent get
        /// the same rig and so drive one model. The audio source has no clip of its own; the three
        /// sounds go to the walker's fields.
        /// </summary>
        public static Walker BuildWalker()
        {
            var root = new GameObject("Walker");
            root.SetActive(false);
            var (rig, material, shadow) = BuildChick(root);
            root.AddComponent<AudioSource>();
            root.AddComponent<MoveComponent>();
            var confused = root.AddComponent<ConfusedComponent>();
            confused._animator = rig;
            root.AddComponent<BumpComponent>();
            var walker = root.AddComponent<Walker>();
            walker._animator = rig;
            walker._walkerShadow = shadow;
            walker._walkerMaterial = material;
            walker._windUpSFX = CodingSounds.WindUp();
            walker._confusedSFX = CodingSounds.Confused();
            walker._walkingSFX = CodingSounds.Walking();
            root.SetActive(true);
            return walker;
        }

        // ---- prizes ----

        public static Prize BuildPrize(PrizeKind kind)
        {
            // The "Prize" tag is set for every kind first, and the trapdoor branch takes it back.
            var root = new GameObject("Prize_" + kind) { Tag = "Prize" };
            root.SetActive(false);
            Prize prize;
            switch (kind)
            {
                case PrizeKind.Ball:
                {
                    var kit = new MeshKit();
                    kit.Sphere(Vector3.Zero, 0.3f, Palette.White, 20, 14);
                    // Three flattened ellipsoids, turned 0, 60 and 120 degrees about the vertical,
                    // form six evenly spaced coloured stripes. Their radius of 0.305 lets them
                    // stand out 0.005 from the white ball of 0.3; an equal radius would make the
                    // surfaces flicker.
                    for (int i = 0; i < 3; i++)
                        kit.Ellipsoid(Vector3.Zero, new Vector3(0.305f, 0.305f, 0.08f), Palette.Hue(i * 2), Quat.AngleAxis(i * 60f, Vec3.Up), 20, 10);
                    kit.BuildObject("Ball", root.Transform, MeshKit.LitWhite);
                    root.AddComponent<SphereCollider>().Radius = 0.3f;
                    var rb = root.AddComponent<Rigidbody>();
                    rb.Mass = 20f;
                    // While kinematic, the ball is not moved by gravity or collisions; its mass of
                    // 20 counts once this is turned off.
                    rb.IsKinematic = true;
                    var ball = root.AddComponent<BallPrize>();
                    ball._bounceSFX = CodingSounds.Bounce();
                    prize = ball;
                    break;
                }
                case PrizeKind.Cone:
                {
                    // The hat reaches 0.5 below the root, the same number as _heightAdjust further
                    // down. Its white bands are wider than the cone at their height so that they
                    // show: at y = -0.25 the cone's radius is 0.32 × 0.5 / 0.75, about 0.21, and
                    // the band's is 0.26.
                    new MeshKit().Cone(new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.25f, 0f), 0.32f, Palette.WarmOrange, 20)
                        .Ellipsoid(new Vector3(0f, -0.25f, 0f), new Vector3(0.26f, 0.05f, 0.26f), Palette.White, null, 16, 4)
                        .Ellipsoid(new Vector3(0f, 0f, 0f), new Vector3(0.15f, 0.04f, 0.15f), Palette.White, null, 16, 4)
                        .Sphere(new Vector3(0f, 0.28f, 0f), 0.07f, Palette.BerryPink, 10, 6)
                        .BuildObject("Cone", root.Transform, MeshKit.LitWhite);
                    var anchor = new GameObject("BalloonsAnchor");
                    anchor.Transform.SetParent(root.Transform, false);
                    anchor.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
                    root.AddComponent<AudioSource>();
                    var rb = root.AddComponent<Rigidbody>();
                    rb.IsKinematic = true;
                    var cone = root.AddComponent<ConePrize>();
                    cone._ballonsAnchor = anchor.Transform;
                    cone._ballonSize = 0.3f;
                    cone._heightAdjust = 0.5f;
                    cone._collectSFX = CodingSounds.Pop();
                    prize = cone;
                    break;
                }
                case PrizeKind.Duck:
                {
                    var duck = FoodModels.Create(ItemType.SpecialDuck, Vector3.Zero);
                    // Without a model the prize is still complete, with its component and trigger,
                    // but has nothing to show.
                    if (duck is not null)
                    {
                        duck.Transform.SetParent(root.Transform, false);
                        duck.Transform.LocalScale = new Vector3(1.3f);
                    }
                    prize = root.AddComponent<DuckPrize>();
                    break;
                }
                case PrizeKind.BalloonBox:
                {
                    // The two yellow ellipsoids are thin in one direction and 0.01 larger than the
                    // box in the others, so they show as crossed ribbons on its surface.
                    new MeshKit().Ellipsoid(new Vector3(0f, 0.25f, 0f), new Vector3(0.3f, 0.25f, 0.3f), Palette.SkyBlue, null, 6, 4)
                        .Ellipsoid(new Vector3(0f, 0.25f, 0f), new Vector3(0.07f, 0.26f, 0.31f), Palette.SunnyYellow, null, 6, 4)
                        .Ellipsoid(new Vector3(0f, 0.25f, 0f), new Vector3(0.31f, 0.26f, 0.07f), Palette.SunnyYellow, null, 6, 4)
                        .Sphere(new Vector3(0f, 0.52f, 0f), 0.08f, Palette.SunnyYellow, 10, 6)
                        .BuildObject("Box", root.Transform, MeshKit.LitWhite);
                    prize = root.AddComponent<BalloonBox>();
                    break;
                }
                default:
                {
                    // The trapdoor prize is a tile and not a thing to be picked up, so it loses
                    // the tag and is skipped by the trigger step below.
                    root.Tag = "Untagged";
                    var tile = new GameObject("TrapdoorTile");
                    tile.Transform.SetParent(root.Transform, false);
                    var face = new GameObject(GrassName);
                    face.Transform.SetParent(tile.Transform, false);
                    // The surface ends at -0.11 + 0.12 = 0.01, just above a board tile's 0 and
                    // below the hole's 0.012. Together with the width of 1.05 against 1.04, this
                    // lets the prize cover a board tile without flickering.
                    face.Transform.LocalPosition = new Vector3(0f, -0.11f, 0f);
                    face.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube(new Vector3(1.05f, 0.24f, 1.05f));
                    face.AddComponent<MeshRenderer>().SharedMaterial = Lit(GrassTexture(1));
                    var door = AddTrapdoor(tile);
                    // This trapdoor has no twin and so no destination; the teleport is disabled
                    // and just the rig with its doors is used.
                    door.Enabled = false;
                    tile.GetComponent<TrapdoorPainter>()?.Paint(Lit(null, Palette.SunnyYellow));
                    var t = root.AddComponent<TrapdoorPrize>();
                    t.trapdoorAnimator = tile.GetComponent<TrapdoorRig>();
                    root.AddComponent<AudioSource>().Clip = CodingSounds.LevelCompleted();
                    prize = t;
                    break;
                }
            }
            // Every kind but the trapdoor ends up with a trigger, which reports contact without
            // blocking the walker. Cone, duck and box have no collider on the root and get a
            // sphere here, while the ball's own sphere is switched to a trigger in the branch
            // below.
            if (kind != PrizeKind.Trapdoor && root.GetComponent<Collider>() is null)
            {
                var trigger = root.AddComponent<SphereCollider>();
                trigger.Radius = 0.4f;
                trigger.Center = new Vector3(0f, 0.3f, 0f);
                trigger.IsTrigger = true;
            }
            else if (root.GetComponent<Collider>() is { } c && kind != PrizeKind.Trapdoor) c.IsTrigger = true;
            root.SetActive(true);
            return prize;
        }

        // ---- camera ----

        /// <summary>Where the top view (building the program) stands and what it looks at.</summary>
        public static readonly Vector3 TopViewPosition = new(1.3f, 10.2f, -4.4f), TopViewTarget = new(1.3f, 0f, -1.4f);

        /// <summary>The camera rig: a top view for building the program and a side view for watching the run.</summary>
        public static CameraController BuildCameraRig()
        {
            var root = new GameObject("CameraRig");
            root.SetActive(false);
            var top = new GameObject("TopView").Transform;
            top.SetParent(root.Transform, false);
            // The position has to be set before LookAt, which works out the rotation from where
            // the transform stands. Position and target share x = 1.3, so the view does not turn
            // sideways; a drop of 10.2 over a depth of 3 looks down at about 74 degrees.
            top.Position = TopViewPosition;
            top.LookAt(TopViewTarget);
            var side = new GameObject("SideView").Transform;
            side.SetParent(root.Transform, false);
            // Much flatter than the top view: it drops 3.3 over a depth of 5.7, about 30 degrees,
            // so the walker is seen from the near side.
            side.Position = new Vector3(0.9f, 3.4f, -6.6f);
            side.LookAt(new Vector3(0.7f, 0.1f, -0.9f));
            var cc = root.AddComponent<CameraController>();
            cc._topViewTransform = top;
            cc._sideViewTransform = side;
            root.SetActive(true);
            return cc;
        }

        // ---- particles ----

        /// <summary>The walker's sparkles when it fades in or out.</summary>
        public static ParticleSystem Sparkles()
        {
            var go = new GameObject("WalkerParticles");
            var system = go.AddComponent<ParticleSystem>();
            var main = system.Main;
            main.Loop = false;
            // The system neither starts by itself nor loops, so whoever holds it has to play it
            // each time sparkles are wanted.
            main.PlayOnAwake = false;
            main.Duration = 1f;
            main.StartLifetime = new MinMaxCurve(0.4f, 0.9f);
            main.StartSpeed = new MinMaxCurve(1.2f, 2.8f);
            main.StartSize = new MinMaxCurve(0.08f, 0.18f);
            main.StartColor = new MinMaxGradient(Palette.SunnyYellow, Palette.White);
            // Negative gravity lets the sparkles drift upwards.
            main.GravityModifier = -0.05f;
            // In world space, sparkles already in the air stay behind when the emitter moves on.
            main.SimulationSpace = ParticleSystemSimulationSpace.World;
            // With no steady rate, the single burst of 24 at time 0 is all that one play gives
            // off.
            system.Emission.RateOverTime = 0f;
            system.Emission.SetBursts(new ParticleBurst(0f, 24));
            var shape = system.Shape;
            shape.ShapeType = ParticleSystemShapeType.Sphere;
            shape.Radius = 0.35f;
            // About the middle of the chick's body, whose centre is at 0.42, so the sparkles
            // surround it when the system is placed at the walker's feet.
            shape.Position = new Vector3(0f, 0.4f, 0f);
            return system;
        }
    }
}
