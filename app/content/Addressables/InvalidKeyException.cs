/*
 * Reports a key that matched no content, quoting it in the message.
 */
namespace Wumblet.App.Content.Addressables
{
    public sealed class InvalidKeyException : Exception
    {
        public InvalidKeyException(string key) : base("No location found for key '" + key + "'") { }
    }
}
