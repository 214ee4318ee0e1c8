using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>
    /// A pillar of the pillars levels as a falling domino: once released it sounds its note on its first real hit (a
    /// later note for a larger or darker pillar) and the level's last note when it reaches the row's end.
    /// </summary>
    public class Domino : Behaviour, ICollisionHandler, ITriggerHandler
    {
        public const float MinSquaredSpeed = 0.1f;

        public Collider? dragCollider;
        public Rigidbody? rgdbody;
        public bool soundPlayed;
        public bool triggerSoundPlayed;

        private AudioClip[] Clips => GameController.In(this.App())?.levelParameters?.shapePutInHoleAudioClips ?? Array.Empty<AudioClip>();

        private bool Moving => rgdbody is not null && !rgdbody.IsKinematic && rgdbody.Velocity.LengthSquared() > MinSquaredSpeed;

        public void OnCollisionEnter(Collision collision)
        {
            if (soundPlayed || !Moving) return;
            var clips = Clips;
            if (clips.Length == 0) return;
            soundPlayed = true;
            var shape = GetComponent<Shape>();
            int note = shape is null ? 0 : Math.Max(shape.matchingSizeIndex, shape.matchingColorIndex);
            AudioManager.In(this.App()).PlayClip(clips[((note % clips.Length) + clips.Length) % clips.Length], 1f);
        }

        public void OnTriggerEnter(Collider other)
        {
            if (triggerSoundPlayed || !Moving) return;
            var clips = Clips;
            if (clips.Length == 0) return;
            triggerSoundPlayed = true;
            AudioManager.In(this.App()).PlayClip(clips[^1], 1f);
        }
    }
}
