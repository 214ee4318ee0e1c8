/*
 * Builds the letter presentation screen in code and registers it under its scene name. Register
 * first puts the shared text looks and word pictures in place, then hands the scene manager a
 * factory that runs Build when called. Build creates the canvas, the texts, the sound sources and
 * the two arrow buttons, wires them into one LetterPresentationManager and returns it. The letter
 * and word texts start empty.
 */
using System.Numerics;
using Velk.ABC.LettersFramework;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>"SCN_ABC_LettersAndWords": the letter and its words over a warm sky, with Previous and Next.</summary>
    public static class LetterPresentationScene
    {
        public const string SceneName = "SCN_ABC_LettersAndWords";
        public const float LetterSize = 420f;

        public static void Register(SceneManager scenes)
        {
            LetterUi.RegisterLooks();
            LetterUi.RegisterPictures();
            scenes.Register(SceneName, _ => Build());
        }

        public static LetterPresentationManager Build()
        {
            var canvas = ShellUi.Canvas("LettersAndWordsCanvas", 0);
            var root = canvas.Transform;
            // The canvas stays inactive while its components are added and the manager's fields
            // are filled. It is switched on only as the last step, so the manager is not active in
            // the scene half wired.
            canvas.GameObject.SetActive(false);
            MenuArt.Backdrop(root, Color.Hex("#FFF8EC"), Color.Hex("#FFE0B5"));
            var tapArea = UIFactory.CreateImage(root, "TapArea", Vector2.Zero, Color.Clear);
            tapArea.RectTransform.Stretch();
            var contentRoot = UIFactory.CreateRect("Content", root, Vector2.Zero).Stretch();
            var picture = UIFactory.CreateRect("Picture", contentRoot.Transform, new Vector2(260, 260));
            var word = UIFactory.CreateText(contentRoot.Transform, "Word", "", 150, Color.White, new Vector2(1100, 190));
            word.RichText = true;
            word.Bold = true;
            word.RaycastTarget = false;
            word.TextMaterial = LetterUi.WordLook;
            // Replaces the white given at creation with the same white at zero alpha, so the word
            // stays invisible until its alpha is raised.
            word.Color = Color.White.WithAlpha(0f);
            var letter = UIFactory.CreateText(contentRoot.Transform, "Letter", "", LetterSize, Color.White, new Vector2(500, 500));
            letter.RaycastTarget = false;
            letter.Bold = true;
            var letterVoice = letter.GameObject.AddComponent<AudioSource>();
            letterVoice.PlayOnAwake = false;

            var manager = canvas.GameObject.AddComponent<LetterPresentationManager>();
            manager.letterTextMesh = letter;
            manager.wordTextMesh = word;
            manager.contentPosition = picture.Transform;
            manager.SetLetterAudioSource(letterVoice);
            manager.introAudioSource = canvas.GameObject.AddComponent<AudioSource>();
            manager.introAudioSource.PlayOnAwake = false;
            var previous = LetterUi.CornerArrowButton(root, "Button_Previous", false, Palette.SkyBlue);
            var next = LetterUi.CornerArrowButton(root, "Button_Next", true, Palette.LeafGreen);
            next.GameObject.AddComponent<Velk.PulseBehavior>();
            previous.OnClick.AddListener(manager.Previous);
            next.OnClick.AddListener(manager.Next);
            // The button component sits on the face image, whose parent is the holder that also
            // carries the shadow. Handing over the parent lets the face and shadow be shown or
            // hidden together.
            manager.buttonrPrevious = previous.Transform.Parent!.GameObject;
            manager.buttonNext = next.Transform.Parent!.GameObject;
            var sounds = new GameObject("Sounds");
            sounds.AddComponent<AudioSource>();
            manager.audioSourceAsset = sounds.AddComponent<Tallowick.Audio.AudioSourceAsset>();
            LettersSounds.Fill(manager.audioSourceAsset);
            LoadSceneContextSetup.Add(new GameObject("SceneContext"), LettersMenuScenes.LowerMenu);
            // Must come after all the wiring above.
            canvas.GameObject.SetActive(true);
            return manager;
        }
    }
}
