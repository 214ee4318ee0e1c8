namespace Velk.Core.UI
{
    /// <summary>Shows a progress from 0 (nothing) to 1 (complete).</summary>
    public interface IDisplayProgress
    {
        void UpdateVisual(float progress);
    }
}
