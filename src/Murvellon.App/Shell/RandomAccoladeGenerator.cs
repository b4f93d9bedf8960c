using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Tools.TranslationsManager;

/// <summary>Puts a word of praise, chosen at random from four, into the text on its own object.</summary>
public sealed class RandomAccoladeGenerator : Component
{
    public Label? message;

    public readonly List<string> accolades = ["accolade1", "accolade2", "accolade3", "accolade4"];

    /// <summary>The source of the choice; tests set a seeded one.</summary>
    public Random random = Random.Shared;

    public void PasteAccolade()
    {
        var text = message ?? throw new InvalidOperationException($"{nameof(RandomAccoladeGenerator)} on '{Name}' has no text beside it.");
        text.Text = TranslationsManager.TranslateUIID(GenerateAccolade());
    }

    /// <summary>One of the four praise keys, each as likely as the others.</summary>
    public string GenerateAccolade() => accolades[random.Next(0, accolades.Count)];

    protected override void OnCreated() => message = GetComponent<Label>();
}
