/*
 * Carries one messaging token, fixed at construction, to listeners of TokenReceived.
 */
namespace Wumblet.App.Startup
{
    public sealed class TokenReceivedEventArgs(string token) : EventArgs
    {
        public string Token { get; } = token;
    }
}
