using System.Numerics;
using Wumblet.Engine;

namespace Velk.Music.Drums
{
    /// <summary>
    /// The burst of an on-beat hit: loads the burst template named by its reference when created, and places an
    /// instance at a drum (5 units towards the camera); calls made while it loads wait for the load.
    /// </summary>
    public sealed class DrumParticleController
    {
        public readonly string particleReference;
        private Func<GameObject>? template;
        private readonly List<DrumPlayer> waiting = new();
        private bool loading;

        public DrumParticleController(string particleReference, Behaviour runner)
        {
            this.particleReference = particleReference;
            loading = true;
            runner.StartCoroutine(Load());
        }

        public bool IsLoaded => template is not null;

        private System.Collections.IEnumerator Load()
        {
            // A template of the build stands in for the content's; the load finishes on the next frame either way.
            yield return null;
            loading = false;
            if (Templates.Contains(particleReference)) template = () => Templates.Instantiate(particleReference);
            else Log.Warning("DrumParticleController - no burst template \"" + particleReference + "\"");
            foreach (var p in waiting) Spawn(p);
            waiting.Clear();
        }

        public void PlayParticle(DrumPlayer player)
        {
            if (loading) { waiting.Add(player); return; }
            Spawn(player);
        }

        private void Spawn(DrumPlayer player)
        {
            if (template is null || !player.GameObject.Exists()) return;
            var go = template();
            go.Transform.SetParent(player.Transform.Parent, false);
            go.Transform.Position = player.Transform.Position + new Vector3(0, 0, -5f);
            go.Transform.Rotation = Quaternion.Identity;
        }

        public void ClearCache()
        {
            template = null;
            waiting.Clear();
        }

    }
}
