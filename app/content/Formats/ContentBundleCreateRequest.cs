using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>Load of a bundle from a file over later frames.</summary>
public sealed class ContentBundleCreateRequest : AsyncOperation
{
    public ContentBundle? Bundle { get; internal set; }
}
