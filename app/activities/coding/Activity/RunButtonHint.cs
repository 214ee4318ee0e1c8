/*
 * Repeats a timed reminder on the run button until it is cancelled. Setup hands CancelTimer to the
 * canvas as its run button action, and StartTimer begins a chain in which each Timer waits,
 * wobbles the button and starts the next. StopTimer only breaks the chain, while CancelTimer also
 * clears the waiting flag.
 */
using System.Collections;
using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>Wobbles the run button every 5 s while a program waits for the first press of run.</summary>
    public sealed class RunButtonHint : Behaviour
    {
        public const float _timeInterval = 5.0f;

        public CodingCanvas? _codingCanvas;
        public Coroutine? _timerCoroutine;
        public bool _isWaitingToRun = true;

        public void Setup(CodingCanvas canvas)
        {
            _codingCanvas = canvas;
            canvas.RunButtonAction = CancelTimer;
        }

        public void StartTimer()
        {
            // A chain already under way is kept, so repeated calls neither restart the wait nor
            // double the wobbles.
            if (_timerCoroutine is not null) return;
            _timerCoroutine = StartCoroutine(Timer());
        }

        private IEnumerator Timer()
        {
            yield return new WaitForSeconds(_timeInterval);
            if (!_isWaitingToRun) yield break;
            _codingCanvas?.WobbleRunButton();
            // Storing the successor keeps the chain stoppable through the same field.
            _timerCoroutine = StartCoroutine(Timer());
        }

        public void StopTimer()
        {
            if (_timerCoroutine is not null) StopCoroutine(_timerCoroutine);
            _timerCoroutine = null;
        }

        public void CancelTimer()
        {
            StopTimer();
            _isWaitingToRun = false;
        }
    }
}
