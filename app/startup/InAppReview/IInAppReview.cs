namespace Tallowick.InAppReview
{
    /// <summary>The platform's review prompt.</summary>
    public interface IInAppReview
    {
        void ShowInAppReview();
    }
}
