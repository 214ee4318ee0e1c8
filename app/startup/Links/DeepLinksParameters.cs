using System.Collections.Generic;
using Tallowick.AppStore;
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Tallowick.Support;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Tallowick.Linking
{
    /// <summary>The query parameters of a deep link (in the link's order), with the whole link, its command and argument.</summary>
    public class DeepLinksParameters : OrderedDictionary<string, string>
    {
        public DeepLinksParameters() : base(StringComparer.Ordinal) { }

        public string URL = "";
        public string Command = "";
        public string? Base;
    }
}
