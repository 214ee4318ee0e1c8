namespace Wumblet.App.Shell
{
    /// <summary>The sound player the gallery taps through (creative play's), found in the app context when present.</summary>
    public interface IGallerySounds
    {
        void PlayOneShot(string clipName);
    }
}
