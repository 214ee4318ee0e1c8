/*
 * Builds the drums level: four drums with halos, three tempo toggles and an arrow, all wired to
 * one DrumsController or one ToggleGroup. A press on a drum goes straight to its DrumPlayer, while
 * a tempo toggle passes its change to a BpmToggleButton. The order of Layout links the drum images
 * to the sprites in the binder's patterns, so the two are filled by the same index. BeatGlow on a
 * drum reads the drum's alpha and drives the halo behind it. The root is activated once everything
 * is connected.
 */
using System.Numerics;
using Velk.Core.UI;
using Velk.Music.Drums;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Music
{
    /// <summary>
    /// The drums level: three toms and a snare, and three tempo toggles (slow, medium, fast) under an arrow; with a
    /// tempo on, the drums light up in turn on the clicks.
    /// </summary>
    public static class DrumsLevel
    {
        /// <summary>
        /// The position in this table is the drum's index in both the pattern sprites and the image
        /// renderers; reordering it moves both together.
        /// </summary>
        public static readonly (DrumNoteBank.DrumNote note, Vector2 at, float size, Color shell)[] Layout =
        {
            (DrumNoteBank.DrumNote.TomHigh, new Vector2(-110, 20), 200, Palette.SunnyYellow),
            (DrumNoteBank.DrumNote.TomMid, new Vector2(140, 70), 215, Palette.WarmOrange),
            (DrumNoteBank.DrumNote.TomLow, new Vector2(400, 20), 235, Palette.BerryPink),
            (DrumNoteBank.DrumNote.Snare, new Vector2(145, -200), 225, Palette.SkyBlue),
        };

        /// <summary>
        /// The index also picks the pill's colour and place, and index + 1 is passed to its art, so
        /// a fourth tempo would need a fourth colour.
        /// </summary>
        public static readonly BpmSettings[] Tempos = { BpmSettings.Slow, BpmSettings.Medium, BpmSettings.Fast };

        public static GameObject Build()
        {
            var level = LevelKit.Create("Level_Drums", Color.Hex("#FFE9CC"), Palette.PaleRose, Color.Hex("#B3DE8C"));
            var content = level.Content;
            var drumsGo = UIFactory.CreateRect("Drums", content, Vector2.Zero).Stretch().GameObject;
            var source = drumsGo.AddComponent<Wumblet.Engine.Audio.AudioSource>();
            // The click is the metronome's own clip: it sounds only when a tempo schedules it, never when the level opens.
            source.PlayOnAwake = false;
            source.Clip = MusicSounds.Click();
            var binderGo = UIFactory.CreateRect("DrumPatterns", drumsGo.Transform, Vector2.Zero).Stretch().GameObject;
            var binder = binderGo.AddComponent<DrumPatternBinder>();
            var controller = drumsGo.AddComponent<DrumsController>();
            controller.drumBanks.Add(MusicSounds.Drums());
            // The controller gets the key of the burst, not an object, so it must match the key
            // under which the burst is made available.
            controller.particleReference = HitBurst.TemplateKey;
            controller.quorvel = level.Bear;
            controller.bearSpeed = new Vector3(0.8f, 1f, 1.2f);
            // Dots per tempo: none when off, one, two, three.
            var dotsBySetting = new[] { 1, 2, 3, 0 };
            // Patterns 0 to 2 hold drums with one to three dots and pattern 3 the plain ones, each
            // with a sprite per Layout entry.
            for (int s = 0; s < 4; s++)
                binder.patterns[s] = new DrumDotPattern { drumSprites = Layout.Select(d => MusicArt.Drum(d.shell, dotsBySetting[s])).ToArray() };
            for (int i = 0; i < Layout.Length; i++)
            {
                var d = Layout[i];
                // Created before its drum so that it lies behind it, and 1.45 times as large so
                // that a rim shows: a drum of 200 gets a halo of 290. It starts fully transparent.
                var glow = UIFactory.CreateImage(binderGo.Transform, "Glow_" + d.note, new Vector2(d.size * 1.45f, d.size * 1.45f), d.shell.WithAlpha(0f),
                    MusicArt.Halo());
                glow.RectTransform.AnchoredPosition = d.at;
                // The halo reaches past its drum and must not catch presses meant for a neighbour.
                glow.RaycastTarget = false;
                var img = UIFactory.CreateImage(binderGo.Transform, "Drum_" + d.note, new Vector2(d.size, d.size), Color.White, MusicArt.Drum(d.shell, 0));
                img.RectTransform.AnchoredPosition = d.at;
                var player = img.GameObject.AddComponent<DrumPlayer>();
                player.drumNote = d.note;
                LevelKit.OnPress(img.GameObject, player.PlayDrum);
                controller.players.Add(player);
                binder.drumImageRenderers[i] = img;
                // BeatGlow turns the drum's dimming into light: drum alpha 1 gives halo 0, 0.85
                // gives 0.5, and 0.7 or less gives 1.
                var halo = img.GameObject.AddComponent<BeatGlow>();
                (halo.Drum, halo.Glow) = (img, glow);
            }

            var tempos = UIFactory.CreateRect("Tempos", content, new Vector2(560, 110));
            tempos.AnchoredPosition = new Vector2(150, 250);
            var group = tempos.GameObject.AddComponent<ToggleGroup>();
            // Lets the child press the active tempo again to have none on; otherwise one would
            // have to stay on.
            group.AllowSwitchOff = true;
            var colors = new[] { Palette.LeafGreen, Palette.SkyBlue, Palette.Purple };
            for (int i = 0; i < Tempos.Length; i++)
            {
                var back = UIFactory.CreateImage(tempos.Transform, "Tempo_" + Tempos[i], new Vector2(170, 94), Color.White, MusicArt.TempoPill(i + 1, colors[i], false));
                // Centres fall at -190, 0 and 190, which leaves 20 between pills 170 wide.
                back.RectTransform.AnchoredPosition = new Vector2(-190 + i * 190, 0);
                // The lit pill covers the plain one at the same size, and as the toggle's Graphic
                // it shows the on state. It ignores pointers so that presses reach the toggle on
                // the pill beneath.
                var on = UIFactory.CreateImage(back.Transform, "On", new Vector2(170, 94), Color.White, MusicArt.TempoPill(i + 1, colors[i], true));
                on.RaycastTarget = false;
                var toggle = back.GameObject.AddComponent<Toggle>();
                toggle.TargetGraphic = back;
                toggle.Graphic = on;
                toggle.Group = group;
                var button = back.GameObject.AddComponent<BpmToggleButton>();
                button.setting = Tempos[i];
                button.untoggledSprite = back.Sprite;
                // The new value is dropped, so TriggerButton runs for switching off as well as on.
                // The button is local to the loop, which ties each listener to its own tempo.
                toggle.OnValueChanged.AddListener(_ => button.TriggerButton());
            }
            var arrow = UIFactory.CreateImage(content, "TempoArrow", new Vector2(56, 50), Color.White, MusicArt.TempoArrow(Palette.DeepPink));
            arrow.RaycastTarget = false;
            // Starts far off to the left, out of view, at a height above the tempo row.
            arrow.RectTransform.AnchoredPosition = new Vector2(-2000, 330);
            arrow.GameObject.AddComponent<ArrowController>().toggleGroup = group;
            level.Root.SetActive(true);
            return level.Root;
        }
    }
}
