using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>Finds the asset behind a reference ("$ref") while a data asset or template is read.</summary>
public interface IAssetResolver
{
    EngineObject? Resolve(string path, Type type);
}
