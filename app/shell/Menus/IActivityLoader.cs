namespace Velk.Main
{
    /// <summary>Creates an activity's root object from addressable content by key.</summary>
    public interface IActivityLoader
    {
        void LoadSceneTemplate(string key);
    }
}
