/*
 * Builds the free-play level: a one-octave keyboard, an instrument caption and two arrows around a
 * single shared note player. The local function Key makes a key whose press plays its note through
 * that player and animates it. The binder receives the key images together with one set of sprites
 * per style, in the same note order, so that an image and its sprite share an index. The arrows
 * change the player's bank, and the caption follows through OnNoteChange.
 */
using System.Numerics;
using Velk.Core.UI;
using Velk.Music;
using Velk.Music.Freeplay;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Music
{
    /// <summary>Free play: a keyboard of one octave (seven naturals, five semitones) and arrows that change the instrument.</summary>
    public static class FreeplayLevel
    {
        public static readonly MusicSounds.Instrument[] Instruments = { MusicSounds.Instrument.Piano, MusicSounds.Instrument.Marimba, MusicSounds.Instrument.MusicBox };
        /// <summary>
        /// Runs parallel to Instruments: the entry at an index is the look of the instrument at
        /// that index, so extend or reorder both together.
        /// </summary>
        private static readonly MusicArt.KeyStyle[] Styles = { MusicArt.KeyStyle.Piano, MusicArt.KeyStyle.Marimba, MusicArt.KeyStyle.MusicBox };
        /// <summary>The natural key each semitone key sits after.</summary>
        private static readonly int[] SemitoneAfter = { 0, 1, 3, 4, 5 };

        public static GameObject Build()
        {
            var level = LevelKit.Create("Level_FreePlay", Color.Hex("#E4DEFF"), Palette.PaleMint, Color.Hex("#A6DB8E"));
            var content = level.Content;
            var player = LevelKit.NotePlayer(content, Instruments);
            var keyboard = UIFactory.CreateRect("Keyboard", content, Vector2.Zero).Stretch();
            var binder = keyboard.GameObject.AddComponent<FreeplayPatternBinder>();
            binder.musicPlayer = player;
            // This list is created here, while noteImage is only added to and must already exist.
            binder.semitoneImage = new List<Image>();
            binder.patterns = Styles.Select(style => new FreeplayNoteInstrumentPattern
            {
                mainNotesSprites = MusicSounds.Naturals.Select(n => MusicArt.Key(MusicArt.NoteColor(n), style)).ToArray(),
                semitoneSprites = MusicSounds.Semitones.Select(n => MusicArt.SemitoneKey(MusicArt.NoteColor(n), style)).ToArray(),
            }).ToList();
            // Natural keys stand 112 apart from -200 to 472; at 106 wide they leave gaps of 6.
            const float step = 112f, left = -200f;
            Image Key(string name, MusicNote note, Vector2 size, Vector2 at, Sprite sprite)
            {
                var img = UIFactory.CreateImage(keyboard.Transform, name, size, Color.White, sprite);
                img.RectTransform.AnchoredPosition = at;
                img.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
                var entity = img.GameObject.AddComponent<MusicNoteEntity>();
                entity.note = note;
                entity.player = player;
                var anim = img.GameObject.AddComponent<FreeplayNoteAnimController>();
                LevelKit.OnPress(img.GameObject, () => { entity.PlayNote(); anim.AnimateNote(); });
                return img;
            }
            // The keys start with the sprites of pattern 0, the piano style, matching the first
            // instrument.
            for (int i = 0; i < MusicSounds.Naturals.Length; i++)
                binder.noteImage.Add(Key("Key_" + MusicSounds.Naturals[i], MusicSounds.Naturals[i], new Vector2(106, 340), new Vector2(left + i * step, -40), binder.patterns[0].mainNotesSprites[i]));
            // Half a step past the natural key: for j = 2, SemitoneAfter is 3 and x is -200 + 3.5
            // * 112 = 192, between the fourth and fifth keys. Made after the naturals so that they
            // lie on top where they overlap.
            for (int j = 0; j < MusicSounds.Semitones.Length; j++)
                binder.semitoneImage.Add(Key("Key_" + MusicSounds.Semitones[j], MusicSounds.Semitones[j], new Vector2(76, 200), new Vector2(left + (SemitoneAfter[j] + 0.5f) * step, 50), binder.patterns[0].semitoneSprites[j]));
            // Sets the first text itself, since the handler below runs only on a change. Its x of
            // 136 is the middle key's, and the arrows stand 196 to either side.
            var caption = LevelKit.Caption(content, "InstrumentName", LevelKit.InstrumentName(player.Bank), new Vector2(136, -285));
            player.OnNoteChange += (_, status) => caption.Text = LevelKit.InstrumentName(status.currentBank);
            LevelKit.RoundButton(content, "PreviousInstrument", MusicArt.ArrowButton(false, Palette.Purple), new Vector2(-60, -285), 96, player.SelectPreviousBank);
            LevelKit.RoundButton(content, "NextInstrument", MusicArt.ArrowButton(true, Palette.Purple), new Vector2(332, -285), 96, player.SelectNextBank);
            level.Root.SetActive(true);
            return level.Root;
        }
    }
}
