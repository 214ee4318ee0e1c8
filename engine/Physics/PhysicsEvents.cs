namespace Wumblet.Engine;

/// <summary>Finding and calling the event handlers of simulated objects (shared by the 2D and 3D worlds).</summary>
internal static class PhysicsEvents
{
    /// <summary>Fills <paramref name="into"/> with the handlers on the collider's object and, when different, on its body's object.</summary>
    public static bool Collect<T>(GameObject self, GameObject? bodyObject, List<T> into) where T : class
    {
        into.Clear();
        if (self.IsDestroyed) return false;
        self.GetComponents(into);
        if (bodyObject is not null && !ReferenceEquals(bodyObject, self) && !bodyObject.IsDestroyed) bodyObject.GetComponents(into);
        return into.Count > 0;
    }

    /// <summary>Calls every enabled handler of the list (a copy: handlers may add or remove components meanwhile).</summary>
    public static void Invoke<T, TArg>(List<T> handlers, TArg arg, int kind, Action<T, TArg, int> call) where T : class
    {
        var copy = handlers.ToArray();
        foreach (var h in copy)
        {
            if (h is Behaviour b && !b.IsActiveAndEnabled) continue;
            try { call(h, arg, kind); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>Engine-wide systems made on first use: registered as a service and hooked into the frame.</summary>
internal static class FrameServices
{
    /// <summary>Registers a new system (callers look for an existing one first: <c>rt.GetService&lt;T&gt;() ?? Add(…)</c>).</summary>
    public static T Add<T>(EngineRuntime rt, T system, params (FramePhase phase, int order)[] hooks) where T : class, IFrameSystem
    {
        rt.SetService(system);
        foreach (var (phase, order) in hooks) rt.AddSystem(system, phase, order);
        return system;
    }
}
