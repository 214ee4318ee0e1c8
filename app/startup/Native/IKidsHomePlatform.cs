namespace Samsung.Billing.Internal
{
    /// <summary>
    /// The way to the helper through the engine's bridge: the player class's current activity and the helper's
    /// singleton (<c>getInstance()</c>). Either may fail when the class is missing from the packaging.
    /// </summary>
    public interface IKidsHomePlatform
    {
        object GetCurrentActivity();
        ISamsungUtils GetInstance();
    }
}
