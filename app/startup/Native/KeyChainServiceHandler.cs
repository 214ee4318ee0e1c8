/// <summary>
/// The keychain store of iOS builds. On this platform there is no keychain: reads answer "Editor-Test" and the
/// other operations do nothing.
/// </summary>
public static class KeyChainServiceHandler
{
    public const string StubSession = "Editor-Test";

    /// <summary>The session stored under the key, access group and service; "Editor-Test" here.</summary>
    public static string GetKeyChainSession(string key, string group, string service, bool force) => StubSession;

    public static void SetKeyChainSession(string id, string key, string group, string service)
    {
    }

    public static void DeleteUserSession(string key, string group, string service)
    {
    }
}
