/*
 * Keeps lists of reusable particle systems by key, where an inactive game object marks a free
 * copy. Awake fills the pool from the entries, and Play takes a free copy or has a new one made,
 * places and activates it, and schedules its return by deactivating it after its duration.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>A pool of short effects played by key; a key whose copies are all busy grows by one copy.</summary>
    public sealed class ParticlesController : Behaviour
    {
        public ParticlesEntry[] _entries = Array.Empty<ParticlesEntry>();
        public readonly Dictionary<string, List<ParticleSystem>> _particles = new(StringComparer.Ordinal);

        protected override void Awake()
        {
            foreach (var e in _entries) AddEntry(e);
        }

        public void AddEntry(ParticlesEntry entry)
        {
            var list = new List<ParticleSystem>();
            // Adding an entry under a key already present replaces that key's list.
            _particles[entry.Key] = list;
            for (int i = 0; i < entry.Instances; i++) list.Add(NewCopy(entry));
        }

        private ParticleSystem NewCopy(ParticlesEntry entry)
        {
            var ps = entry.ParticlePrefab!();
            ps.Transform.SetParent(Transform, true);
            ps.GameObject.SetActive(false);
            return ps;
        }

        public ParticleSystem? AddNewInstance(string key)
        {
            // Growing needs the entry itself for its template, so the key must be found in
            // _entries as well as in the pool.
            var entry = _entries.FirstOrDefault(e => e.Key == key);
            if (entry is null || !_particles.TryGetValue(key, out var list)) return null;
            var ps = NewCopy(entry);
            list.Add(ps);
            return ps;
        }

        public void Play(string particleKey, Vector3 position)
        {
            if (!_particles.TryGetValue(particleKey, out var list))
            {
                Log.Error("There is no particle to this key");
                return;
            }
            // The search runs from the end of the list, and a copy counts as busy until its
            // delayed deactivation.
            var ps = list.LastOrDefault(p => !p.GameObject.ActiveSelf) ?? AddNewInstance(particleKey);
            if (ps is null) return;
            ps.Transform.Position = position;
            ps.GameObject.SetActive(true);
            ps.Play();
            var go = ps.GameObject;
            // The object may have been destroyed during the delay, so its existence is checked
            // before it is touched.
            Invoke(() => { if (go.Exists()) go.SetActive(false); }, ps.Main.Duration);
        }

        public int CountOf(string key) => _particles.TryGetValue(key, out var l) ? l.Count : 0;
    }
}
