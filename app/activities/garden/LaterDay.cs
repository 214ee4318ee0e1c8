using Velk;
using Velk.Garden;

namespace Wumblet.App.Activities.Garden
{
    /// <summary>
    /// A morning after the first: the character wakes up and walks back; the day ends once everything is watered,
    /// every ripe strawberry is picked and eaten, and the character is free again.
    /// </summary>
    public abstract class LaterDay : GardenState
    {
        public bool active = true;
        protected readonly int potDay;

        protected LaterDay(GardenManager manager, int potDay) : base(manager)
        {
            this.potDay = potDay;
            manager.StartDay();
        }

        protected abstract GardenState Next();

        public override void OnEnter()
        {
            foreach (var p in manager.pots) p.Reset(potDay);
            foreach (var a in manager.strawberryGrowAreas) a.Reset();
            manager.wumblet?.WakeUp(2f, () =>
            {
                manager.SetWumbletDestination(manager.initialWumbletPosition);
                manager.ResetTimer();
            });
        }

        public override void OnUpdate()
        {
            if (!active || !manager.DayDone()) return;
            active = false;
            manager.EndOfDay(() => manager.SetState(Next()));
        }

        public override void OnExit() => manager.ResetTimer();
    }
}
