/*
 * On entry, creates the metamorphosis object, places it, hands it what it works with and
 * initialises it, then reports the play as finished even when no object was created.
 */
using System.Numerics;

namespace Velk.Subitizing
{
    /// <summary>After the fifth round: the character's cocoon appears, and the play is counted at once.</summary>
    public sealed class SubitizingStateWumbletTransition : SubitizingState
    {
        public static readonly Vector3 MetamorphosisPosition = new(-35f, 0f, 0f);

        public SubitizingMetamorphosis? meta;

        public SubitizingStateWumbletTransition(SubitizingManager manager) : base(manager) { }

        public override void OnEnter()
        {
            meta = manager.InstantiateMetamorphosis();
            if (meta is not null)
            {
                // The position and the three references are set before Init, so that they are
                // already in place when it runs.
                meta.Transform.Position = MetamorphosisPosition;
                meta.Manager = manager;
                meta.Audio = manager.Audio;
                meta.Camera = manager.Camera;
                meta.Init();
            }
            manager.FinishedPlaying();
        }
    }
}
