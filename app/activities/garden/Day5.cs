namespace Velk.Garden
{
    /// <summary>The fifth day: the view turns to the cocoon; the visit counts as completed at once. No hints.</summary>
    public sealed class Day5 : GardenState
    {
        public Day5(GardenManager manager) : base(manager) { }

        public override void OnEnter()
        {
            manager.StartMetamorphosis();
            manager.FinishedPlaying();
        }

        public override void OnUpdate() => manager.ResetTimer();
    }
}
