using System.Collections;
using System.Drawing;
using System.Numerics;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Messaging;
using Wumblet.App.Activities.Jigsaw;
using Wumblet.Engine;
using Color = Wumblet.Engine.Color;

namespace Velk.Jigsaw
{
    /// <summary>
    /// Cuts the picture into pieces: one quad of 3 × 3 cells per piece, centred on its cell, whose texture coordinates
    /// select that window of the picture and whose four edge masks cut its outline (straight at the border, a tab on one
    /// side of every inner edge and the matching blank on the other, the variants taken in turn). Then hands the pieces
    /// to the puzzle controller; plays the confetti when the picture is whole.
    /// </summary>
    public sealed class JigsawPieceManager : Behaviour
    {
        public const string InteractablePieceLayer = "InteractablePieces";
        public static readonly Vector3 PieceLocalOffSetOnUp = new(0.01f, -0.01f, 0f);

        public Shader? JigsawShader;
        public Color shadowColor = new(0.16f, 0.1f, 0.3f, 0.55f);
        public float pieceScale = 3.0f;
        public ParticleSystem? Confettis;
        public Texture2D[] connectorMasks = Array.Empty<Texture2D>();
        public Texture2D[] invertedConnectorMasks = Array.Empty<Texture2D>();
        public Texture2D? edgeMask;
        public float lenMaxThreshold = 1.7f, lenMinThreshold = 0.45f;
        public int rows;
        public int cols;
        public List<JigsawPuzzlePiece> pieces = new();
        public Renderer?[,] interactableRenderers = new Renderer?[0, 0];
        public JigsawAudioHandler? JigsawAudioHandler;
        public AudioSourceAsset? audioSourceAsset;
        public int confettiCount;
        public int lastConfettiSound = -1;
        public int lastRandomPlacement = -1;
        public float confettiEmissionWaitingTime = 1.0f;

        /// <summary>Spout sounds played by the celebration so far (for its checks).</summary>
        public int ConfettiBursts { get; private set; }

        protected override void Awake()
        {
            JigsawAudioHandler ??= GetComponent<JigsawAudioHandler>();
            audioSourceAsset ??= GetComponentInChildren<AudioSourceAsset>();
            if (connectorMasks.Length == 0)
            {
                var masks = JigsawRunState.Of(this).Masks;
                connectorMasks = masks.Connectors;
                invertedConnectorMasks = masks.Inverted;
                edgeMask ??= masks.Straight;
            }
            JigsawShader ??= Shader.Find("Unlit/JigsawPiece");
        }

        public void BuildPieces(JigsawPuzzleSetting puzzleSetting, string template)
        {
            int across = puzzleSetting.rows, down = puzzleSetting.cols;
            rows = across;
            cols = down;
            pieces = new List<JigsawPuzzlePiece>();
            interactableRenderers = new Renderer?[across, down];
            var material = new Material(JigsawShader!) { Name = "JigsawPieces", MainTexture = puzzleSetting.ImageTexture };
            material.SetColor("_ShadowColor", shadowColor);
            for (int d = 0; d < down; d++)
                for (int a = 0; a < across; a++)
                {
                    var piece = HandlePieceProperties(template, "Interactable Piece" + " X: " + a + " Y: " + d, material, a, d, 1f / across, 1f / down, Vector2.Zero);
                    HandlePieceSelfCorrectingMask(piece);
                }
            var puzzle = GetComponent<PuzzleController>() ?? PuzzleController.InstanceFor(this);
            if (puzzle is null)
            {
                Log.Error("JigsawPieceManager - no puzzle controller to hand the pieces to");
                return;
            }
            puzzle.Rows = down;
            puzzle.Columns = across;
            puzzle.AdjustCamera();
            var objects = new List<GameObject>(pieces.Count);
            foreach (var p in pieces) objects.Add(p.PieceObject!);
            puzzle.BuildPuzzles(objects);
            foreach (var p in pieces) Destroy(p.GameObject);
        }

        public JigsawPuzzlePiece HandlePieceProperties(string template, string name, Material material, int row, int col, float uvWidth, float uvHeight, Vector2 offset)
        {
            int a = row, d = col;
            var go = Templates.Instantiate(template, Transform);
            go.Name = name;
            go.Transform.LocalScale = new Vector3(pieceScale, pieceScale, pieceScale);
            var carrier = go.GetComponent<JigsawPuzzlePiece>()!;
            var renderer = carrier.PieceRenderer!;
            // The layer is the build's own; without it the pieces draw on the default one (by depth, nearest last).
            if (SortingLayers.Names.Contains(InteractablePieceLayer)) renderer.SortingLayerName = InteractablePieceLayer;
            renderer.SharedMaterial = material;
            var filter = renderer.GameObject.GetComponent<MeshFilter>()!;
            var mesh = filter.SharedMesh!.Copy("JigsawPiece " + a + "," + d);
            var uv = mesh.UV;
            mesh.SetUVs(1, uv);
            mesh.SetUVs(0, new[]
            {
                new Vector2((a - 1) * uvWidth, (d - 1) * uvHeight), new Vector2((a + 2) * uvWidth, (d - 1) * uvHeight),
                new Vector2((a - 1) * uvWidth, (d + 2) * uvHeight), new Vector2((a + 2) * uvWidth, (d + 2) * uvHeight),
            });
            filter.SharedMesh = mesh;
            interactableRenderers[a, d] = renderer;
            carrier.Coord = new Point(a, d);
            pieces.Add(carrier);
            return carrier;
        }

