namespace Wumblet.App.Startup.Packaging
{
    /// <summary>Which extension a signing block belongs to (it chooses the default provisioning profile).</summary>
    public enum SigningKind { AppClip, AppWidget, Stickers }
}
