using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>An object tree read from a template file; each <see cref="Instantiate"/> builds a fresh copy.</summary>
public sealed class TemplateAsset : EngineObject
{
    internal TemplateAsset(Template template) { Template = template; Name = template.Name; }
    public Template Template { get; }
    public GameObject Instantiate(Transform? parent = null) => Template.Instantiate(parent);
}
