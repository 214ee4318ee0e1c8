using Tallowick.Core;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>
/// Takes the touches of the whole screen for a story page: a finger going down picks the touchable part under it (the
/// highest priority wins, then the one registered last) and keeps it until the finger is lifted.
/// </summary>
public sealed class InputManager : Behaviour, Wumblet.App.Reader.IPointerSteps
{
    public Camera? camera;
    public IReadOnlyList<IInteractable> interactables = Array.Empty<IInteractable>();
    public IInteractable? interactionTarget;
    private Wumblet.App.Reader.SingleFingerPointer pointer = new();

    /// <summary>The part the last touch went down on (none when it hit nothing), for hosts and tests.</summary>
    public IInteractable? LastTarget { get; private set; }

    protected override void Awake()
    {
        if (InteractionList.In(this.App()) is { } list) interactables = list.Interactables;
        else Log.Warning("InputManager: no interaction list on this page");
    }

    protected override void Update() => pointer.Update(this, mouseDrags: interactionTarget is not null);

    public void OnPointerDown(Vector2 position)
    {
        var cam = camera.Exists() ? camera : Camera.Main;
        interactionTarget = cam is null ? null : GetHitInteractable(interactables, position, cam);
        LastTarget = interactionTarget;
        if (interactionTarget is null) return;
        var p = new Vector3(position, 0);
        interactionTarget.OnTouch(p);
        interactionTarget.OnTouchDown(p);
    }

    public void OnDrag(Vector2 position) => interactionTarget?.OnTouchDrag(new Vector3(position, 0));

    public void OnPointerUp(Vector2 position)
    {
        interactionTarget?.OnTouchUp(new Vector3(position, 0));
        interactionTarget = null;
    }

    /// <summary>The part under a screen position: the highest priority among those hit, the later registered among equals.</summary>
    public static IInteractable? GetHitInteractable(IReadOnlyList<IInteractable> interactables, Vector2 screenPosition, Camera camera)
    {
        var world = camera.ScreenToWorldPoint(new Vector3(screenPosition, 0));
        var hits = new List<IInteractable>();
        for (int i = interactables.Count - 1; i >= 0; i--)
        {
            var it = interactables[i];
            if (it.isActive && it.ContainsScreenPoint(world)) hits.Add(it);
        }
        return hits.Count switch
        {
            0 => null,
            1 => hits[0],
            // A stable sort: among equal priorities the later registered stays first.
            _ => hits.OrderBy(h => h, InteractablePositionSort.Instance).First(),
        };
    }
}
