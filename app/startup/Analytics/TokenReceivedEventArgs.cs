namespace Firebase.Tallowick.Platform
{
    public sealed class TokenReceivedEventArgs(string token) : EventArgs
    {
        public string Token { get; } = token;
    }
}
