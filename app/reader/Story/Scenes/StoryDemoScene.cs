using Tallowick.UI;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Tallowick;
using Tallowick.Book;
using Wumblet.App.Core;

namespace Wumblet.App.Reader;

/// <summary>
/// "SCN_StoryDemo": a hidden scene that plays the story "A Honey Morning" on its own, with a 2D camera. It opens
/// with "--config Story.Demo=true" (after the first scene) or the debug-console command "story_demo".
/// </summary>
public static class StoryDemoScene
{
    public const string SceneName = "SCN_StoryDemo";
    public const string StoryPath = StoryScene.Folder + "/HoneyMorning.story.json";
    public const string OpenKey = "Story.Demo";
    public const string CommandName = "story_demo";

    public static void Register(SceneManager scenes) => DemoScene.Register(scenes, SceneName, _ => Build(), CommandName, OpenKey);

    /// <summary>Builds the scene's camera and story; the story is null when its file cannot be built (logged).</summary>
    public static StoryScene? Build()
    {
        var cameraGo = new GameObject("StoryCamera");
        var camera = cameraGo.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 3.6f;
        camera.BackgroundColor = StoryArt.Sky;
        cameraGo.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        cameraGo.Tag = "MainCamera";
        var story = StoryScene.Load(StoryPath);
        if (story?.Parts.Input is { } input) input.camera = camera;
        return story;
    }
}
