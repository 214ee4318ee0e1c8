using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Wumblet.App.Shell;
using Velk.Main;
using Velk.Subitizing;
using Wumblet.App.Hub;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;
using Wumblet.App.Activities.Subitizing;
using Wumblet.App.Core;
using Velk.ABC.LettersFramework;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>Shared pieces of the letter scenes: the round arrow buttons, the text looks and the word pictures.</summary>
    public static class LetterUi
    {
        public const string PicturePrefix = "LetterPictures/";
        public static readonly string[] LetterLooks = { "LetterFace_Berry", "LetterFace_Sky", "LetterFace_Sun", "LetterFace_Leaf", "LetterFace_Orange" };
        public const string WordLook = "WordFace";

        /// <summary>How far a corner arrow button's centre stands in from the window's side and bottom, in canvas units.</summary>
        public static readonly Vector2 CornerInset = new(110, 100);

        /// <summary>
        /// Previous (bottom left) or Next (bottom right): a round arrow button held to its bottom corner of the window,
        /// so it stays whole inside the window at every shape, from 4:3 to 21:9.
        /// </summary>
        public static Button CornerArrowButton(Transform parent, string name, bool right, Color colour)
        {
            var button = ArrowButton(parent, name, right, colour, new Vector2(right ? -CornerInset.X : CornerInset.X, CornerInset.Y));
            var holder = button.Transform.Parent!.GetComponent<RectTransform>()!;
            holder.AnchorMin = holder.AnchorMax = new Vector2(right ? 1f : 0f, 0f);
            return button;
        }

        /// <summary>A round button with an arrow (pointing right for Next), its shadow under it, at <paramref name="at"/> from its parent's centre.</summary>
        public static Button ArrowButton(Transform parent, string name, bool right, Color colour, Vector2 at)
        {
            var size = new Vector2(128, 128);
            var holder = UIFactory.CreateRect(name, parent, size);
            holder.AnchoredPosition = at;
            ShellUi.Shadow(holder.Transform, size, 64, new Vector2(0, -8));
            var p = new Painter(Painter.NewTexture(128, 128, name + "Face")).Clear(Color.Clear);
            p.Disc(64, 64, 62, Color.White);
            p.Disc(64, 64, 54, colour);
            Span<Vector2> arrow = right
                ? stackalloc Vector2[] { new(48, 34), new(92, 64), new(48, 94) }
                : stackalloc Vector2[] { new(80, 34), new(36, 64), new(80, 94) };
            p.Polygon(arrow, Color.White);
            var face = UIFactory.CreateImage(holder.Transform, "Face", size, Color.White, Sprite.Create(p.Done()));
            var button = face.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            return button;
        }

        /// <summary>The letters' text looks: bright faces with an outline in a deep shade of their own (so the face reads against it) and a soft shadow; the words in deep blue.</summary>
        public static void RegisterLooks()
        {
            var faces = new[] { Palette.BerryPink, Palette.SkyBlue, Palette.SunnyYellow, Palette.LeafGreen, Palette.WarmOrange };
            for (int i = 0; i < LetterLooks.Length; i++)
                if (TextMaterial.Get(LetterLooks[i]) is null)
                    TextMaterial.Register(new TextMaterial(LetterLooks[i]) { FaceColor = faces[i], OutlineColor = Palette.Readable(Palette.Darker(faces[i], 0.5f), faces[i]), OutlineWidth = 0.045f, ShadowColor = new Color(0.2f, 0.15f, 0.35f, 0.35f), ShadowOffset = new Vector2(0.03f, -0.04f) });
            if (TextMaterial.Get(WordLook) is null)
                TextMaterial.Register(new TextMaterial(WordLook) { FaceColor = Palette.DeepBlue, OutlineColor = Color.White, OutlineWidth = 0.05f, ShadowColor = new Color(0.2f, 0.15f, 0.35f, 0.25f), ShadowOffset = new Vector2(0.02f, -0.03f) });
        }

        /// <summary>The pictures of the words the app can draw: foods, the flower, book, star and note of the signs, and the drawn words of <see cref="WordPictures"/>.</summary>
        public static void RegisterPictures()
        {
            void Add(string name, Func<AppRuntimeContext, Sprite> sprite)
            {
                if (Templates.Contains(PicturePrefix + name)) return;
                Templates.Register(PicturePrefix + name, () =>
                {
                    var rt = UIFactory.CreateRect("Picture_" + name, null, new Vector2(250, 250));
                    var img = rt.GameObject.AddComponent<Image>();
                    img.Sprite = sprite(rt.GameObject.App());
                    img.RaycastTarget = false;
                    img.PreserveAspect = true;
                    return rt.GameObject;
                });
            }
            Add("apple", _ => FoodIcons.Sprite(SubitizingDescriptor.ItemType.FruitApple));
            Add("pear", _ => FoodIcons.Sprite(SubitizingDescriptor.ItemType.FruitPear));
            Add("plum", _ => FoodIcons.Sprite(SubitizingDescriptor.ItemType.FruitPlum));
            Add("strawberry", _ => FoodIcons.Sprite(SubitizingDescriptor.ItemType.FruitStrawberry));
            Add("orange", _ => FoodIcons.Sprite(SubitizingDescriptor.ItemType.FruitOrange));
            Add("cheese", _ => FoodIcons.Sprite(SubitizingDescriptor.ItemType.JunkFoodCheese));
            Add("cake", _ => FoodIcons.Sprite(SubitizingDescriptor.ItemType.JunkFoodChocolateCake));
            Add("book", app => SignArt.Picture(app, SignPicture.Book, Palette.SkyBlue));
            Add("flower", app => SignArt.Picture(app, SignPicture.Flower, Palette.BerryPink));
            Add("star", app => SignArt.Picture(app, SignPicture.Star, Palette.SunnyYellow));
            Add("music", app => SignArt.Picture(app, SignPicture.Note, Palette.Purple));
            foreach (var word in WordPictures.All.Keys)
            {
                var name = word;
                Add(name, _ => WordPictures.For(name)!);
            }
        }

        /// <summary>
        /// The template of a word's picture: the one its settings name, or else the drawn picture of the word itself
        /// ("LetterPictures/" and the word in lower case), so every word shows a picture.
        /// </summary>
        public static string PictureKey(WordSettings word) =>
            word.contentPrefab.Length > 0 ? word.contentPrefab : PicturePrefix + word.word.ToLowerInvariant();

        /// <summary>Where a word's drawn picture stands when its settings name none: above the word, as the named pictures do.</summary>
        public static readonly Vector2 DrawnPictureOffset = new(0f, 0.12f);

        /// <summary>Where the word's picture stands, in screen heights from the picture's place.</summary>
        public static Vector2 PictureOffset(WordSettings word) => word.contentPrefab.Length > 0 ? word.contentOffset : DrawnPictureOffset;
    }
}
