using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.Tools.TranslationsManager
{
    /// <summary>Puts the translation of <see cref="nameIdToTranslate"/> into the text on its own object when it starts.</summary>
    public abstract class TranslatedText : Component
    {
        public string nameIdToTranslate = string.Empty;

        protected abstract string Translate(string key);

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
        protected override string Translate(string key) => TranslationsManager.TranslateUIID(key);
    }

    /// <summary>A text from the lesson (category) table.</summary>
    public sealed class TranslateCategoryID : TranslatedText
    {
        protected override string Translate(string key) => TranslationsManager.TranslateCategoryID(key);
    }

    /// <summary>A text from the exercise table.</summary>
    public sealed class TranslateQuestionID : TranslatedText
    {
        protected override string Translate(string key) => TranslationsManager.TranslateQuestionID(key);
    }
}
