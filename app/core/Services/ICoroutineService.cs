using System.Collections;
using Wumblet.Engine;

namespace Tallowick.Core;

/// <summary>Runs time-sliced routines for objects that are not scene components.</summary>
public interface ICoroutineService
{
    Coroutine InitializeCoroutine(IEnumerator routine);
    void CancelCoroutine(IEnumerator routine);
    void CancelCoroutine(Coroutine handle);
}
