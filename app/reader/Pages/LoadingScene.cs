using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>The small scene between two pages: releases what the old page held, then opens the next page.</summary>
    public sealed class LoadingScene : Behaviour
    {
        private sealed class State { public string NextSceneName = ""; }

        public static string NextSceneName
        {
            get => AppRuntimeContext.Current.GetOrAdd(() => new State()).NextSceneName;
            set => AppRuntimeContext.Current.GetOrAdd(() => new State()).NextSceneName = value;
        }

        protected override void Start()
        {
            if (this.OwnBook() is { } book)
            {
                // The old page is gone: what nothing shown references any more is let go before the next page loads.
                book.ResourceSet?.ReleaseUnreferencedPictures();
                book.ReleasePageDocuments();
                book.CurrentContentItem = book.NextContentItem;
            }
            if (NextSceneName.Length > 0) this.Runtime.Scenes.LoadScene(NextSceneName);
        }
    }
}
