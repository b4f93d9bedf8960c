using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.BoardElements
{
    /// <summary>While the child holds its button down, the goal overlay shows the whole goal; on release it is a hint again.</summary>
    public sealed class GoalPeek : Component, IPointerDownHandler, IPointerUpHandler
    {
        public GridPattern? gridPattern;

        /// <summary>True while the whole goal is shown.</summary>
        public bool IsPeeking { get; private set; }

        public void OnPointerDown(PointerEventData eventData)
        {
            IsPeeking = true;
            gridPattern?.SetStarView();
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            IsPeeking = false;
            gridPattern?.SetStandardAlphaView();
        }
    }
}
