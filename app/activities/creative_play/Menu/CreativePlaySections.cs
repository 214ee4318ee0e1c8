using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Tallowick.Audio;
using Velk.Core.UI;
using Velk.CreativePlay;
using Wumblet.App.Hub;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// The two section scenes of creative play: the arts section ("SCN_CreativePlay_Arts": the template picker and the
/// gallery of saved pictures) and the puzzles section ("SCN_CreativePlay_Puzzles": a carousel page for each puzzle
/// row of <see cref="HubSigns.CreativePuzzles"/> whose scene is in this build).
/// </summary>
public static class CreativePlaySections
{
    public const string PuzzlesBank = "Audio/Banks/CreativePuzzles";
    /// <summary>The bundle sounds the arts section's gallery plays (its export sound comes with every player).</summary>
    public static readonly string[] GallerySounds = { "ButtonTapGeneric" };
    public static readonly Vector2 CardSize = new(300, 330);

    public static void Register(SceneManager scenes)
    {
        scenes.Register(CreatePlayArts.SceneName, _ => BuildArts());
        scenes.Register(CreatePlayPuzzles.SceneName, _ => BuildPuzzles(scenes));
    }

    private static Transform Backdrop(string name, Color skyBottom, string title, Color titleColor)
    {
        var canvas = ShellUi.MenuCanvas(name, 0);
        var root = canvas.Transform;
        var sky = new Painter(Painter.NewTexture(4, 128, name + "Sky")).Gradient(skyBottom, Color.Hex("#FFF8E6")).Done();
        var background = UIFactory.CreateRect("Sky", root, Vector2.Zero).Stretch().GameObject.AddComponent<RawImage>();
        background.Texture = sky;
        background.RaycastTarget = false;
        var hill = UIFactory.CreateImage(root, "Hill", new Vector2(1800, 500), Color.Hex("#A8DE7E"), UiSprites.Disc(256));
        hill.RectTransform.AnchoredPosition = new Vector2(0, -500);
        hill.RaycastTarget = false;
        var heading = UIFactory.CreateText(root, "Title", title, 70, titleColor, new Vector2(1000, 110));
        heading.Bold = true;
        heading.RaycastTarget = false;
        heading.RectTransform.AnchoredPosition = new Vector2(0, 262);
        return root;
    }

    /// <summary>The arts section: "Make a picture" opens the template picker, "My pictures" the gallery over the section.</summary>
    public static GameObject BuildArts()
    {
        var root = Backdrop("CreativePlayArtsCanvas", Color.Hex("#FFD9E8"), "Arts and crafts", Palette.DeepPink);
        var picker = AreaMenuScene.Card(root, new HubSign("templates", "Make art", CreativePlayMenuScene.SceneName, Palette.BerryPink, SignPicture.Palette, ""), new Vector2(-200, -20));
        var open = picker.GameObject.AddComponent<LoadSceneClickHandler>();
        open.sceneName = CreativePlayMenuScene.SceneName;
        picker.OnClick.AddListener(open.InvokeItemAction);

        var galleryCard = AreaMenuScene.Card(root, new HubSign("gallery", "My pictures", "", Palette.SkyBlue, SignPicture.Star, ""), new Vector2(200, -20));
        galleryCard.GameObject.Name = "GalleryButton";
        var gallery = GalleryScreen.Build(root.GetComponent<Canvas>()!.Transform);
        var launcher = galleryCard.GameObject.AddComponent<CreativePlayClickHandler>();
        launcher.gallery = gallery.GameObject;
        galleryCard.OnClick.AddListener(launcher.OnCPMenuGalleryButton);

        var section = new GameObject("CreativePlayArts");
        section.AddComponent<CreatePlayArts>();
        // The gallery's taps and its export sound play through creative play's player, here as in the activity.
        var assets = AppRuntimeContext.For(section.Runtime).Services.Find<AssetBundles.IAssetManager>();
        CreativePlayScene.AddSoundPlayer(section, assets is not null && assets.IsAssetBundleAvailable(CreativePlayScene.Bundle) ? assets : null, GallerySounds);
        return section;
    }

    /// <summary>The puzzles section: its carousel is on the object "Menu" (the deep link turns it); one card a page.</summary>
    public static CreatePlayPuzzles BuildPuzzles(SceneManager scenes)
    {
        var root = Backdrop("CreativePlayPuzzlesCanvas", Color.Hex("#D2F2C2"), "Puzzles", Palette.DeepGreen);
        var sectionGo = new GameObject("CreativePlayPuzzles");
        sectionGo.SetActive(false);
        var bank = sectionGo.AddComponent<AudioSourceAsset>();
        bank.LoadBank(PuzzlesBank);
        var section = sectionGo.AddComponent<CreatePlayPuzzles>();

        var nav = FlickCarouselBuilder.Build(root, CreatePlayPuzzles.MenuObjectName, new Vector2(620, 420), new Vector2(0, -10), Palette.LeafGreen);
        var rows = HubSigns.Available(HubSigns.CreativePuzzles, scenes);
        foreach (var row in rows)
        {
            var page = FlickCarouselBuilder.AddPage(nav, "Page_" + row.Id);
            var card = AreaMenuScene.Card(page.Transform, row, Vector2.Zero);
            card.Image!.RaycastTarget = false;
            var scene = row.Scene;
            card.OnClick.AddListener(() => section.HandleClickedElement(scene));
            page.interactiveElements.Add(card.GameObject);
        }
        if (rows.Count == 0)
        {
            var page = FlickCarouselBuilder.AddPage(nav, "Page_Soon");
            var soon = UIFactory.CreateText(page.Transform, "ComingSoon", "More puzzles soon!", 52, Palette.DeepGreen, new Vector2(600, 100));
            soon.RaycastTarget = false;
            soon.RectTransform.AnchoredPosition = new Vector2(0, -150);
            if (Wumblet.App.Startup.Packaging.PackagingArt.Create("generated:sticker:0", 256, "PuzzlesWumblet") is { } sticker)
            {
                var wumblet = UIFactory.CreateImage(page.Transform, "Wumblet", new Vector2(260, 260), Color.White, Sprite.Create(sticker));
                wumblet.RaycastTarget = false;
                wumblet.RectTransform.AnchoredPosition = new Vector2(0, 40);
            }
        }
        sectionGo.SetActive(true);
        return section;
    }
}
