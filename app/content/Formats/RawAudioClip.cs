using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Content;

/// <summary>
/// The bytes of a sound file as stored (WAV or OGG). Bundles decode sound files to <see cref="AudioClip"/>; this type
/// remains for callers that hand the stored bytes on unchanged.
/// </summary>
public sealed class RawAudioClip : EngineObject
{
    public RawAudioClip(byte[] bytes, string format, string name = "") { Bytes = bytes; Format = format; Name = name; }
    public byte[] Bytes { get; }
    /// <summary>"wav" or "ogg".</summary>
    public string Format { get; }
}
