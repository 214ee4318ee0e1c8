using Wumblet.Engine.UI;

namespace Velk.CreativePlay
{
    /// <summary>The push button of a template in the picker.</summary>
    public sealed class TemplateButton : Button
    {
    }
}
