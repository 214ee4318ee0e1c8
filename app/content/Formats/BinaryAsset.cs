using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>Bytes of a file that has no richer asset type (fonts, unknown suffixes).</summary>
public sealed class BinaryAsset : EngineObject
{
    public BinaryAsset(byte[] bytes, string name = "") { Bytes = bytes; Name = name; }
    public byte[] Bytes { get; }
}
