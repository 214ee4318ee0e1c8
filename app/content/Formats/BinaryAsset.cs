using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Content;

/// <summary>Bytes of a file that has no richer asset type (fonts, unknown suffixes).</summary>
public sealed class BinaryAsset : EngineObject
{
    public BinaryAsset(byte[] bytes, string name = "") { Bytes = bytes; Name = name; }
    public byte[] Bytes { get; }
}
