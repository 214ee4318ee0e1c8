using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>Paints each trapdoor pair of a board in one colour, different pairs in different colours while they last.</summary>
    public sealed class TrapdoorColourManager : Behaviour
    {
        public List<TeleportAction> validTrapdoors = new();
        public bool randomiseTexture;
        public Material[] textureOptions = System.Array.Empty<Material>();

        protected override void Awake()
        {
            validTrapdoors = GetComponentsInChildren<TeleportAction>(true).ToList();
            if (validTrapdoors.Count > 2 || randomiseTexture) Paint();
        }

        private void Paint()
        {
            var options = new List<Material>(textureOptions);
            var doors = new List<TeleportAction>(validTrapdoors);
            while (options.Count > 0 && doors.Count > 0)
            {
                var first = doors[0];
                doors.RemoveAt(0);
                var pair = first.GetDestinationTile();
                if (pair is null)
                {
                    Log.Warning("Trapdoor has not been assigned a matching pair. Please check in Inspector.");
                    continue;
                }
                doors.Remove(pair);
                // The last option is drawn only once it is the only one left.
                int index = options.Count == 1 ? 0 : Rng.Range(0, options.Count - 1);
                var material = options[index];
                first.GetComponent<TrapdoorPainter>()?.Paint(material);
                pair.GetComponent<TrapdoorPainter>()?.Paint(material);
                options.RemoveAt(index);
            }
        }
    }
}
