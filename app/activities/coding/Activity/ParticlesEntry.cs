using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>One kind of effect of the particle pool: its key, its template and how many copies to make at first.</summary>
    public sealed class ParticlesEntry
    {
        public int Instances = 2;
        public Func<ParticleSystem>? ParticlePrefab;
        public string Key = "";
    }
}
