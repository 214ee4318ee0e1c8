using Velk.RUR123.Tracing;
using Wumblet.Engine;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>Begins the tracing of every glyph of the sheet once they have started (so their guides show).</summary>
    public sealed class GlyphSheetStarter : Behaviour
    {
        public List<SplineTracingController> controllers = new();

        protected override void Start()
        {
            foreach (var c in controllers) c.BeginTracingActivity();
        }
    }
}
