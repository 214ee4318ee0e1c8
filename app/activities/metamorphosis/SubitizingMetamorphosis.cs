using Tallowick.StateMachine;
using Velk.Garden;
using Wumblet.Engine;

namespace Velk.Subitizing
{
    /// <summary>
    /// The end sequence that subitizing and the garden share: a cocoon on a trunk is lifted, bursts open on the
    /// child's taps, and a butterfly hatches that then follows the finger. It ends the activity by showing the
    /// overlay's complete-activity button.
    /// </summary>
    public sealed class SubitizingMetamorphosis : StateMachine
    {
        public const string HatchClip = "Hatch";
        public const string FlyLoopClip = "FlyLoop";

        public GameObject? trunk;
        public Transform? butterflyHead;
        public Transform? cocoon;
        public Transform[] cocoonPieces = Array.Empty<Transform>();
        public Animation? butterfly;

        public SubitizingManager? Manager { get; set; }
        public SubitizingAudio? Audio { get; set; }
        public GardenAudio? AudioGarden { get; set; }
        public Camera? Camera { get; set; }

        public void Init() => SetState(new MetamorphosisCocoon(this));

        public void SetState(MetamorphosisState state) => ChangeState(state);

        public void PlayCocoonLift()
        {
            if (Audio is not null) Audio.PlayCocoonLift();
            else AudioGarden?.PlayCocoonLift();
        }

        public void PlayTransformation()
        {
            if (Audio is not null) Audio.PlayTransformation();
            else AudioGarden?.PlayTransformation();
        }
    }
}
