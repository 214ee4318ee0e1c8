namespace Velk.RUR123.Messaging
{
    /// <summary>Where an activity's assets come from: the content bundle, the path prefix inside it, and whether to use it.</summary>
    public struct ActivityBundleData
    {
        public string bundleName;
        public string bundlePath;
        public bool isRemoteBuild;

        public ActivityBundleData(string bundleName, string bundlePath, bool isRemoteBuild)
        {
            this.bundleName = bundleName;
            this.bundlePath = bundlePath;
            this.isRemoteBuild = isRemoteBuild;
        }
    }
}
