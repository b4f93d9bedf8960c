using System.Collections;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.BoardElements
{
    /// <summary>
    /// While the child holds its button down, the goal overlay shows the whole goal; on release it is a hint again. A
    /// short tap still shows the goal for <see cref="shortestShowSeconds"/>, so that it can be seen at all.
    /// </summary>
    public sealed class GoalPeek : Component, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>The goal overlay shown whole while the button is held.</summary>
        internal GridPattern? gridPattern;

        /// <summary>The shortest time the whole goal stays in view after a press, however short the press.</summary>
        internal float shortestShowSeconds = 1.5f;

        private double shownSince;

        private Routine? hiding;

        /// <summary>True while the whole goal is shown.</summary>
        public bool IsPeeking { get; private set; }

        /// <summary>Raised each time the child brings up the whole goal (the parents' corner counts it as a hint used).</summary>
        public UiEvent peeked { get; } = new();

        /// <summary>Shows the whole goal and cancels a pending return to the hint.</summary>
        public void OnPointerDown(PointerEventData eventData)
        {
            StopRoutine(hiding);
            hiding = null;
            IsPeeking = true;
            shownSince = Host.Time.Time;
            gridPattern?.SetStarView();
            peeked.Invoke();
        }

        /// <summary>
        /// Returns to the hint, at once when the goal has been shown for <see cref="shortestShowSeconds"/>, otherwise
        /// when that time is up.
        /// </summary>
        public void OnPointerUp(PointerEventData eventData)
        {
            var remaining = shortestShowSeconds - (Host.Time.Time - shownSince);
            if (remaining > 0)
            {
                hiding = StartRoutine(HideAfter((float)remaining));
            }
            else
            {
                Hide();
            }
        }

        /// <summary>Ends the peek: its routine ended with the disabling.</summary>
        protected override void OnDisabled()
        {
            hiding = null;
            IsPeeking = false;
        }

        private IEnumerator HideAfter(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            hiding = null;
            Hide();
        }

        private void Hide()
        {
            IsPeeking = false;
            gridPattern?.SetStandardAlphaView();
        }
    }
}
