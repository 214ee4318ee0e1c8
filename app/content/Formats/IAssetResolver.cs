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

/// <summary>Finds the asset behind a reference ("$ref") while a data asset or template is read.</summary>
public interface IAssetResolver
{
    EngineObject? Resolve(string path, Type type);
}
