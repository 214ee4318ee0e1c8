using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Books.New
{
    /// <summary>On a cover placed in a scene: its launcher queues the address of the first page of <see cref="book"/>.</summary>
    public sealed class BookPayloadAttatcher : Behaviour
    {
        public VornBook? book;

        protected override void Awake()
        {
            if (GetComponent<LoadSceneClickHandler>() is { } launcher && book?.FirstPageAddress is { } address)
                launcher.Payload = new LoadSceneClickHandler.MessagePayload(Tallowick.Reader.Book.Channel, address);
        }
    }
}