        public void HandlePieceSelfCorrectingMask(JigsawPuzzlePiece piece)
        {
            var run = JigsawRunState.Of(this);
            var random = Runtime.Random;
            int n = connectorMasks.Length;
            int a = piece.Coord.X, d = piece.Coord.Y;
            var e = piece.EdgeSetup;
            e.LeftEdgeSelfCorrectIndex = a > 0 ? -pieces[pieces.Count - 2].EdgeSetup.RightEdgeSelfCorrectIndex : 0;
            int s = random.Next(0, 2) * 2 - 1;
            e.RightEdgeSelfCorrectIndex = a < rows - 1 ? s * (run.HorizontalIndexCounter % n + 1) : 0;
            run.HorizontalIndexCounter++;
            int s2 = random.Next(0, 2) * 2 - 1;
            e.TopEdgeSelfCorrectIndex = d < cols - 1 ? s2 * (run.VerticalIndexCounter % n + 1) : 0;
            run.VerticalIndexCounter++;
            e.BottomEdgeSelfCorrectIndex = d > 0 ? -pieces[pieces.Count - 1 - rows].EdgeSetup.TopEdgeSelfCorrectIndex : 0;
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", Color.White);
            block.SetTexture("_Mask", MaskFor(e.LeftEdgeSelfCorrectIndex));
            block.SetTexture("_Mask2", MaskFor(e.RightEdgeSelfCorrectIndex));
            block.SetTexture("_Mask3", MaskFor(e.TopEdgeSelfCorrectIndex));
            block.SetTexture("_Mask4", MaskFor(e.BottomEdgeSelfCorrectIndex));
            piece.PieceRenderer!.SetPropertyBlock(block);
        }

        /// <summary>The mask of a signed index: 0 straight, k &gt; 0 connector k − 1, k &lt; 0 inverted connector −k − 1.</summary>
        public Texture2D? MaskFor(int k) => k == 0 ? edgeMask : k > 0 ? connectorMasks[k - 1] : invertedConnectorMasks[-k - 1];

        public void DoConfettis() => StartCoroutine(Celebrate());

        private IEnumerator Celebrate()
        {
            JigsawAudioHandler?.PlayGeneralSFX(JigsawAudioHandler.PuzzleCompleteKey);
            JigsawAudioHandler?.PlayConfettiAudio(JigsawAudioHandler.ConfettiCheerKey);
            var random = Runtime.Random;
            while (confettiCount <= 3)
            {
                int n;
                do n = random.Next(1, 3); while (n == lastConfettiSound);
                JigsawAudioHandler?.PlayConfettiAudio(JigsawAudioHandler.ConfettiSpoutKey + n);
                lastConfettiSound = n;
                ConfettiBursts++;
                Confettis?.Emit(25);
                confettiCount++;
                yield return new WaitForSeconds(confettiEmissionWaitingTime);
            }
        }

        /// <summary>Plays a placement sound other than the last one.</summary>
        private void PlayRandomPlacement()
        {
            int n;
            do n = Runtime.Random.Next(1, 5); while (n == lastRandomPlacement);
            JigsawAudioHandler?.PlayGeneralSFX(JigsawAudioHandler.PlacementAudioKey + n);
            lastRandomPlacement = n;
        }

        /// <summary>Starts the puzzle again with the same picture and grid size.</summary>
        public void PlayAgain()
        {
            QueueReplay();
            Runtime.Scenes.LoadScene(JigsawScenes.PuzzleScene);
        }

        /// <summary>
        /// Leaves this puzzle's picture and grid size as the only message on the "Jigsaw" channel, so that a reload of
        /// the scene (this button's or the end panel's "again") builds the same puzzle; the menu clears the channel
        /// before it queues a new choice.
        /// </summary>
        public void QueueReplay()
        {
            if (GetComponent<JigsawPuzzleController>()?.puzzleSetting is not { ImageTexture: { } picture } setting) return;
            var messaging = MessagingManager.In(this.App());
            string channel = Velk.ActivityStringConstants.JIGSAW_CHANNEL;
            messaging.ClearChannel(channel);
            messaging.QueueMessage(channel, new JigsawBroadcast(picture, setting.ImageThumbnail, new System.Drawing.Point(setting.rows, setting.cols)));
        }
    }
}
