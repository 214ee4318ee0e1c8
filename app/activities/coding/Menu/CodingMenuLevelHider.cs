using Wumblet.Engine;

namespace Velk.Coding.Menu
{
    /// <summary>Hides its entry until the level it needs has been finished (an empty requirement is never met).</summary>
    public sealed class CodingMenuLevelHider : Behaviour
    {
        public string levelRequirement = "";

        public bool CheckIfLocked() => !ChallengeUnlockController.GetLevelComplete(levelRequirement);

        protected override void Awake()
        {
            if (CheckIfLocked()) GameObject.SetActive(false);
        }
    }
}
