/*
 * Size choices for an App Clip pack, which starts as Medium.
 */
namespace Tallowick.AppClips
{
    public enum AppClipImageSize { Small = 0, Medium = 1, Large = 2 }
}
