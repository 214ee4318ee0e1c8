namespace Wumblet.App.Activities.Coding
{
    /// <summary>The prize templates a level's odds can name (each is a registered template, "Coding/Prizes/" + name).</summary>
    public enum PrizeKind
    {
        Ball,
        Cone,
        Duck,
        BalloonBox,
        Trapdoor,
    }
}
