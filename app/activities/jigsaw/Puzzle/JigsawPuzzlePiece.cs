using System.Drawing;
using Wumblet.Engine;

namespace Velk.Jigsaw
{
    /// <summary>
    /// The carrier of one cut piece: its grid cell (column from the left, row from the bottom), its edge set and the
    /// child <see cref="PieceObject"/> that holds the masked quad. Carriers only live while the cutting runs; the
    /// piece objects move on into the play pieces.
    /// </summary>
    public sealed class JigsawPuzzlePiece : Behaviour
    {
        public JigsawEdge EdgeSetup = new();
        public GameObject? PieceObject;
        public Point Coord;
        private Renderer? pieceRenderer;

        public Renderer? PieceRenderer => pieceRenderer.Exists() ? pieceRenderer : pieceRenderer = PieceObject?.GetComponentInChildren<Renderer>(includeInactive: true);
        public Transform CarrierTransform => Transform;
        public Transform? PieceTransform => PieceObject?.Transform;

        /// <summary>Whether this carrier would answer a drop at its place; the play pieces do the snapping.</summary>
        public bool CheckPiecePosition() => false;
    }
}
