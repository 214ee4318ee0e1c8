namespace Samsung.Billing.Internal
{
    /// <summary>The Samsung Kids Home helper class of the app's Android packaging.</summary>
    public interface ISamsungUtils
    {
        bool isKidsHome(object activity);
        void showKidsHomePIN(object activity);
    }
}
