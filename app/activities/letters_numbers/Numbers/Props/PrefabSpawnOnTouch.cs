using System.Numerics;
using Tallowick.Core;
using Tallowick.Inputs;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.RUR123
{
    /// <summary>
    /// Ants where the child touches an empty part of the screen: a first ant waits at the bottom middle, and each
    /// press away from the UI and the activity's objects brings one more, up to eight at once; they walk off screen.
    /// </summary>
    public sealed class PrefabSpawnOnTouch : ActivityRaycastTarget
    {
        public Func<Transform, AntController>? Prefab;
        public float DistanceFromCentre = 180f;
        public int MaxNumberOfAnts = 8;
        public int numberOfAnts;
        public Camera? camera;
        public AntController? initialPrefab;
        private IInputGestureService? gestures;

        protected override void Start()
        {
            camera = Camera.Main;
            gestures = this.App().Services.Find<IInputGestureService>();
            gestures?.Pressed.AddListener(OnPress);
            if (camera is null || Prefab is null) return;
            var c = camera.Transform.Position;
            initialPrefab = Spawn(new Vector2(c.X + Screen.Width / 2f, c.Y + Screen.Height / 2f - DistanceFromCentre), initial: true);
            initialPrefab.InitialPrefab = false;
            initialPrefab.Trigger("ToOnTouch");
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            gestures?.Pressed.RemoveListener(OnPress);
        }

        private AntController Spawn(Vector2 screen, bool initial)
        {
            var depth = (camera!.Orthographic ? 10f : camera.FieldOfView) + Rng.Range(-10, 10);
            var world = camera.ScreenToWorldPoint(new Vector3(screen, MathF.Max(1f, depth)));
            var ant = Prefab!(Transform);
            ant.InitialPrefab = initial;
            ant.Transform.Position = new Vector3(world.X, world.Y, Transform.Position.Z);
            ant.GameObject.SetActive(true);
            return ant;
        }

        /// <summary>True when the press is on nothing else: no UI object and no touchable object of the activity.</summary>
        public static bool OnEmptySpot(TouchInfo touch, Camera camera, Transform self)
        {
            var events = EventSystem.Current;
            if (events is not null)
            {
                // Asked at the press itself, before the event system's own pass of this frame.
                var hits = new List<RaycastResult>();
                events.RaycastAll(new PointerEventData(events) { Position = touch.currentPosition }, hits);
                if (hits.Count > 0) return false;
            }
            if (events?.CurrentSelectedGameObject?.GetComponent<Button>() is not null) return false;
            return !Physics.Raycast(camera.ScreenPointToRay(touch.currentPosition), out var hit) || hit.Collider.Transform.IsChildOf(self);
        }

        private void OnPress(TouchInfo touch)
        {
            if (camera is null || Prefab is null || !OnEmptySpot(touch, camera, Transform)) return;
            if (numberOfAnts >= MaxNumberOfAnts) return;
            Spawn(touch.currentPosition, initial: false);
            if (initialPrefab.Exists())
            {
                initialPrefab!.SecondAntPressed();
                initialPrefab.Trigger("ToOnTouch");
            }
        }
    }
}
