/*
 * Resets the garden and its idle timer for the opening day, then checks on update whether
 * everything is watered and hands over to Day2 through nightfall.
 */
namespace Velk.Garden
{
    /// <summary>The first day: plant the seeds, water the pots and the strawberry plants.</summary>
    public sealed class Day1 : GardenState
    {
        public bool active = true;

        public Day1(GardenManager manager) : base(manager)
        {
            manager.ResetWumblet();
            manager.StartDay();
        }

        public override void OnEnter()
        {
            foreach (var p in manager.pots) p.Reset(0);
            foreach (var a in manager.strawberryGrowAreas) a.Reset();
            manager.ResetTimer();
        }

        public override void OnUpdate()
        {
            // Clearing active first keeps later updates from starting nightfall again, as the pots
            // stay watered.
            if (!active || !manager.EverythingWatered()) return;
            active = false;
            manager.EndOfDay(() => manager.SetState(new Day2(manager)));
        }

        public override void OnExit() => manager.ResetTimer();
    }
}
