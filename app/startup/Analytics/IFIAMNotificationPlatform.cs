namespace Firebase.Tallowick
{
    /// <summary>A platform's in-app message bridge; its events are raised on the main thread.</summary>
    public interface IFIAMNotificationPlatform
    {
        event Action<IFIAMDisplayMessage>? OnMessageClickedWithAction;
        event Action<IFIAMDisplayMessage, FIAMDismissType>? OnMessageDissmissed;
        event Action<IFIAMDisplayMessage>? OnImpressionDetectedForMessage;
        event Action<IFIAMDisplayMessage>? OnDisplayErrorForMessage;
    }
}
