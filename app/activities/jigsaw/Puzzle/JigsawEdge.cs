using Wumblet.App.Activities.Jigsaw;

namespace Velk.Jigsaw
{
    /// <summary>
    /// The four signed mask indices of a piece: 0 a straight border edge, k &gt; 0 tab variant k, k &lt; 0 the blank of
    /// variant −k. Neighbours hold opposite indices on their shared edge. The two counters run for the whole app run
    /// (they live in its context), so mask variants keep cycling from one puzzle to the next.
    /// </summary>
    public sealed class JigsawEdge
    {
        public int TopEdgeSelfCorrectIndex;
        public int LeftEdgeSelfCorrectIndex;
        public int RightEdgeSelfCorrectIndex;
        public int BottomEdgeSelfCorrectIndex;

        public static int HorizontalIndexCounter { get => JigsawRunState.Current.HorizontalIndexCounter; set => JigsawRunState.Current.HorizontalIndexCounter = value; }
        public static int VerticalIndexCounter { get => JigsawRunState.Current.VerticalIndexCounter; set => JigsawRunState.Current.VerticalIndexCounter = value; }
    }
}
