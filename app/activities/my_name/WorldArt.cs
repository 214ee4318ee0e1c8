using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Activities.MyName
{
    /// <summary>Flat textured quads of the my-name world scenes (sky, hills, props), drawn behind or among the letters.</summary>
    public static class WorldArt
    {
        public static MeshRenderer Quad(string name, Texture2D texture, Vector3 centre, Vector2 size, int sortingOrder, Transform? parent = null)
        {
            var go = new GameObject(name);
            if (parent is not null) go.Transform.SetParent(parent, false);
            go.Transform.Position = centre;
            go.AddComponent<MeshFilter>().Mesh = Primitives.Quad(size.X, size.Y);
            var r = go.AddComponent<MeshRenderer>();
            r.Material = new Material(Shader.Find("Unlit/Transparent")!) { MainTexture = texture };
            r.SortingOrder = sortingOrder;
            return r;
        }
    }
}
