using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Reader;
using Velk_Core.Scripts.UI;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Velk.Books
{
    /// <summary>
    /// Turns one cover placed in a scene into the launcher of one book: the cover's launcher queues the book's reader
    /// configuration and its download button fetches the book's content first. The scene's sound comes on with it
    /// (when music is on) and falls silent when it goes.
    /// </summary>
    public sealed class BookController : Behaviour
    {
        public GameObject? bookCoverInstance;
        public BookItem? bookItemData;
        public IAudioManagementService? audioManagementService;

        protected override void Awake()
        {
            CreateMenuBook();
            audioManagementService = ServiceContainer.GetService<IAudioManagementService>();
            if (audioManagementService?.MusicEnabled == true) audioManagementService.SetAudioState(AudioState.On, 1.0f);
        }

        protected override void OnDestroy()
        {
            audioManagementService?.SetAudioState(AudioState.Silent, 1.0f);
            base.OnDestroy();
        }

        /// <summary>Wires the cover: the launcher's payload is the book's own reader configuration, the download button also fetches the book's label.</summary>
        public void CreateMenuBook()
        {
            if (!bookCoverInstance.Exists() || bookItemData is null) return;
            if (bookCoverInstance!.GetComponent<Velk.Core.UI.LoadSceneClickHandler>() is not { } launcher) return;
            launcher.Payload = new Velk.Core.UI.LoadSceneClickHandler.MessagePayload(Book.Channel, bookItemData.ReaderConfiguration);
            var download = bookCoverInstance.GetComponent<AddressablesDownloadButton>();
            if (download is null)
            {
                Log.Error("BookController - the cover " + bookCoverInstance.Name + " has a launcher but no download button");
                return;
            }
            download.Dependencies.Add(new AssetLabelReference(bookItemData.AssetBundleName));
        }
    }
}
