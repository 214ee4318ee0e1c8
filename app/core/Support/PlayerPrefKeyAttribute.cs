namespace Tallowick.Core
{
    /// <summary>Records the kind of value a key of <see cref="PlayerPrefKeys"/> holds; documentation only.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class PlayerPrefKeyAttribute : Attribute
    {
        public PlayerPrefKeyAttribute(PlayerPrefKeyType type, bool readOnly)
        {
            Type = type;
            ReadOnly = readOnly;
        }

        public PlayerPrefKeyType Type { get; }
        public bool ReadOnly { get; }
    }
}
