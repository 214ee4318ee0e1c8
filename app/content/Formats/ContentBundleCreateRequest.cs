using Tallowick.Core;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>Load of a bundle from a file over later frames.</summary>
public sealed class ContentBundleCreateRequest : AsyncOperation
{
    public ContentBundle? Bundle { get; internal set; }
}
