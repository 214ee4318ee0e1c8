namespace Wumblet.App.Shell
{
    /// <summary>
    /// The grown-ups' gate in front of a picture's export: <paramref name="onPass"/> runs once when an adult passes it,
    /// never when the gate is failed or closed. The app's context may hold one; without one the gallery shows the
    /// swipe gate (<see cref="SwipeParentalGate"/>).
    /// </summary>
    public interface IExportGate
    {
        void Guard(Action onPass);
    }
}
