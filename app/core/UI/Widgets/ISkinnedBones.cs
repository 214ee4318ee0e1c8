using Wumblet.Engine;

namespace Wumblet.App.Core
{
    /// <summary>The bone list of a skinned mesh renderer: the transforms that its mesh's bones follow, by bone index.</summary>
    public interface ISkinnedBones
    {
        /// <summary>A copy of the bone list; setting it gives the renderer the new list.</summary>
        Transform?[] Bones { get; set; }
    }
}
