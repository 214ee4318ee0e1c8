namespace Tallowick.AgeGate
{
    /// <summary>The result of a gate: "success" (compared without regard to case) means passed.</summary>
    public delegate void OnAgeGateClosed(string result);
}
