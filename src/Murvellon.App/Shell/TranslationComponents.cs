using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.Tools.TranslationsManager
{
    /// <summary>Puts the translation of <see cref="nameIdToTranslate"/> into the text on its own object when it starts.</summary>
    public abstract class TranslatedText : Component
    {
        /// <summary>The key of the text in the component's table.</summary>
        internal string nameIdToTranslate = string.Empty;

        /// <summary>
        /// The text of <paramref name="key"/> in the component's table; a missing key gives that table's marker text.
        /// </summary>
        protected abstract string Translate(string key);

        /// <summary>Puts the translated text into the text beside it when the scene starts.</summary>
        /// <exception cref="InvalidOperationException">The object has no text.</exception>
        protected override void OnStarted()
        {
            var label = GetComponent<Label>()
                ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has no text beside it.");
            label.Text = Translate(nameIdToTranslate);
        }
    }

    /// <summary>A text from the user-interface table.</summary>
    public sealed class TranslationUI : TranslatedText
    {
        /// <inheritdoc />
        protected override string Translate(string key) => TranslationsManager.TranslateUIID(key);
    }

    /// <summary>A text from the lesson (category) table.</summary>
    public sealed class TranslateCategoryID : TranslatedText
    {
        /// <inheritdoc />
        protected override string Translate(string key) => TranslationsManager.TranslateCategoryID(key);
    }

    /// <summary>A text from the exercise table.</summary>
    public sealed class TranslateQuestionID : TranslatedText
    {
        /// <inheritdoc />
        protected override string Translate(string key) => TranslationsManager.TranslateQuestionID(key);
    }
}
