/*
 * Releases exhaust puffs at a steady rate by reusing a fixed ring of particles. Start fills the
 * pool, StartEmitting launches the Emitting coroutine, and that coroutine runs only while the id
 * it took is still the current one. StopEmitting, or a newer start, raises the id and so ends it
 * at its next check.
 */
using System.Collections;
using Wumblet.Engine;

namespace Velk.LetterTrain
{
    /// <summary>Exhaust puffs from a pool, a few a second while emitting.</summary>
    public sealed class SmokeEmitter : Behaviour
    {
        public float MinSpeed = 1f, MaxSpeed = 5f;
        public float Dampen = 1f;
        public float MinAngle = -15f, MaxAngle = 15f;
        public float MinLifeTime = 2f, MaxLifeTime = 3f;
        public Color StartColor = Color.White, EndColor = Color.White;
        public float MinRotation = 20f, MaxRotation = 40f;
        public Func<SmokeParticle>? smokeParticle;
        public int poolSize = 20;
        public float particlesPerSecond = 5f;
        public SmokeParticle[] particles = Array.Empty<SmokeParticle>();
        public int pointer;
        public int emittingCoroutineID;

        protected override void Start()
        {
            // Without a factory the pool stays empty and Emitting spawns nothing; a pool that is
            // already filled is kept.
            if (smokeParticle is null || particles.Length > 0) return;
            particles = new SmokeParticle[Math.Max(1, poolSize)];
            for (int i = 0; i < particles.Length; i++)
            {
                var p = smokeParticle();
                p.GameObject.SetActive(false);
                p.Emitter = this;
                particles[i] = p;
            }
        }

        public void StartEmitting()
        {
            Log.Info("StartEmitting()");
            if (!GameObject.ActiveInHierarchy) return;
            StartCoroutine(Emitting());
        }

        public void StopEmitting()
        {
            Log.Info("StopEmitting()");
            emittingCoroutineID++;
        }

        private IEnumerator Emitting()
        {
            int id = ++emittingCoroutineID;
            float acc = 0f;
            // The lower limit avoids division by zero when the rate is 0.
            float interval = 1f / Math.Max(0.001f, particlesPerSecond);
            while (id == emittingCoroutineID)
            {
                acc += Time.DeltaTime;
                if (acc > interval && particles.Length > 0)
                {
                    // Keeps the rate independent of the frame rate: at 5 a second the interval is
                    // 0.2, so 0.5 seconds spawns 2 puffs and carries 0.1 over.
                    int n = (int)MathF.Floor(acc / interval);
                    for (int i = 0; i < n; i++)
                    {
                        // The index wraps round, so the slot used longest ago is spawned again.
                        particles[pointer % particles.Length].Spawn();
                        pointer++;
                    }
                    acc %= interval;
                }
                yield return null;
            }
        }
    }
}
