using System.Collections;
using Tallowick.Core;
using Tallowick.UI;
using Velk.Core.UI;
using Wumblet.App.Content.Addressables;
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
