using System.Numerics;
using Velk.Core.UI;
using Velk.Music;
using Velk.Music.Notes;
using Velk.Music.Quorvel;
using Velk.Music.Util;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Music
{
    /// <summary>What every music level is built from: its canvas, backdrop and stage, the bear, the note player, taps.</summary>
    public static class LevelKit
    {
        /// <summary>Where the bear stands (its feet), left of the activity.</summary>
        public static readonly Vector2 BearFeet = new(-440, -250);

        public sealed class LevelParts
        {
            public GameObject Root = null!;
            public Transform Content = null!;
            public QuorvelAnimationController Bear = null!;
        }

        /// <summary>The level object: a canvas bound to the scene camera, the backdrop, the stage and the bear.</summary>
        public static LevelParts Create(string name, Color top, Color bottom, Color hill)
        {
            var canvas = UIFactory.CreateCanvas(name, new Vector2(1280, 720), 0.5f, 0);
            var root = canvas.GameObject;
            root.SetActive(false);
            root.AddComponent<CanvasCameraSetter>().canvas = canvas;
            var back = UIFactory.CreateImage(root.Transform, "Backdrop", Vector2.Zero, Color.White, MusicArt.Backdrop(top, bottom, hill));
            back.RectTransform.Stretch();
            back.RaycastTarget = false;
            var stage = UIFactory.CreateImage(root.Transform, "Stage", new Vector2(380, 90), Color.White,
                MusicArt.Soft("Stage", 190, 45, Color.Hex("#F6D9A8"), Color.Hex("#D9A86A")));
            stage.RectTransform.AnchoredPosition = BearFeet + new Vector2(0, 6);
            stage.RaycastTarget = false;
            var content = UIFactory.CreateRect("Content", root.Transform, Vector2.Zero).Stretch();
            var bear = BearModel.Create(root.Transform, BearFeet, new Vector2(200, 60), BearFeet + new Vector2(160, 560));
            return new LevelParts { Root = root, Content = content.Transform, Bear = bear };
        }

        /// <summary>The shared note player with its instruments (the first is current).</summary>
        public static MusicNotePlayer NotePlayer(Transform parent, params MusicSounds.Instrument[] instruments)
        {
            var go = new GameObject("NotePlayer");
            go.Transform.SetParent(parent, false);
            go.AddComponent<AudioSource>();
            var player = go.AddComponent<MusicNotePlayer>();
            player.SetBanks(instruments.Select(MusicSounds.Bank));
            return player;
        }

        public static PressHandler OnPress(GameObject go, Action action)
        {
            var h = go.GetComponent<PressHandler>() ?? go.AddComponent<PressHandler>();
            h.Pressed += action;
            return h;
        }

        /// <summary>A tappable note image (white tint; its sprite carries the colour) with the player of a note.</summary>
        public static Image Note(Transform parent, string name, Sprite sprite, float size, Vector2 at, MusicNotePlayer player, MusicNote note, int octave)
        {
            var img = UIFactory.CreateImage(parent, name, new Vector2(size, size), Color.White, sprite);
            img.RectTransform.AnchoredPosition = at;
            var p = img.GameObject.AddComponent<OctaveNotePlayer>();
            p.source = player;
            p.Note = note;
            p.Octave = octave;
            return img;
        }

        /// <summary>A round button of the level (instrument switches).</summary>
        public static Image RoundButton(Transform parent, string name, Sprite sprite, Vector2 at, float size, Action action)
        {
            var img = UIFactory.CreateImage(parent, name, new Vector2(size, size), Color.White, sprite);
            img.RectTransform.AnchoredPosition = at;
            var go = img.GameObject;
            OnPress(go, () =>
            {
                go.Transform.TweenKill();
                go.Transform.LocalScale = Vector3.One;
                go.Transform.TweenPunchScale(new Vector3(0.18f), 0.3f, 5, 0.4f);
                action();
            });
            return img;
        }

        /// <summary>The little label of the instrument in use, under its switches.</summary>
        public static UIText Caption(Transform parent, string name, string text, Vector2 at)
        {
            var label = UIFactory.CreateText(parent, name, text, 34, Palette.DeepPurple, new Vector2(320, 60));
            label.Bold = true;
            label.RaycastTarget = false;
            label.RectTransform.AnchoredPosition = at;
            return label;
        }

        public static string InstrumentName(MusicNoteBank? bank) => bank?.Name switch
        {
            "Piano" => "Piano",
            "Marimba" => "Marimba",
            "MusicBox" => "Music box",
            _ => "",
        };
    }
}
