namespace Tallowick.UI
{
    /// <summary>The texts of user dialogs; each stands for a term of the UI-term table.</summary>
    public enum DialogString
    {
        InfoProcessing = 0,
        ErrorDownloading = 3,
        ErrorUnspecified = 4,
        ErrorNoInternetConnection = 5,
        ErrorNoWifi = 6,
        ErrorInsufficientDiskSpace_Download = 7,
        ErrorInsufficientDiskSpace_Save = 8,
        ErrorConnectionTimeout = 9,
        ErrorGenericDownload = 10,
        ErrorParentsOnly = 11,
        WifiWarning = 13,
        AreYouEnjoyingThisApp = 14,
        WarningAppOutOfDate = 15,
        Yes = 16,
        No = 17,
        WritePermissionRequired = 18,
        PleaseEmailSupport = 19,
        SupportEmailAddress = 20,
    }
}
