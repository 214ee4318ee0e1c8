/*
 * Makes an ink splat at the start and another for each press on an empty spot. Start subscribes
 * OnPress to the gesture service; both paths go through Spawn, which turns a screen point into a
 * world point and places what Prefab returns.
 */
using System.Numerics;
using Tallowick.Core;
using Tallowick.Inputs;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.RUR123
{
    /// <summary>Ink splats where the child touches an empty part of the screen (any number); a first one near the middle.</summary>
    public sealed class InkPrefabSpawnOnTouch : ActivityRaycastTarget
    {
        public Func<Transform, InkController>? Prefab;
        public Camera? camera;
        public InkController? initialPrefab;
        private IInputGestureService? gestures;

        protected override void Start()
        {
            camera = Camera.Main;
            gestures = this.App().Services.Find<IInputGestureService>();
            gestures?.Pressed.AddListener(OnPress);
            if (camera is null || Prefab is null) return;
            var c = camera.Transform.Position;
            // With the camera at the origin and a 1920 by 1080 screen this is the point (960,
            // 515).
            initialPrefab = Spawn(new Vector2(c.X + Screen.Width / 2f, c.Y + Screen.Height / 2f - 25f));
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            gestures?.Pressed.RemoveListener(OnPress);
        }

        private InkController Spawn(Vector2 screen)
        {
            var world = camera!.ScreenToWorldPoint(new Vector3(screen, 10f + Rng.Range(-10, 10)));
            var ink = Prefab!(Transform);
            // Only x and y come from the screen; the depth is the spawner's.
            ink.Transform.Position = new Vector3(world.X, world.Y, Transform.Position.Z);
            // Switched on after placing, since InkController starts its splat on being enabled.
            ink.GameObject.SetActive(true);
            return ink;
        }

        private void OnPress(TouchInfo touch)
        {
            if (camera is null || Prefab is null || !PrefabSpawnOnTouch.OnEmptySpot(touch, camera, Transform)) return;
            Spawn(touch.currentPosition);
        }
    }
}
