/*
 * Turns taps and story events into actions that play one at a time. OnTap and OnRemoteTrigger
 * start QueueRoutine, which at the end of the frame either invokes the action or queues it behind
 * the running one. An action marks the actor active and plays through FireBehaviour, whose
 * callback leads to OnComplete; that runs the next queued action or releases the actor and
 * restarts the idle wait. A cue update blocks new requests, empties the queue and holds back
 * completions until the subclass has taken its new cue.
 */
using System.Collections;
using System.Numerics;
using Tallowick.SOTools;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>
/// A story actor: plays its tap action when touched and its remote action when one of its story events is raised.
/// Requests are resolved at the end of the frame: while an action plays they are queued (duplicates dropped), during
/// the cue update they are dropped. Between actions the actor idles and now and then plays a call to action.
/// </summary>
public abstract class Actor : Behaviour, IActor, IEventListener
{
    public Action? _tapAction;
    public Action? _remoteAction;
    public BaseAnimator? animationController;
    public float idleTime = 8f;
    public Coroutine? idleCountdown;
    /// <summary>
    /// When false, an idle wait that runs out just starts again without a call to action.
    /// </summary>
    public bool shouldIdle = true;
    public List<GameEvent> remoteTriggerEvents = new();
    /// <summary>
    /// True while the component is disabled: events are then only listed, and OnEnable registers
    /// them.
    /// </summary>
    public bool remoteListenersDisabled;
    private GameEvent? _gameEvent;
    public GameEvent? actionStartedEvent;
    public GameEvent? tapActionCompleteEvent;
    public GameEvent? remoteActionCompleteEvent;
    /// <summary>
    /// Where the current action came from; it picks the completion event in OnComplete.
    /// </summary>
    public bool isRemote;
    /// <summary>
    /// Set by the actions themselves, not by QueueRoutine; an action that leaves it false does not
    /// make later requests queue.
    /// </summary>
    public bool isActorActive;
    public bool isUpdating;
    public List<ActionQueueData> actionQueue = new();
    public Action? currentAction;
    /// <summary>
    /// The latest request's coroutine. It keeps its value after the routine has ended, so non-null
    /// does not mean that a request is pending.
    /// </summary>
    public Coroutine? newAction;
    public string currentActionDebug = "";

    /// <summary>A completion that arrived while the cue update ran, held until the update ends (its event flag).</summary>
    private bool? heldCompletion;

    public sealed class ActionQueueData
    {
        /// <summary>
        /// The origin is stored with the action because isRemote describes the running action until
        /// this one gets its turn.
        /// </summary>
        public ActionQueueData(Action? action, bool isRemote)
        {
            this.action = action;
            this.isRemote = isRemote;
            actionName = action?.Method.Name ?? "";
        }

        public Action? action;
        public string actionName;
        public bool isRemote;
    }

    public abstract void OnTouch(Vector3 scrPos);
    public abstract void OnTouchDown(Vector3 scrPos);
    public abstract void OnTouchUp(Vector3 scrPos);
    public abstract void OnTouchDrag(Vector3 scrPos);

    public virtual GameEvent? gameEvent { get => _gameEvent; set => _gameEvent = value; }
    public virtual void RegisterListener() { }
    public virtual void UnregisterListener() { }
    /// <summary>
    /// The event itself is not passed on, so every listened-to event leads to the same remote
    /// action.
    /// </summary>
    public virtual void OnEventRaised() => OnRemoteTrigger();

    protected override void OnEnable()
    {
        RegisterAllRemoteListeners();
        StartIdle();
    }

    protected override void OnDisable()
    {
        UnregisterAllRemoteListeners();
        StopIdle();
        currentAction = null;
        isActorActive = false;
        currentActionDebug = "";
        // A completion held for a cue update belongs to the action just dropped, so it must not be
        // announced after the actor is enabled again.
        heldCompletion = null;
    }

    // ---- requests ----

    public virtual void OnTap()
    {
        if (isUpdating) return;
        if (newAction is not null)
        {
            // Only the last request of a frame survives: a tap and a remote trigger replace each
            // other here, whichever came first.
            StopCoroutine(newAction);
            Log.Info(Name + ": Stopping Duplicate Action\nFrame: " + Time.FrameCount);
        }
        newAction = StartCoroutine(QueueRoutine(_tapAction, false));
    }

    public virtual void OnRemoteTrigger()
    {
        if (isUpdating) return;
        if (newAction is not null) StopCoroutine(newAction);
        newAction = StartCoroutine(QueueRoutine(_remoteAction, true));
    }

    private IEnumerator QueueRoutine(Action? action, bool remote)
    {
        yield return WaitForEndOfFrame.Instance;
        // Checked again because a cue update may have begun between the request and the end of the
        // frame.
        if (isUpdating) yield break;
        if (isActorActive)
        {
            if (action is null) yield break;
            // Delegates compare by target and method, so the same behaviour counts as a duplicate
            // whether it was tapped or triggered remotely.
            if (actionQueue.Exists(q => Equals(q.action, action)) || Equals(action, currentAction))
            {
                Log.Warning(Name + ": Duplicate action detected, ignoring. Frame: " + Time.FrameCount +
                            "\nIf an output was expected, check that IsActorActive is being correctly released at the end of actions.");
                yield break;
            }
            actionQueue.Add(new ActionQueueData(action, remote));
            yield break;
        }
        isRemote = remote;
        currentAction = action;
        currentActionDebug = action?.Method.Name ?? "";
        action?.Invoke();
    }

    // ---- completion ----

