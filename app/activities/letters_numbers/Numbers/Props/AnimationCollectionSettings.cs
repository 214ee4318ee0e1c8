using Wumblet.App.Content;

namespace Velk.RUR123
{
    /// <summary>A set of creatures a number scene may show: the names of their <see cref="AnimationPrefabSettings"/> assets.</summary>
    public sealed class AnimationCollectionSettings : DataAsset
    {
        public string[] AnimationPrefabSetting = Array.Empty<string>();
    }
}
