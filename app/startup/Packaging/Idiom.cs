namespace Wumblet.App.Startup.Packaging
{
    /// <summary>Device family of an image, icon or accent colour in Apple's asset catalogues.</summary>
    public enum Idiom { IPhone = 0, IPad = 1, Universal = 2, Marketing = 3 }
}
