/*
 * Carries the state of one addressable request: the content system updates the byte counts while
 * it runs, then ends it through Succeed or Fail, which set Status before calling Complete.
 */
using Wumblet.Engine;

namespace Wumblet.App.Content.Addressables
{
    /// <summary>An operation of the addressable-content system (its own handle).</summary>
    public class AddressableOperation : AsyncOperation
    {
        private bool _released;
        internal long Total;
        /// <summary>
        /// Finished files plus the fetched part of the current one: with files of 300 and 100
        /// bytes, half of the second gives 350.
        /// </summary>
        internal long Downloaded;

        public AsyncOperationStatus Status { get; internal set; }
        public Exception? OperationException { get; internal set; }
        /// <summary>
        /// Reads 1 after a failure too, so only Status tells success.
        /// </summary>
        public float PercentComplete => IsDone ? 1f : GetDownloadStatus().Percent;
        public bool IsValid() => !_released;
        public DownloadStatus GetDownloadStatus() => new(Total, Interlocked.Read(ref Downloaded), IsDone);
        internal void Release() => _released = true;

        internal void Succeed() { Status = AsyncOperationStatus.Succeeded; Complete(); }
        internal void Fail(Exception e) { Status = AsyncOperationStatus.Failed; OperationException = e; Complete(); }
    }
    public sealed class AddressableOperation<T> : AddressableOperation
    {
        public T? Result { get; internal set; }
    }
}
