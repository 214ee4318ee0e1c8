using Tallowick.Core;
using Tallowick.Messaging;
using Tallowick.Reader;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Velk;
using Velk.Books;
using Wumblet.App.Shell;

namespace Wumblet.App.Reader
{
    /// <summary>Hands a book to the reader: queues its configuration on the books channel and opens the reader scene.</summary>
    public static class BookLauncher
    {
        public static void Launch(ReaderConfiguration configuration, string readerScene = Book.ReaderScene)
        {
            var messaging = MessagingManager.Instance;
            var channel = messaging.CreateChannel(Book.Channel);
            // One older payload that nobody took is dropped, so the reader opens the book tapped last.
            if (channel.HasQueuedItens) channel.Dequeue();
            channel.QueueMessage(new SimpleBroadcast(0, configuration));
            Log.Info("BookLauncher: opening " + configuration.EntryPoint);
            var scenes = EngineRuntime.Current.Scenes;
            if (ServiceContainer.GetService<IUIOverlay>() is { } overlay)
                overlay.Hide(() => scenes.LoadSceneAsync(readerScene), UIOverlayTransitionType.FORWARD, 2.5f);
            else scenes.LoadSceneAsync(readerScene);
        }
    }
}
