using System.Collections;
using Wumblet.Engine;

namespace Tallowick.Core;

/// <summary>A routine host that survives scene loads: routines started here outlive the scene of their caller.</summary>
public sealed class CoroutineService : Singleton<CoroutineService>, ICoroutineService
{
    /// <summary>The host, typed as its service interface.</summary>
    public static ICoroutineService Service => Instance;

    Coroutine ICoroutineService.InitializeCoroutine(IEnumerator routine) => StartCoroutine(routine);

    void ICoroutineService.CancelCoroutine(IEnumerator routine) => StopCoroutine(routine);

    void ICoroutineService.CancelCoroutine(Coroutine handle) => StopCoroutine(handle);
}
