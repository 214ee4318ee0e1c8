using Tallowick.Core;
using System.Collections;
using Tallowick.Platform;
using Wumblet.Engine;

namespace Tallowick.InAppReview
{
    public static class InAppReviewFactory
    {
        public static IInAppReview? Create() => InAppReviewGoogleController.Instance<InAppReviewGoogleController>();
    }
}
