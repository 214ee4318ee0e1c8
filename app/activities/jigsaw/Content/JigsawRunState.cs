using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>
    /// What the jigsaw keeps for the whole run of the app: the edge counters that cycle the mask variants from one puzzle
    /// to the next, the snap tolerance and cell shape of the newest puzzle, the last placement sound, and the generated
    /// masks and sounds (made once).
    /// </summary>
    public sealed class JigsawRunState
    {
        public int HorizontalIndexCounter;
        public int VerticalIndexCounter;
        public Vector2 SnapTolerance = new(1f, 1f);
        public float PuzzlePieceAspectRatio = 1f;
        public int LastRandomPlacement = -1;

        /// <summary>Painted sprites (thumbnails, menu pictures) by key, made once per run.</summary>
        public readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
        private JigsawMaskSet? masks;
        private Dictionary<string, AudioClip>? sounds;

        public JigsawMaskSet Masks => masks ??= JigsawMaskSet.Create();
        public IReadOnlyDictionary<string, AudioClip> Sounds => sounds ??= JigsawSounds.Create();

        public static JigsawRunState Of(AppRuntimeContext app) => app.GetOrAdd(static () => new JigsawRunState());
        public static JigsawRunState Of(Component component) => Of(component.App());
        public static JigsawRunState Current => Of(AppRuntimeContext.Current);
    }
}
