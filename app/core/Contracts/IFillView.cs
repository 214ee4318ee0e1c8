namespace Wumblet.App.Core
{
    /// <summary>The thin view of an image whose fill shows an amount (the UI's image implements it).</summary>
    public interface IFillView
    {
        float FillAmount { get; set; }
        /// <summary>Whether the view's object is shown.</summary>
        bool Active { get; set; }
    }
}
