namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>What a release does with the coin under the finger.</summary>
    public enum CoinDecision
    {
        /// <summary>Nothing moves; the coins may be picked up again.</summary>
        Reset,
        /// <summary>The coin flies back to where it came from.</summary>
        Return,
        /// <summary>The count so far is spoken.</summary>
        Count,
        /// <summary>A tapped coin goes straight into the free slot.</summary>
        StackAtOnce,
        /// <summary>The coin, eased into the free slot during the drag, lands there.</summary>
        Land,
    }
}
