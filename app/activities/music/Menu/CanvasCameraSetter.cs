using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Music.Util
{
    /// <summary>On a level object: binds the level's canvas to the activity scene's camera.</summary>
    public sealed class CanvasCameraSetter : Behaviour
    {
        public Canvas? canvas;

        public void SetCamera(Camera camera)
        {
            if (canvas is not null) canvas.WorldCamera = camera;
        }
    }
}
