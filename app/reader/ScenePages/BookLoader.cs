using Tallowick.Core;
using Tallowick.Messaging;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Velk.Books.New
{
    /// <summary>Opens the scene-page book whose first-page address waits on the books channel.</summary>
    public sealed class BookLoader : Behaviour
    {
        protected override void Start()
        {
            var messaging = MessagingManager.In(this.App());
            var channel = Tallowick.Reader.Book.Channel;
            messaging.CreateChannel(channel);
            if (!messaging.HasQueueItems(channel))
            {
                Log.Error("No message found in payload");
                // Nothing to open: the screen is uncovered, so the back button leads out again.
                GameObject.FindInScenes<ScenePageChrome>()?.Uncover();
                return;
            }
            var message = messaging.DequeueMessage(channel);
            if (message?.m_Data is not string address || address.Length == 0)
            {
                // An XML book's configuration (or nothing) holds no page address.
                Log.Error("BookLoader: the message holds no page address (" + (message?.m_Data?.GetType().Name ?? "nothing") + ")");
                ScenePageScenes.BackToShelf(this.Runtime);
                return;
            }
            Log.Info(address);
            ScenePageScenes.OpenPage(this, address);
        }
    }
}
