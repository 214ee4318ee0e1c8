using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Accepted in books but inert: logs "Particle emitting", marks itself playing and never finishes (what it would emit is not defined).</summary>
    public class ReaderParticleEmitter : Behavior
    {
        public override void Execute()
        {
            Log.Info("Particle emitting");
            MarkPlaying();
        }
    }
}
