using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>The door renderers of a trapdoor, which take the colour of its pair.</summary>
    public sealed class TrapdoorPainter : Behaviour
    {
        public MeshRenderer[] trapdoorDoors = System.Array.Empty<MeshRenderer>();

        public void Paint(Material material)
        {
            foreach (var r in trapdoorDoors) r.SharedMaterial = material;
        }
    }
}
