using Tallowick.AgeGate;
using Tallowick.Configuration.Local;
using Tallowick.Configuration.Remote;
using Tallowick.Core;
using Tallowick.Linking;
using Tallowick.Platform;
using Tallowick.Support;
using Wumblet.Engine;

namespace Tallowick.AppStore
{
    /// <summary>A product page of the other platform's store.</summary>
    public readonly record struct iOSProductData(string identifier, string campaign, string provider, int mediaType);
}
