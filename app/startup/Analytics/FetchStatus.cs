namespace Firebase.Tallowick.Platform
{
    public enum FetchStatus
    {
        Success,
        Failure,
        Pending,
    }
}
