namespace Firebase.Tallowick.Platform
{
    public enum ValueSource
    {
        StaticValue,
        DefaultValue,
        RemoteValue,
    }
}
