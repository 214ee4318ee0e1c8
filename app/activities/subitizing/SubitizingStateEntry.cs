/*
 * Opens the activity with a timed state. OnEnter puts the character on its start mark and plays
 * the welcome; OnUpdate then eases the camera towards its mark until the time is up and the first
 * round takes over.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Velk.Subitizing
{
    /// <summary>The opening: the camera settles on the stage and the character greets the child.</summary>
    public sealed class SubitizingStateEntry : SubitizingState
    {
        public float time;

        public SubitizingStateEntry(SubitizingManager manager, float time = 3.5f) : base(manager) { this.time = time; }

        public override void OnEnter()
        {
            var w = manager.Wumblet;
            if (w is not null && manager.wumbletInitialPosition is { } start)
            {
                w.Transform.Position = start.Position;
                // The agent is warped along, so that its own idea of the position agrees with the
                // moved transform.
                if (w.Agent is { Enabled: true } agent) agent.Warp(start.Position);
                if (manager.Camera is { } cam) w.LookAtTarget(cam.Transform.Position);
            }
            manager.Audio?.PlayWelcome();
        }

        public override void OnUpdate()
        {
            time -= Time.DeltaTime;
            if (time <= 0f)
            {
                // Returns right after the change, so this state no longer moves the camera.
                manager.SetState(new SubitizingStateGameplayRound(manager));
                return;
            }
            if (manager.Camera is not { } cam || manager.cameraInitialPosition is not { } marker) return;
            // Covers a share of the remaining way per frame, about 0.067 at 60 frames a second.
            // The cap at 1 keeps a long frame from overshooting.
            float f = MathF.Min(1f, 4f * Time.DeltaTime);
            cam.Transform.Position += (marker.Position - cam.Transform.Position) * f;
            cam.Transform.Rotation = Quaternion.Slerp(cam.Transform.Rotation, marker.Rotation, f);
        }
    }
}
