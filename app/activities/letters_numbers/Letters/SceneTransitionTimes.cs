namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>How long the overlay's animated transition between two letter activities fades each way.</summary>
    public static class SceneTransitionTimes
    {
        public const float Activity = 2.5f;
    }
}
