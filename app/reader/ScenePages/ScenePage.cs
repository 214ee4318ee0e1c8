using Tallowick.Book;
using Wumblet.App.Content;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;

namespace Wumblet.App.Reader
{
    /// <summary>
    /// The root of one page of a scene-page book (the component of a page template): it builds the page's story scene
    /// under itself and says when the story has reached its last beat. <see cref="story"/> is an addressable key of the
    /// book's content, or a path of the app's data.
    /// </summary>
    public sealed class ScenePage : Behaviour
    {
        public string story = "";
        /// <summary>The next page's address (empty on the last page).</summary>
        public string nextPage = "";

        public StoryScene? Story { get; private set; }
        public bool ReachedLastBeat { get; private set; }
        public event Action? LastBeatReached;

        protected override void Awake()
        {
            var text = StoryText(story);
            if (text is null)
            {
                Log.Error("ScenePage: the story \"" + story + "\" of " + Name + " cannot be found");
                return;
            }
            try { Story = StoryScene.Create(StoryScene.Parse(text), Transform); }
            catch (Exception e) when (e is StorySceneException or System.Text.Json.JsonException or FormatException or ArgumentException)
            {
                Log.Error("ScenePage: the story \"" + story + "\" cannot be built: " + e.Message);
                return;
            }
            Story.Director.BeatStarted += OnBeat;
        }

        private void OnBeat(int beat)
        {
            if (Story is null || beat != Story.BeatCount - 1 || ReachedLastBeat) return;
            ReachedLastBeat = true;
            LastBeatReached?.Invoke();
        }

        /// <summary>The text at an addressable key (when the catalogue locates it) or a path of the app's data.</summary>
        public static string? StoryText(string key)
        {
            if (string.IsNullOrEmpty(key)) return null;
            if (Addressables.Locates(key, typeof(TextAsset)))
            {
                var asset = Addressables.LoadAssetNow<TextAsset>(key, out var error);
                if (error is not null) Log.Error("ScenePage: " + key + ": " + error.Message);
                return asset?.Text;
            }
            return AppData.LoadText(key);
        }
    }
}
