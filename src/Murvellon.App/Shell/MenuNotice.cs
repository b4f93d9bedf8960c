using System.Collections;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.Shell
{
    /// <summary>
    /// A bubble over the lesson menu that tells the child something went wrong (an exercise that could not be opened).
    /// It sits on its own object, hidden until <see cref="Show"/>, and hides itself after <see cref="seconds"/> or when tapped.
    /// </summary>
    public sealed class MenuNotice : Component, IPointerClickHandler
    {
        /// <summary>The text element inside the bubble.</summary>
        internal Label? message;

        /// <summary>How long the bubble stays, in seconds.</summary>
        internal float seconds = 5f;

        private Routine? hiding;

        /// <summary>The text shown last.</summary>
        public string Text => message?.Text ?? string.Empty;

        /// <summary>True while the notice shows.</summary>
        public bool IsShown => SceneObject.ActiveSelf;

        /// <summary>Shows the translation of the user-interface key <paramref name="key"/> for <see cref="seconds"/>.</summary>
        public void Show(string key)
        {
            if (message != null)
            {
                message.Text = TranslationsManager.TranslateUIID(key);
            }

            SceneObject.SetActive(true);
            StopRoutine(hiding);
            hiding = StartRoutine(HideLater());
        }

        /// <summary>Hides the notice at once.</summary>
        public void Hide() => SceneObject.SetActive(false);

        /// <summary>A press on the notice hides it.</summary>
        public void OnPointerClick(PointerEventData eventData) => Hide();

        private IEnumerator HideLater()
        {
            yield return new WaitForSeconds(seconds);
            hiding = null;
            Hide();
        }
    }
}
