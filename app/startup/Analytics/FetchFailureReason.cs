namespace Firebase.Tallowick.Platform
{
    public enum FetchFailureReason
    {
        Invalid,
        Throttled,
        Error,
    }
}