    public virtual void OnComplete(bool callCompletedEvent)
    {
        if (isUpdating)
        {
            // Held until the cue update ends; two completions in that window announce once if either asked to.
            heldCompletion = (heldCompletion ?? false) || callCompletedEvent;
            return;
        }
        if (callCompletedEvent)
        {
            // The event must be raised before the queue is advanced, since NextActionInQueue
            // overwrites isRemote.
            var e = isRemote ? remoteActionCompleteEvent : tapActionCompleteEvent;
            e?.Raise();
        }
        // The actor stays active between queued actions; only an empty queue releases it.
        if (actionQueue.Count > 0) { NextActionInQueue(); return; }
        Release();
    }

    public void OnCallToActionComplete()
    {
        currentAction = null;
        if (actionQueue.Count > 0) { NextActionInQueue(); return; }
        Release();
    }

    private void Release()
    {
        currentAction = null;
        currentActionDebug = "";
        // The active flag falls one frame later, so requests resolved in the frame of the
        // completion still find the actor busy. A disabled actor cannot run that coroutine and is
        // freed at once.
        if (IsActiveAndEnabled) StartCoroutine(DeactivateNextFrame());
        else isActorActive = false;
        StartIdle();
    }

    private IEnumerator DeactivateNextFrame()
    {
        yield return null;
        isActorActive = false;
    }

    protected void NextActionInQueue()
    {
        // The queue must not be empty; both callers check its count first.
        var next = actionQueue[0];
        isRemote = next.isRemote;
        // Removed before the action is invoked, because without an animator the action completes
        // inside the call and may come straight back here for the next entry.
        actionQueue.RemoveAt(0);
        currentAction = next.action;
        currentActionDebug = next.actionName;
        next.action?.Invoke();
    }

    protected void FireBehaviour(string keyword, Action callback, bool callStartedEvent)
    {
        StopIdle();
        if (animationController is null)
        {
            Log.Warning(Name + ": no animator to play \"" + keyword + "\"; the behaviour completes at once.");
            // The callback runs before this method returns and the started event is not raised, so
            // callers must set their state before calling.
            callback();
            return;
        }
        if (callStartedEvent) actionStartedEvent?.Raise();
        animationController.Fire(keyword, callback);
    }

    // ---- idling ----

    protected void StartIdle()
    {
        StopIdle();
        // Restarting replaces a running wait, so at most one countdown is tracked; a disabled
        // actor gets none.
        if (IsActiveAndEnabled) idleCountdown = StartCoroutine(IdleWait());
    }

    private void StopIdle()
    {
        if (idleCountdown is not null) StopCoroutine(idleCountdown);
        idleCountdown = null;
    }

    private IEnumerator IdleWait()
    {
        // With the default of 8 the wait falls between 3 and 13 seconds. The spread applies only
        // above 6, which keeps the wait above 1 second.
        float wait = idleTime > 6f ? idleTime + Rng.Range(-5f, 5f) : idleTime;
        yield return new WaitForSeconds(wait);
        // Cleared first because CallToAction may call StartIdle, which would otherwise stop the
        // very routine it is running in.
        idleCountdown = null;
        CallToAction();
    }

    /// <summary>True when a call to action may play now; otherwise the idle wait starts again.</summary>
    protected virtual bool CallToAction()
    {
        // No wait is running when this returns true, so an override that plays a call must see
        // that the idle wait starts again.
        if (!isActorActive && shouldIdle) return true;
        StartIdle();
        return false;
    }

    public void EnableIdleActions(bool idleState)
    {
        shouldIdle = idleState;
        if (idleState) StartIdle();
    }

    // ---- cue update ----

    public void UpdateCues()
    {
        if (IsActiveAndEnabled) StartCoroutine(UpdateCuesRoutine());
    }

    public virtual IEnumerator UpdateCuesRoutine()
    {
        // From here taps, triggers and completions are blocked or held; an action that is already
        // playing goes on.
        isUpdating = true;
        actionQueue.Clear();
        yield return null;
        var check = CheckForNewCueStates();
        while (check.MoveNext()) yield return check.Current;
        // Must be cleared before OnComplete is called, or the completion would be held again.
        isUpdating = false;
        if (heldCompletion is bool announce)
        {
            heldCompletion = null;
            OnComplete(announce);
        }
    }

    public virtual IEnumerator CheckForNewCueStates()
    {
        yield return null;
    }

    // ---- remote listeners ----

    public void AddRemoteTriggerEvent(GameEvent e)
    {
        if (remoteTriggerEvents.Contains(e)) return;
        remoteTriggerEvents.Add(e);
        if (!remoteListenersDisabled) e.RegisterListener(this);
    }

    public void RemoveRemoteTriggerEvent(GameEvent e)
    {
        if (!remoteTriggerEvents.Remove(e)) return;
        if (!remoteListenersDisabled) e.UnregisterListener(this);
    }

    public void UpdateRemoteTriggerListeners(IEnumerable<GameEvent>? events)
    {
        // A copy, since matched events are struck from it and the caller's list, often a cue's
        // own, must stay whole. Null means listening to nothing.
        var copy = events?.ToList() ?? new List<GameEvent>();
        // Runs backwards because RemoveRemoteTriggerEvent shortens the list. With A and B listened
        // to and B and C wanted, B is kept, A is unregistered and C is added below.
        for (int i = remoteTriggerEvents.Count - 1; i >= 0; i--)
        {
            var e = remoteTriggerEvents[i];
            if (copy.Contains(e)) copy.Remove(e);
            else RemoveRemoteTriggerEvent(e);
        }
        foreach (var e in copy) AddRemoteTriggerEvent(e);
    }

    public void RegisterAllRemoteListeners()
    {
        remoteListenersDisabled = false;
        foreach (var e in remoteTriggerEvents) e.RegisterListener(this);
    }

    public void UnregisterAllRemoteListeners()
    {
        remoteListenersDisabled = true;
        foreach (var e in remoteTriggerEvents) e.UnregisterListener(this);
    }
}
