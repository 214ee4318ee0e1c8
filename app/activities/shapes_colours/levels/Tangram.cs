using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>
    /// The component of a tangram picture's template: its pieces and outline spots (index-matched). Destroying the
    /// picture destroys every piece and spot it lists wherever it hangs now (a dragged piece leaves the picture).
    /// </summary>
    public class Tangram : Behaviour
    {
        public List<Shape> shapes = new();
        public List<Hole> holes = new();

        protected override void OnDestroy()
        {
            foreach (var s in shapes)
                if (s.Exists() && s.GameObject.Exists()) Destroy(s.GameObject);
            foreach (var h in holes)
                if (h.Exists() && h.GameObject.Exists()) Destroy(h.GameObject);
        }
    }
}
