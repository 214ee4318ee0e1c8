using Wumblet.Engine;

namespace Velk.RUR123.CountNumber
{
    /// <summary>The coin dispenser: its animator plays "spawn_coin" each time a coin comes out.</summary>
    public sealed class DispenserController : Behaviour
    {
        public const string SpawnTrigger = "spawn_coin";
        public Animator? animator;

        protected override void Awake() => animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();

        public void TriggerSpawnAnimation() => animator?.SetTrigger(SpawnTrigger);
    }
}
