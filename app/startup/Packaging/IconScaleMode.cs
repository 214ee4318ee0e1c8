using System.Globalization;
using System.Xml.Serialization;
using Wumblet.Engine;

namespace Tallowick.AppIcons
{
    public enum IconScaleMode { StretchToFill = 0, ScaleAndCrop = 1, ScaleToFit = 2 }
}
