using System.Globalization;
using System.Xml.Serialization;
using Wumblet.Engine;

namespace Tallowick.AppIcons
{
    public enum Scale { Original = 1, Double = 2, Triple = 3 }
}
