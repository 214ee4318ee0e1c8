using Wumblet.Engine;

namespace Wumblet.App.Activities.BuildingBlocks
{
    /// <summary>A block template as the menu offers it: the template and what its block shows in the menu.</summary>
    public sealed record BlockTemplate(Template Template, Sprite[] MenuSprites, int StartColorIndex);
}
