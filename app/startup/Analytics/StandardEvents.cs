namespace Wumblet.App.Startup
{
    /// <summary>Names of the client's standard events and parameters.</summary>
    public static class StandardEvents
    {
        public const string ScreenView = "screen_view";
        public const string ParameterScreenName = "screen_name";
        public const string ParameterScreenClass = "screen_class";
    }
}
