using Wumblet.Engine;

namespace Wumblet.App.Core;

/// <summary>
/// How an object reaches its own app: a component goes through its object and scene to the runtime it lives in and
/// takes that runtime's app context, never the thread's "current" one. New code asks here; the static names
/// (<c>ServiceContainer.GetService</c>, <c>X.Instance</c>) stay for callers that have no object.
/// </summary>
public static class AppAccess
{
    /// <summary>The app context of the runtime this component lives in.</summary>
    public static AppRuntimeContext App(this Component component) => AppRuntimeContext.For(component.Runtime);

    /// <summary>The app context of the runtime this object lives in.</summary>
    public static AppRuntimeContext App(this GameObject gameObject) => AppRuntimeContext.For(gameObject.Runtime);

    /// <summary>The app context of the runtime this scene belongs to.</summary>
    public static AppRuntimeContext App(this Scene scene) => AppRuntimeContext.For(scene.Runtime);
}
