using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.Core.Effects
{
    /// <summary>
    /// Swaps bones of the skinned mesh renderer on this object for other transforms when it starts: each replacement
    /// takes the place of the first bone whose name equals the replacement's name with every <see cref="prefix"/>
    /// removed ("Hat_Head" with prefix "Hat_" replaces "Head"). A replacement that matches no bone changes nothing.
    /// </summary>
    public class ReplaceBones : Behaviour
    {
        public Transform?[] m_bones = Array.Empty<Transform?>();
        /// <summary>Text removed from the replacements' names before matching; must not be empty.</summary>
        public string prefix = "";

        protected override void Start()
        {
            var skinned = GetComponent<ISkinnedBones>();
            if (skinned is null)
            {
                Log.Warning("ReplaceBones::Start - no skinned mesh renderer on " + GameObject.Name);
                return;
            }
            if (string.IsNullOrEmpty(prefix))
            {
                Log.Error("ReplaceBones::Start - the prefix of " + GameObject.Name + " is empty; no bone is replaced");
                return;
            }
            skinned.Bones = Replace(skinned.Bones, m_bones, prefix);
        }

        /// <summary>The bone list with each replacement in the place of the first bone of its name without the prefix.</summary>
        public static Transform?[] Replace(Transform?[] bones, IReadOnlyList<Transform?> replacements, string prefix)
        {
            var result = (Transform?[])bones.Clone();
            foreach (var replacement in replacements)
            {
                if (!replacement.Exists()) continue;
                var name = replacement.Name.Replace(prefix, "", StringComparison.Ordinal);
                for (int i = 0; i < result.Length; i++)
                {
                    if (result[i] is { } bone && bone.Name == name)
                    {
                        result[i] = replacement;
                        break;
                    }
                }
            }
            return result;
        }
    }
}
