/*
 * Builds a scene that shows the shelf's launcher without the main menu. Register hands Build to
 * the SceneManager under SceneName; Build makes the resource manager, the canvas, the sky and the
 * launcher, in that order, and keeps the launcher in Launcher.
 */
using Tallowick.Core;
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using TWBookshelf;
using Wumblet.App.Core;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// A scene to open the shelf on its own, "SCN_CrossSellShelf": a sky, the canvas and the launcher button (the main
    /// menu places the same pieces).
    /// </summary>
    public static class CrossSellShelfScene
    {
        public const string SceneName = "SCN_CrossSellShelf";

        public static BookShelfLauncher? Launcher { get => LauncherSlot.Value; private set => LauncherSlot.Value = value; }
        private static readonly AppSlot<BookShelfLauncher?> LauncherSlot = new(default(BookShelfLauncher?)!);

        public static void Register(SceneManager scenes) => scenes.Register(SceneName, _ => Build());

        public static BookShelfLauncher Build()
        {
            // Must come before the launcher, whose Awake looks up this manager and switches the
            // button off if it finds none.
            TWBookshelfResourceManager.CreatePersistent();
            var canvas = TWBookshelfTemplates.CreateCanvas();
            var sky = new Painter(Painter.NewTexture(4, 128, "ShelfSky")).Gradient(Color.Hex("#BFE9FF"), Color.Hex("#E8F8FF")).Done();
            var background = UIFactory.CreateRect("Sky", canvas.Transform, Vector2.Zero).Stretch().GameObject.AddComponent<RawImage>();
            background.Texture = sky;
            // The sky is stretched over the canvas and must not catch taps meant for the button.
            background.RaycastTarget = false;
            var launcher = TWBookshelfTemplates.CreateLauncherButton(canvas.Transform, new Vector2(0, -200));
            // A later build replaces the launcher kept by the earlier one.
            return Launcher = launcher;
        }
    }
}
