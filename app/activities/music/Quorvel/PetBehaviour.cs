using Wumblet.Engine;

namespace Velk.Music.Quorvel
{
    /// <summary>On the bear's petted state: keeps a petting sound going while the state lasts, and stops it on exit.</summary>
    public sealed class PetBehaviour : StateMachineBehaviour
    {
        public QuorvelInteractionController? petController;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            petController = animator.GetComponent<QuorvelInteractionController>();

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => petController?.PlayPetSound();

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => petController?.StopPetSound();
    }
}
