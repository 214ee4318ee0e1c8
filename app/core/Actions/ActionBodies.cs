/*
 * Wraps engine components in private adapters, so that actions depend only on small interfaces.
 * The argument's compile-time type picks the Of overload and with it the adapter. Adapters keep no
 * values of their own: each read or write goes straight to the wrapped component.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Core;

/// <summary>The engine's animator, agent and graphics as the bodies the title-character actions drive.</summary>
public static class ActionBodies
{
    public static IActionAnimator Of(Animator animator) => new AnimatorBody(animator);
    public static IActionNavAgent Of(NavMeshAgent agent) => new AgentBody(agent);
    /// <summary>
    /// Sprites and UI graphics both come out as IActionGraphic, so FadeUIAlpha can fade either one.
    /// </summary>
    public static IActionGraphic Of(SpriteRenderer sprite) => new SpriteBody(sprite);
    public static IActionGraphic Of(Wumblet.Engine.UI.Graphic graphic) => new UiGraphicBody(graphic);

    private sealed class AnimatorBody(Animator animator) : IActionAnimator
    {
        public void SetTrigger(string trigger) => animator.SetTrigger(trigger);
    }

    private sealed class AgentBody(NavMeshAgent agent) : IActionNavAgent
    {
        public float Speed { get => agent.Speed; set => agent.Speed = value; }
        public float AngularSpeed { get => agent.AngularSpeed; set => agent.AngularSpeed = value; }
        /// <summary>
        /// Passes on the agent's result, so a caller must check for false to notice a refused
        /// point.
        /// </summary>
        public bool Warp(Vector3 position) => agent.Warp(position);
        public bool SetDestination(Vector3 target) => agent.SetDestination(target);
    }

    private sealed class SpriteBody(SpriteRenderer sprite) : IActionGraphic
    {
        public Color Color { get => sprite.Color; set => sprite.Color = value; }
    }

    private sealed class UiGraphicBody(Wumblet.Engine.UI.Graphic graphic) : IActionGraphic
    {
        public Color Color { get => graphic.Color; set => graphic.Color = value; }
    }
}
