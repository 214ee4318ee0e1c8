using System.Numerics;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>A placement: position, rotation in degrees and scale.</summary>
    public sealed class ReaderTransform
    {
        public Vector3 position = Vector3.Zero;
        public Vector3 rotation = Vector3.Zero;
        public Vector3 scale = Vector3.One;
    }
}
