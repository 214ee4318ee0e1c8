/*
 * Breaks the cocoon apart on a fixed timetable and then enters MetamorphosisButterfly without
 * waiting for another tap. Run does the work as a coroutine: four shells rise one after another,
 * the bottom piece falls, and the shells are destroyed once they have risen. The waits are tuned
 * to the tween lengths, so change them together.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.Subitizing
{
    /// <summary>The cocoon bursts: its pieces fly off and drop away.</summary>
    public sealed class MetamorphosisOpening : MetamorphosisState
    {
        public MetamorphosisOpening(SubitizingMetamorphosis manager) : base(manager) { }

        public override void OnEnter() => manager.StartCoroutine(Run());

        private IEnumerator Run()
        {
            manager.PlayTransformation();
            var pieces = manager.cocoonPieces;
            for (int k = 0; k < 4 && k < pieces.Length; k++)
            {
                var p = pieces[k];
                // Each shell starts 0.4 seconds after the one before, so the last starts at 1.2
                // and arrives at 2.2.
                p.TweenMove(p.Position + Vec3.Up * 4.5f, 1.0f).SetDelay(0.4f * k).SetEase(Ease.InQuad);
                var e = p.EulerAngles;
                p.TweenRotate(new Vector3(e.X, e.Y + 180f, e.Z), 1.0f).SetDelay(0.4f * k).SetEase(Ease.InOutQuad);
            }
            yield return new WaitForSeconds(1.8f);
            if (pieces.Length > 4)
            {
                var p = pieces[4];
                p.TweenMove(p.Position - Vec3.Up * 4.5f, 1.0f).SetEase(Ease.InQuad);
                var e = p.EulerAngles;
                p.TweenRotate(new Vector3(e.X, e.Y + 180f, e.Z), 1.0f).SetEase(Ease.InOutQuad);
            }
            // Brings the time to 2.3 seconds, just past the last shell's arrival, so no shell is
            // destroyed while its tween still moves it.
            yield return new WaitForSeconds(0.5f);
            for (int k = 0; k < 4 && k < pieces.Length; k++)
                if (pieces[k].Exists()) EngineObject.Destroy(pieces[k].GameObject);
            // The bottom piece lands at 2.8 seconds; the next state follows at 3.7.
            yield return new WaitForSeconds(1.4f);
            manager.SetState(new MetamorphosisButterfly(manager));
        }
    }
}
