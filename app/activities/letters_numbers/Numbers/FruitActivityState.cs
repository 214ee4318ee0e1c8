namespace Velk.RUR123.FruityNumber
{
    /// <summary>Where the fruity numbers play stands.</summary>
    public enum FruitActivityState
    {
        None = 0,
        NumberPresented = 1,
        FreeInteraction = 2,
        GoingToAnotherRow = 3,
        FinishedActivity = 4,
        Count = 5,
    }
}
