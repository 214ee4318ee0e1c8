namespace Velk.RUR123
{
    /// <summary>The entries of a letters or numbers menu, in entry order.</summary>
    public sealed class EntityCollectionSetting
    {
        public EntityCollectionType collectionType;
        /// <summary>Name of the font the number activities show the entries in (empty: the app's font).</summary>
        public string collectionFont = "";
        public EntitySetting[] entities = Array.Empty<EntitySetting>();

        /// <summary>A collection of one entry per character, each said by the voice-over key that <paramref name="voKey"/> gives.</summary>
        public static EntityCollectionSetting Of(EntityCollectionType type, IEnumerable<string> characters, Func<string, string> voKey, Func<string, string>? phraseKey = null)
        {
            var c = new EntityCollectionSetting { collectionType = type };
            c.entities = characters.Select(ch =>
            {
                var e = new EntitySetting { singleVOKey = voKey(ch), phaseVOKey = phraseKey?.Invoke(ch) ?? "" };
                e.Setup(ch);
                return e;
            }).ToArray();
            return c;
        }
    }
}
