/*
 * Spreads butterflies over the active resting spots of the loaded scenes. Init stores the request,
 * gathers the spots and hands over to CreateButterflies, which shuffles them and deals three to
 * each butterfly in turn. The link is kept on both sides: the butterfly holds its sit points, and
 * each spot lists the butterflies given to it, which ButterflySpot uses to send them off when it
 * moves. Set butterflyTemplate before calling Init, since without it nothing is made.
 */
using System.Numerics;
using Velk.Core;
using Velk.ShapesColors;
using Wumblet.Engine;

namespace Velk.Subitizing
{
    /// <summary>
    /// The butterflies of an activity scene: as many as asked (at most <see cref="maxButterflies"/>), each with three
    /// sit spots of the scene taken in turn from a random order. Without any spot no butterfly is made.
    /// </summary>
    public sealed class ButterflyManager : Behaviour
    {
        public int maxButterflies = 10;
        public Func<Vector3, ButterflyController>? butterflyTemplate;
        public int numberOfButterflies = 10;
        public WumbletController? wumblet;
        public List<ButterflySpot> spots = new();
        public readonly List<ButterflyController> butterflies = new();

        public void Init(int numberOfButterflies, WumbletController? wumblet)
        {
            this.numberOfButterflies = numberOfButterflies;
            this.wumblet = wumblet;
            spots = GameObject.FindAllInScenes<ButterflySpot>().Where(s => s.GameObject.ActiveInHierarchy).ToList();
            CreateButterflies();
        }

        private void CreateButterflies()
        {
            // The smaller number wins, so asking for 15 with a maximum of 10 makes 10; zero or a
            // negative request makes none.
            int n = Math.Min(maxButterflies, numberOfButterflies);
            if (n <= 0) return;
            if (spots.Count == 0 || butterflyTemplate is null)
            {
                if (spots.Count == 0) Log.Warning("ButterflyManager - no butterfly spot in the scene; no butterflies are made");
                return;
            }
            // Shuffles by giving each spot one random key and sorting on it.
            var order = spots.Select(s => (s, key: Rng.Value)).OrderBy(p => p.key).Select(p => p.s).ToList();
            int next = 0;
            for (int i = 0; i < n; i++)
            {
                var b = butterflyTemplate(order[next % order.Count].Transform.Position);
                // The random offsets are added to the values the template already set, so each
                // butterfly keeps its own rhythm around those settings.
                b.restTimeMax += Rng.Range(-2f, 0.5f);
                b.restTimeMin += Rng.Range(-2f, 1.5f);
                b.flightAltitude += Rng.Range(-3f, 1f);
                b.flightSpeed += Rng.Range(-0.1f, 0.6f);
                b.changeDirFrequency += Rng.Range(-0.3f, 0.3f);
                b.wumbletController = wumblet;
                var sits = new Transform[3];
                for (int k = 0; k < 3; k++)
                {
                    // The index wraps around the shuffled list. With 4 spots the first butterfly
                    // takes 0, 1, 2 and the second 3, 0, 1, so spots are shared once they run out.
                    var spot = order[next % order.Count];
                    next++;
                    sits[k] = spot.Transform;
                    spot.assignedButterflies.Add(b);
                }
                b.sitPoints = sits;
                b.Transform.SetParent(Transform, true);
                b.Transform.Position = sits[0].Position;
                butterflies.Add(b);
            }
        }
    }
}
