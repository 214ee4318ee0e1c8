/*
 * Lets code that is not a Behaviour start and stop coroutines, by running them on the singleton
 * object that Singleton creates.
 */
using System.Collections;
using Wumblet.Engine;

namespace AddressablesManager
{
    /// <summary>Runs routines for plain code on a persistent object.</summary>
    public sealed class CoroutineService : Singleton<CoroutineService>, ICoroutineService
    {
        /// <summary>
        /// Reading this creates the object when no live instance exists.
        /// </summary>
        public static ICoroutineService Service => Instance;
        public Coroutine InitializeCoroutine(IEnumerator routine) => StartCoroutine(routine);
        public void CancelCoroutine(IEnumerator routine) => StopCoroutine(routine);
        public void CancelCoroutine(Coroutine handle) => StopCoroutine(handle);
    }
}
