namespace Tallowick.Logs
{
    /// <summary>The bug report: the file log, compressed, posted with the support identifier to the support back end.</summary>
    public interface IFileSystemService
    {
        string Uuid { get; }
        bool IsEnabled { get; set; }
        bool IsSandbox { get; set; }
        string baseUri { get; set; }

        /// <summary>One upload per subscription: true then completion on success, an error carrying a short text otherwise.</summary>
        IObservable<bool> UploadBugReport();

        /// <summary>Where the last report was written when it was kept as a file instead of uploaded (null: uploaded).</summary>
        string? SavedReportPath => null;
    }
}
