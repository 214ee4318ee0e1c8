using System.Numerics;
using Wumblet.Engine;

namespace Tallowick.Book;

/// <summary>
/// Hands each new touch on a story scene to the actor drawn under the finger (the drawn part nearest the front wins),
/// through <see cref="IActor"/>. Pages of scene-page books bring their own interaction elements; this serves scenes
/// placed on their own.
/// </summary>
public sealed class StoryTouchInput : Behaviour
{
    public Camera? camera;

    /// <summary>The actor the last touch went to (none when it hit no actor).</summary>
    public Actor? LastTouched { get; private set; }

    private StoryScene? scene;

    protected override void Awake() => scene = GetComponent<StoryScene>();

    protected override void Update()
    {
        var cam = camera ?? Camera.Main;
        if (scene is null || cam is null) return;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            var screen = new Vector3(touch.Position, 0);
            LastTouched = ActorAt(scene, cam.ScreenToWorldPoint(screen));
            LastTouched?.OnTouchDown(screen);
        }
    }

    /// <summary>The actor whose drawn part covers a world point, the frontmost one; none when no actor is there.</summary>
    public static Actor? ActorAt(StoryScene scene, Vector3 world)
    {
        Actor? best = null;
        int bestOrder = int.MinValue;
        foreach (var actor in scene.Parts.Actors.Values)
        {
            if (!actor.GameObject.ActiveInHierarchy) continue;
            foreach (var sr in actor.GetComponentsInChildren<SpriteRenderer>())
            {
                if (!sr.IsDrawing || sr.Sprite is null || sr.Color.A < 0.05f || sr.SortingOrder < bestOrder) continue;
                var p = new Vector3(world.X, world.Y, sr.Transform.Position.Z);
                if (!sr.Bounds.Contains(p)) continue;
                best = actor;
                bestOrder = sr.SortingOrder;
            }
        }
        return best;
    }
}
