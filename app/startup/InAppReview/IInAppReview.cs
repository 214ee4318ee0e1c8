using Tallowick.Core;
using System.Collections;
using Tallowick.Platform;
using Wumblet.Engine;

namespace Tallowick.InAppReview
{
    /// <summary>The platform's review prompt.</summary>
    public interface IInAppReview
    {
        void ShowInAppReview();
    }
}
