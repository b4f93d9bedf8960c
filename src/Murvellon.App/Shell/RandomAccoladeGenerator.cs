using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Tools.TranslationsManager;

/// <summary>Puts a word of praise, chosen at random from four, into the text on its own object.</summary>
public sealed class RandomAccoladeGenerator : Component
{
    /// <summary>The text that shows the praise; taken from the same object when the component is created.</summary>
    internal Label? message;

    /// <summary>The user-interface keys of the praises to choose from.</summary>
    internal readonly List<string> accolades = ["accolade1", "accolade2", "accolade3", "accolade4"];

    /// <summary>The source of the choice; tests set a seeded one.</summary>
    internal Random random = Random.Shared;

    /// <summary>Shows a praise chosen at random, translated.</summary>
    /// <exception cref="InvalidOperationException">The object has no text.</exception>
    public void PasteAccolade()
    {
        var text = message ?? throw new InvalidOperationException($"{nameof(RandomAccoladeGenerator)} on '{Name}' has no text beside it.");
        text.Text = TranslationsManager.TranslateUIID(GenerateAccolade());
    }

    /// <summary>One of the four praise keys, each as likely as the others.</summary>
    public string GenerateAccolade() => accolades[random.Next(0, accolades.Count)];

    /// <summary>Takes the text beside it.</summary>
    protected override void OnCreated() => message = GetComponent<Label>();
}
