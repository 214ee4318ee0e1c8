/*
 * Runs a coin's life from dispenser to stack through coroutines and input handlers that share
 * currentCoin, canDrag and coinStackedCounter. SpawnNewCoin raises a coin, and EnableDrag then
 * opens input. CoinPressed chooses currentCoin, OnDragBegan starts the loop that moves it, and
 * PointerReleased closes canDrag and lets Decide pick the outcome. A landing pushes the coin on
 * coinQueue and schedules the next spawn until maximumSpawnCoins is reached. The press has to come
 * before the drag, because the drag code moves whatever currentCoin holds. Alongside, the hint
 * routine wiggles a waiting coin and blocks input through incentiveCoin.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Inputs;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.Engine;

namespace Velk.RUR123.CountNumber
{
    /// <summary>
    /// The coins of the count scene: dispensed one at a time, picked up and dragged (or simply tapped) onto the stack,
    /// eased into the free slot once the finger is near it, sent back to the dispenser when dropped elsewhere; each
    /// landing is counted aloud. A waiting coin wiggles after 4 s without a drag.
    /// </summary>
    public sealed partial class CountNumberController
    {
        public const float SnapRadiusOfScreenHeight = 0.12f;
        public const float RiseSeconds = 0.3f, ReturnSeconds = 0.5f, NextCoinDelay = 1f, HintDelay = 4f;
        /// <summary>
        /// A landed coin gets CoinOrder + 2 * its place, so the tenth draws at 50, still below a
        /// dragged coin at 60.
        /// </summary>
        public const int CoinOrder = 30, RisingCoinOrder = 18, DraggedCoinOrder = 60;

        public Func<Coin>? coinPrefab;
        public DispenserController? dispenser;
        public Coin? currentCoin;
        public CoinStack? stack;
        public Vector3 dragPosition;
        public Vector3 lastUnsnappedPos;
        public Vector3 lastOriginPos;
        public Vector3 finalCoinPosition;
        /// <summary>
        /// Null while the coin follows the finger outside the snap zone; a change to the stack's
        /// target marks the moment of entry.
        /// </summary>
        public Transform? lastSnapTransform;
        private Coroutine? returnCR;
        /// <summary>
        /// Its count gives the height of the free slot, while coinStackedCounter gives the spoken
        /// number; a landing raises both by one.
        /// </summary>
        public readonly Stack<Coin> coinQueue = new();
        public int maximumSpawnCoins = 10;
        /// <summary>
        /// Gate for picking up and releasing coins. It closes on release and during a spawn or
        /// return flight, and whichever path closes it relies on a later step to open it again.
        /// </summary>
        public bool canDrag;
        public int coinStackedCounter;
        public float dragDistVelocity;
        public float smoothDragDistance;
        public float snapEaseT;
        public float snapEaseVelocity;
        /// <summary>
        /// Vertical step between stacked coins, equal to CountArt.CoinHeight.
        /// </summary>
        public float coinHeightOffSet = 0.71f;
        public List<Material> coinMaterials = new();
        public float tapTimeThreshold = 0.25f;
        private Coroutine? incentiveNextStepCR;
        /// <summary>
        /// Raised at each drag start; the wiggle loop compares it with its own copy and ends when
        /// they differ.
        /// </summary>
        public int incentiveID;
        public Coin? currentIncentiveCoin;
        /// <summary>
        /// True while a hint wiggle runs; presses, drags and releases of coins are ignored until it
        /// is cleared.
        /// </summary>
        public bool incentiveCoin;
        public float delayToSpawnCoinWithinTheDispenser = 0.575f;
        public Coin? spawnedCoin;
        public bool isDragging;

        /// <summary>Dispenses one coin after <paramref name="delay"/> seconds.</summary>
        public void SpawnNewCoin(float delay) => StartCoroutine(SpawnRoutine(delay));

        private IEnumerator SpawnRoutine(float delay)
        {
            if (delay > 0f) yield return new WaitForSeconds(delay);
            // Closed only after the delay, so the block covers the dispenser animation and the
            // rise. After a landing the next coin is usable about 1 + 0.575 + 0.3 = 1.875 s later.
            canDrag = false;
            dispenser?.TriggerSpawnAnimation();
            audioSourceAsset?.Play(CountSounds.ItemSpawn);
            yield return new WaitForSeconds(delayToSpawnCoinWithinTheDispenser);
            var coin = CreateCoin();
            if (coin is null) yield break;
            spawnedCoin = coin;
            // The coin rises with RisingCoinOrder and gets CoinOrder only on arrival, through the
            // finish callback.
            yield return MoveCoinToDestination(RiseSeconds, coin.Transform, coin.Transform.Position, DispenserPosition, null,
                () => SetOrder(coin, CoinOrder));
            EnableDrag();
        }

        private Vector3 DispenserPosition => dispenser?.Transform.Position ?? dispenserPosition;

        private Coin? CreateCoin()
        {
            var coin = coinPrefab?.Invoke();
            if (coin is null) return null;
            coin.Pressed.AddListener(CoinPressed);
            if (coin.colliderReference is not null) coin.colliderReference.IsTrigger = true;
            // Starts 1.5 units below the dispenser position, which is where the rise then ends.
            coin.Transform.Position = DispenserPosition - new Vector3(0, 1.5f, 0);
            if (coinMaterials.Count > 0 && coin.Renderer is { } r)
                r.SharedMaterial = coinMaterials[coinStackedCounter % coinMaterials.Count];
            SetOrder(coin, RisingCoinOrder);
            coin.HideGroundShadow();
            coin.HideBottomShadow();
            return coin;
        }

        private static void SetOrder(Coin coin, int order)
        {
            if (coin.Renderer is { } r) r.SortingOrder = order;
            // The ground shadow draws one step behind its coin, the other two one step in front.
            // Landed coins are two steps apart, so the top shadow of coin 1 (33) falls between
            // coin 1 (32) and coin 2 (34).
            foreach (var s in new[] { coin.shadowBottom, coin.shadowTop, coin.shadowGround })
                if (s?.GetComponent<MeshRenderer>() is { } sr) sr.SortingOrder = order + (s == coin.shadowGround ? -1 : 1);
        }

        /// <summary>Moves <paramref name="target"/> from start to end in <paramref name="duration"/> seconds (quadratic in and out).</summary>
        public IEnumerator MoveCoinToDestination(float duration, Transform target, Vector3 start, Vector3 end, Action? startCallback, Action? finishCallback)
        {
            startCallback?.Invoke();
            float time = 0f;
            // Stops early if the target is destroyed, and then neither the finish callback nor the
            // reset of currentCoin runs. A zero duration skips the movement but still finishes
            // normally.
            while (time < duration && target.Exists())
            {
                time += Time.DeltaTime;
                // Slow at both ends: a quarter of the way through the time e is 0.125, halfway it
                // is 0.5.
                float e = Math.Clamp(EasingEquations.QuadInOut(time, 0f, 1f, duration), 0f, 1f);
                target.Position = Vector3.Lerp(start, end, e);
                yield return null;
            }
            if (!target.Exists()) yield break;
            target.GetComponent<Coin>()?.ShowGroundShadow();
            finishCallback?.Invoke();
            // Drops a press made during the flight, since CoinPressed sets currentCoin even while
            // dragging is closed.
            currentCoin = null;
        }

        /// <summary>The free slot on top of the stack.</summary>
        public Vector3 FreeSlot => (stack?.snappingTarget?.Position ?? Vector3.Zero) + GetCoinOffSetInStack();

        /// <summary>
        /// Counts only coins already pushed: with three stacked the offset is 3 * 0.71 = 2.13. A
        /// landing must therefore read the slot before its own push.
        /// </summary>
        public Vector3 GetCoinOffSetInStack() => new(0, coinHeightOffSet * coinQueue.Count, 0);

        /// <summary>True when the screen position (pixels, origin bottom-left) is within 12 % of the screen height of the projected free slot.</summary>
        public bool GetSnappingPosition(Vector2 screenPosition)
        {
            var camera = Camera.Main;
            if (camera is null) return false;
            var p = camera.WorldToScreenPoint(FreeSlot);
            // On a screen 1000 pixels high the radius is 120. Both sides are compared squared,
            // which saves a square root, and a point exactly on the radius is outside.
            float r = SnapRadiusOfScreenHeight * Screen.Height;
            return Vector2.DistanceSquared(new Vector2(p.X, p.Y), screenPosition) < r * r;
        }

        public void CoinPressed(GameObject pressedObject)
        {
            if (incentiveCoin) return;
            var coin = pressedObject.GetComponent<Coin>();
            if (coin is null) return;
            currentCoin = coin;
            // The top coin of the stack may be pressed so that the count can be heard again; it
            // keeps currentCoin but sets up no drag.
            if (coinQueue.Count > 0 && coinQueue.Peek() == coin)
            {
                if (!canDrag) return;
                coin.shrinkBehavior?.Shrink(0.9f);
                audioSourceAsset?.Play(CountSounds.ItemPickUp);
                return;
            }
            // Coins lower in the stack do not react, and clearing currentCoin keeps the release
            // from acting on them.
            if (coin.CoinPlacedSuccessfully)
            {
                currentCoin = null;
                return;
            }
            coin.shrinkBehavior?.Shrink(0.9f);
            if (!canDrag) return;
            audioSourceAsset?.Play(CountSounds.ItemPickUp);
            var camera = Camera.Main;
            // Drag depth starts at the coin's real distance from the camera and is then smoothed
            // towards DragDepth, which avoids a sudden change of depth.
            smoothDragDistance = camera is null ? 10f : Vector3.Distance(camera.Transform.Position, coin.Transform.Position);
            dragDistVelocity = 0f;
            lastUnsnappedPos = coin.Transform.Position;
            // ReturnCoin flies to this point, which for a coin not yet stacked is the dispenser.
            lastOriginPos = coin.CoinPlacedSuccessfully ? coin.Transform.Position : DispenserPosition;
        }

        /// <summary>
        /// Stops the hint first, even when the drag itself is refused. A stacked coin leaves before
        /// DragRoutine starts, so it stays in place and isDragging is not set for it.
        /// </summary>
        public void OnDragBegan(GameObject draggedObject, TouchInfo touchInfo)
        {
            incentiveID++;
            if (wumbletBody is not null) wumbletBody.OverrideHeadTransform = true;
            StopIncentive();
            if (incentiveCoin || !canDrag) return;
            if (draggedObject.GetComponent<Coin>() is { } coin)
            {
                if (coin.CoinPlacedSuccessfully) return;
                coin.HideGroundShadow();
                // The dragged coin may have been lying over the stack, so the top coin loses its
                // shadow until the next landing shows it again.
                if (coinQueue.Count > 0) coinQueue.Peek().HideTopShadow();
                SetOrder(coin, DraggedCoinOrder);
            }
            UpdateSignNumber(coinStackedCounter);
            StartCoroutine(DragRoutine(touchInfo));
        }

        private IEnumerator DragRoutine(TouchInfo touch)
        {
            snapEaseT = 0f;
            smoothDragDistance = Mathx.SmoothDamp(smoothDragDistance, DragDepth, ref dragDistVelocity, 0.15f, Time.DeltaTime);
            SetCoinPositionOnDrag(touch.startPosition);
            // Moves the coin once per frame until the touch ends. isDragging is cleared only when
            // the loop resumes, so a release handled before that still counts as a drag in
            // HandleCoin.
            while (touch.phase != Tallowick.Inputs.TouchPhase.Ended)
            {
                isDragging = true;
                SetCoinPositionOnDrag(touch.currentPosition);
                yield return null;
            }
            isDragging = false;
        }

        /// <summary>The camera's distance to the plane z = 0.</summary>
        private static float DragDepth => -(Camera.Main?.Transform.Position.Z ?? -10f);

        /// <summary>
        /// Places currentCoin for one frame: outside the zone it sits under the finger, inside it
        /// eases from the entry point to the free slot. The finger's position decides the zone, not
        /// the coin's, so the coin comes free as soon as the finger leaves.
        /// </summary>
        public void SetCoinPositionOnDrag(Vector2 screenPosition)
        {
            bool zone = GetSnappingPosition(screenPosition);
            if (currentCoin is null) return;
            var t = currentCoin.Transform;
            if (t.Parent is not null) t.SetParent(null, true);
            smoothDragDistance = Mathx.SmoothDamp(smoothDragDistance, DragDepth, ref dragDistVelocity, 0.15f, Time.DeltaTime);
            var camera = Camera.Main;
            dragPosition = camera?.ScreenToWorldPoint(new Vector3(screenPosition, smoothDragDistance)) ?? t.Position;
            var target = stack?.snappingTarget;
            if (zone && target is not null)
            {
                // On the first frame in the zone the ease restarts and the present finger position
                // becomes its starting point; later frames keep both, so the coin glides on
                // instead of starting over.
                if (lastSnapTransform != target)
                {
                    snapEaseT = 0f;
                    lastUnsnappedPos = dragPosition;
                }
                snapEaseT = Mathx.SmoothDamp(snapEaseT, 1f, ref snapEaseVelocity, 0.085f, Time.DeltaTime);
                // Kept for the landing: HandleAddCoinToStack puts the coin here even if the ease
                // has not finished.
                finalCoinPosition = FreeSlot;
                t.Position = Vector3.Lerp(lastUnsnappedPos, finalCoinPosition, Math.Clamp(snapEaseT, 0f, 1f));
                lastSnapTransform = target;
            }
            else
            {
                // Clears the ease state so that the next entry starts from rest.
                snapEaseVelocity = 0f;
                snapEaseT = 0f;
                lastSnapTransform = null;
                t.Position = dragPosition;
            }
            if (wumbletBody is not null) wumbletBody.LookTargetPosition = t.Position;
        }

        public void PointerPressed(TouchInfo touch)
        {
            // Touching the screen postpones the hint as long as the target number has not been
            // reached.
            if (coinStackedCounter < theNumber) Incentive();
        }

        public void PointerReleased(TouchInfo touch)
        {
            if (incentiveCoin) return;
            OnSpawnedCoinWiggleFinish();
            var camera = Camera.Main;
            // A release over the character makes it jump, whether or not a coin can be dragged at
            // that moment.
            if (camera is not null && wumblet is not null && coinStackedCounter < theNumber
                && Physics.Raycast(camera.ScreenPointToRay(touch.currentPosition), out var hit) && hit.Collider.GameObject == wumblet.GameObject)
                wumblet.JumpOnSpotAndContinue();
            if (!canDrag) return;
            dragPosition = Vector3.Zero;
            if (currentCoin is not null)
            {
                currentCoin.shrinkBehavior?.UnShrink();
                // Closed before the outcome is chosen. Reset and Count reopen it at once, Return
                // when the coin arrives, and a landing when the next coin has risen or directly
                // after the last one.
                canDrag = false;
                HandleCoin(touch);
            }
            if (wumbletBody is not null) wumbletBody.OverrideHeadTransform = false;
        }

        /// <summary>What a release does with the coin under the finger: a tap, the snap zone, whether it is on the stack and whether it was dragged.</summary>
        public void HandleCoin(TouchInfo touch)
        {
            if (currentCoin is null) return;
            // With the threshold at 0.25 s, a touch of 0.2 s is a tap and one of exactly 0.25 s is
            // not.
            bool tap = touch.endTime - touch.startTime < tapTimeThreshold;
            bool zone = GetSnappingPosition(touch.currentPosition);
            bool placed = currentCoin.CoinPlacedSuccessfully;
            bool drag = isDragging;
            switch (Decide(tap, zone, placed, drag))
            {
                case CoinDecision.Reset: ResetCoin(); break;
                case CoinDecision.Return: ReturnCoin(); break;
                case CoinDecision.Count: CountAndReset(); break;
                case CoinDecision.StackAtOnce:
                    // No drag has set the slot for a tapped coin, so it is read here, before the
                    // landing changes the stack.
                    finalCoinPosition = FreeSlot;
                    HandleAddCoinToStack();
                    break;
                case CoinDecision.Land: HandleAddCoinToStack(); break;
            }
        }

        /// <summary>The decision table of a release.</summary>
        public static CoinDecision Decide(bool tap, bool zone, bool placed, bool drag) => (tap, zone) switch
        {
            (true, false) => placed ? CoinDecision.Reset : drag ? CoinDecision.Return : CoinDecision.StackAtOnce,
            (true, true) => drag ? CoinDecision.Return : CoinDecision.Count,
            (false, false) => placed ? CoinDecision.Reset : CoinDecision.Return,
            (false, true) => placed ? CoinDecision.Count : CoinDecision.Land,
        };

        private void ResetCoin()
        {
            currentCoin = null;
            canDrag = true;
            Incentive();
        }

        private void CountAndReset()
        {
            // The voice index starts at zero, so three stacked coins pass 2; an empty stack stays
            // silent.
            if (coinStackedCounter > 0) PlayNumberCountVO(coinStackedCounter - 1);
            ResetCoin();
        }

        /// <summary>The coin flies back to where it came from in 0.5 s.</summary>
        public void ReturnCoin()
        {
            // A running return is stopped first, so that two routines do not write coin positions
            // at once.
            if (returnCR is not null) StopCoroutine(returnCR);
            // The callback keeps its own reference because currentCoin can change during the
            // flight.
            var coin = currentCoin;
            if (coin is null) return;
            returnCR = StartCoroutine(MoveCoinToDestination(ReturnSeconds, coin.Transform, coin.Transform.Position, lastOriginPos, DisableDrag, () =>
            {
                SetOrder(coin, CoinOrder);
                EnableDrag();
            }));
            audioSourceAsset?.Play(CountSounds.ItemPutDown);
        }

        /// <summary>The coin under the finger lands on the stack and is counted.</summary>
        public void HandleAddCoinToStack()
        {
            var coin = currentCoin;
            if (coin is null) return;
            // The hint only wiggles spawnedCoin, so a landed coin is released from it here.
            spawnedCoin = null;
            int c = ++coinStackedCounter;
            string count = c.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Reaching the target number plays the excited recording in place of the plain count.
            if (c == theNumber) audioSourceAsset?.Play(ExcitedPrefix + count);
            else PlayNumberCountVO(c - 1);
            audioSourceAsset?.Play(CountSounds.StackingPrefix + count);
            coin.index = c;
            UpdateSignNumber(c);
            // The first coin casts a shadow on the ground; a later one casts it on the coin below.
            // Peek must run before the push to find that lower coin.
            if (coinQueue.Count == 0) coin.ShowGroundShadow();
            else
            {
                coinQueue.Peek().ShowTopShadow();
                coin.ShowBottomShadow();
                coin.HideGroundShadow();
            }
            SetOrder(coin, CoinOrder + 2 * c);
            coinQueue.Push(coin);
            coin.CoinPlacedSuccessfully = true;
            var from = coin.Transform.Position;
            // The coin object moves to its slot at once and only its pictures glide in from the
            // old position, so the stack's logic need not wait for the animation.
            coin.Transform.Position = finalCoinPosition;
            coin.GlideFrom(from - finalCoinPosition);
            // Below the maximum, canDrag stays closed until the new coin has risen. At the maximum
            // no spawn follows, so it is opened here and the finish check runs.
            if (c < maximumSpawnCoins) SpawnNewCoin(NextCoinDelay);
            else
            {
                canDrag = true;
                Incentive();
                audioSourceAsset?.Play(FruitSounds.FruitWobble);
                currentFruit?.StartWiggle(() => { });
                CheckStackFinished();
            }
            currentCoin = null;
        }

        public void EnableDrag()
        {
            canDrag = true;
            Incentive();
        }

        public void DisableDrag() => canDrag = false;

        /// <summary>Restarts the coin hint.</summary>
        public void Incentive()
        {
            StopIncentive();
            incentiveNextStepCR = StartCoroutine(IncentiveRoutine());
        }

        private void StopIncentive()
        {
            if (incentiveNextStepCR is not null) StopCoroutine(incentiveNextStepCR);
            incentiveNextStepCR = null;
        }

        private IEnumerator IncentiveRoutine()
        {
            // Runs at each restart and clears the block left by a hint that was stopped midway.
            incentiveCoin = false;
            yield return new WaitForSeconds(HintDelay);
            // Read after the wait, so only a drag that begins from now on ends the loop.
            int id = incentiveID;
            if (coinStackedCounter < theNumber && spawnedCoin is not null)
            {
                currentIncentiveCoin = spawnedCoin;
                while (incentiveID == id && currentIncentiveCoin.Exists())
                {
                    // Blocks coin input for this wiggle; the finish callback lifts the block, and
                    // the next round sets it again after 4 s.
                    incentiveCoin = true;
                    audioSourceAsset?.Play(FruitSounds.FruitWobble);
                    currentIncentiveCoin.GetComponent<WiggleBehavior>()?.Wiggle(OnSpawnedCoinWiggleFinish);
                    yield return new WaitForSeconds(HintDelay);
                }
                yield break;
            }
            yield return new WaitForSeconds(0.1f);
            if (incentiveID == id) yield return new WaitForSeconds(0.4f);
        }

        /// <summary>
        /// Called both when a wiggle ends and on a release; with no hinted coin yet it only clears
        /// the flag.
        /// </summary>
        public void OnSpawnedCoinWiggleFinish()
        {
            incentiveCoin = false;
            currentIncentiveCoin?.GetComponent<WiggleBehavior>()?.StopWiggle();
        }
    }
}
