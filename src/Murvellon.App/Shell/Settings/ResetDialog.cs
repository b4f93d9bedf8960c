using Murvellon.DataLoader;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.Shell
{
    /// <summary>
    /// The confirmation of the progress reset: a question with big yes and no answers. Yes runs the reset; the lesson
    /// stars and lists are rebuilt and a short "done" message shows once the store has confirmed the deletion, or, when the
    /// store refused it (a read-only or full disk), a message that nothing was deleted, which is then the case.
    /// </summary>
    public sealed class ResetDialog : Component
    {
        /// <summary>The user-interface key of the text shown after the data was reset.</summary>
        public const string DoneKey = "reset_done";
        /// <summary>The user-interface key of the text shown when the reset failed.</summary>
        public const string FailedKey = "reset_failed";

        /// <summary>Deletes the stored data when the child answers yes.</summary>
        internal DataReseter? reseter;

        /// <summary>The dimmed layer over the whole window that holds both cards.</summary>
        internal SceneObject? dialog;

        /// <summary>The card with the question and the yes and no buttons.</summary>
        internal SceneObject? question;

        /// <summary>The card with the outcome and an OK button.</summary>
        internal SceneObject? message;

        /// <summary>Shows the outcome on the outcome card.</summary>
        internal Label? messageText;

        /// <summary>The lessons' list, whose stars are refreshed after a reset.</summary>
        internal LessonsLoader? lessonsLoader;

        /// <summary>The exercise list, whose stars are refreshed after a reset.</summary>
        internal QuestionsLoader? questionsLoader;

        /// <summary>True while the question or the outcome is shown.</summary>
        public bool IsOpen => dialog?.ActiveSelf ?? false;

        /// <summary>True once the last confirmed reset succeeded.</summary>
        public bool LastResetSucceeded { get; private set; }

        /// <summary>Asks whether to reset.</summary>
        public void Open()
        {
            question?.SetActive(true);
            message?.SetActive(false);
            dialog?.SetActive(true);
        }

        /// <summary>Closes whatever is shown; nothing is deleted.</summary>
        public void Close() => dialog?.SetActive(false);

        /// <summary>The yes answer: resets, rebuilds the stars and lists, and says how it went.</summary>
        public void Confirm()
        {
            question?.SetActive(false);
            try
            {
                (reseter ?? throw new InvalidOperationException($"{nameof(ResetDialog)} on '{Name}' has no {nameof(DataReseter)}.")).ResetData();
                LastResetSucceeded = true;
                Device.Log.Info("The child's progress was reset.");
            }
            catch (Exception exception)
            {
                LastResetSucceeded = false;
                Device.Log.Error($"The progress could not be reset; nothing was deleted: {exception.Message}", exception);
            }

            lessonsLoader?.RefreshStarsFill();
            questionsLoader?.RefreshStars();
            if (messageText != null)
            {
                messageText.Text = TranslationsManager.TranslateUIID(LastResetSucceeded ? DoneKey : FailedKey);
            }

            message?.SetActive(true);
        }
    }
}
