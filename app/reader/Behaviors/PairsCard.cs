using System.Xml;
using Wumblet.Engine;
using Tallowick.Reader;

namespace Wumblet.App.Reader
{
    /// <summary>
    /// A card of a pairs game: the touch on its back turns it over (the back hides, the front shows). The page's
    /// <see cref="PairsBoard"/> judges the two cards turned: a pair stays face up ("PairFound"), two different pictures
    /// turn back after a moment ("PairWrong"); when every pair is found the page hears "PairsComplete". Every turn sends
    /// "CardTurned". Attributes: Pair (the picture's name; the two cards of a pair share it), Front, Back (element names).
    /// </summary>
    public class PairsCard : Behavior
    {
        public string Pair = "";
        public string Front = "";
        public string Back = "";

        public override void Initiate(XmlNode node)
        {
            base.Initiate(node);
            Pair = node.Attr("pair") ?? "";
            Front = node.Attr("front") ?? "";
            Back = node.Attr("back") ?? "";
            if (Pair.Length == 0 || Front.Length == 0 || Back.Length == 0) Log.Error(Description + ", a pairs card needs 'pair', 'front' and 'back'");
            else PairsBoard.For(this)?.Register(this);
        }

        public override void Execute()
        {
            if (IgnoresExecution) return;
            MarkPlaying();
            PairsBoard.For(this)?.Turn(this);
            ExecutionFinished();
        }

        public override void ExecuteReversed() => Execute();

        /// <summary>Shows the front (true) or the back (false) of the card.</summary>
        public void Show(bool front)
        {
            var page = this.OwnPage();
            if (page?.GetUIElement(Front) is { } f) f.Visibility = front;
            if (page?.GetUIElement(Back) is { } b) b.Visibility = !front;
        }
    }
}
