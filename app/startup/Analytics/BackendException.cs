namespace Wumblet.App.Startup
{
    /// <summary>A failure reported by the client, with the client's name of the error.</summary>
    public sealed class BackendException(string errorCode, string message) : Exception(message)
    {
        public string ErrorCode { get; } = errorCode;
    }
}
