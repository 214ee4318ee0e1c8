/*
 * Hands a ladybug's walk to a NavMeshAgent and matches its sound to it. Awake looks up the
 * components; SetDestination starts a walk and its looping clip; Update stops the clip near the
 * goal and fades it with distance from the listener. The pointer handlers only switch the agent's
 * IsStopped flag.
 */
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Velk.Garden
{
    /// <summary>A ladybug that crawls on the garden's navigation mesh; a touch holds it still until let go.</summary>
    public sealed class LadyBug : Behaviour, IInteractable
    {
        public const string WalkState = "LadyBug-Walk";

        private NavMeshAgent? agent;
        private Animation? animation;
        private AudioSource? audioSource;
        public Transform? listener;
        public AudioClip? clip;

        public NavMeshAgent? Agent => agent;

        protected override void Awake()
        {
            agent = GetComponent<NavMeshAgent>();
            animation = GetComponent<Animation>();
            audioSource = GetComponent<AudioSource>();
            if (animation?[WalkState] is { } walk) walk.Speed = 1.1f;
        }

        protected override void Update()
        {
            if (agent is null || audioSource is null) return;
            if (agent.RemainingDistance < 0.2f && audioSource.IsPlaying) audioSource.Stop();
            // Volume falls in a straight line with distance: 3 units away gives 0.75, and 12 or
            // more gives 0 because the ratio is capped at 1.
            if (listener is not null) audioSource.Volume = 1f - MathF.Min(1f, Vector3.Distance(listener.Position, Transform.Position) / 12f);
        }

        public void SetDestination(Vector3 position)
        {
            // Without an enabled agent nothing happens, so no walking sound starts without a walk.
            if (agent is null || !agent.Enabled) return;
            agent.SetDestination(position);
            if (audioSource is not null && clip is not null)
            {
                audioSource.Clip = clip;
                audioSource.Loop = true;
                audioSource.Play();
            }
        }

        public void OnPointerDown(MyTouch touch)
        {
            if (agent is not null) agent.IsStopped = true;
        }

        public void OnPointerDrag(MyTouch touch) { }

        public void OnPointerUp(MyTouch touch)
        {
            if (agent is not null) agent.IsStopped = false;
        }

        public void OnPointerUpAsButton(MyTouch touch) { }
    }
}
