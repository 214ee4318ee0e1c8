using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>Lays a page's tiles out in one row, centred: a last page with fewer tiles keeps them in the middle.</summary>
    public sealed class JigsawTileRow : Behaviour
    {
        public float Step = 280f;
        private int laidOut = -1;

        protected override void LateUpdate()
        {
            int n = Transform.ChildCount;
            if (n == laidOut) return;
            laidOut = n;
            for (int i = 0; i < n; i++)
                if (Transform.GetChild(i).GameObject.GetComponent<RectTransform>() is { } rt)
                    rt.AnchoredPosition = new Vector2((i - (n - 1) / 2f) * Step, 0f);
        }
    }
}
