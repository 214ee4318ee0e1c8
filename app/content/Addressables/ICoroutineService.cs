/*
 * Starts coroutines and cancels them, either by their enumerator or by the returned handle.
 */
using System.Collections;
using Wumblet.Engine;

namespace AddressablesManager
{
    public interface ICoroutineService
    {
        Coroutine InitializeCoroutine(IEnumerator routine);
        void CancelCoroutine(IEnumerator routine);
        void CancelCoroutine(Coroutine handle);
    }
}
