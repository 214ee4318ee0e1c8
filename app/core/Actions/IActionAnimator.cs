namespace Wumblet.App.Core;

/// <summary>What the title-character actions need of an animation state machine.</summary>
public interface IActionAnimator
{
    void SetTrigger(string trigger);
}
