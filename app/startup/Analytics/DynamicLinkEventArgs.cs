namespace Firebase.Tallowick.Platform
{
    public sealed class DynamicLinkEventArgs(Uri url) : EventArgs
    {
        public Uri Url { get; } = url;
    }
}
