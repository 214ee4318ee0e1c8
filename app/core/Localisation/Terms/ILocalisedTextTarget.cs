namespace Wumblet.App.Core
{
    /// <summary>A text element whose text localisation components set.</summary>
    public interface ILocalisedTextTarget
    {
        string Text { get; set; }
    }
}
