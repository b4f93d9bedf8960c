using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

/// <summary>The next-exercise button: usable everywhere but at the very last exercise of the catalogue.</summary>
public sealed class NextButton : Component
{
    public QuestionOpener? questionOpener;

    public Button? button;

    public void CheckVisibility()
    {
        var opener = questionOpener ?? throw new InvalidOperationException($"{nameof(NextButton)} on '{Name}' has no questionOpener; the scene must set it.");
        var target = button ?? GetComponent<Button>() ?? throw new InvalidOperationException($"{nameof(NextButton)} on '{Name}' has no button beside it.");
        target.Interactable = !opener.IsItLastQuestion();
    }

    protected override void OnCreated() => button ??= GetComponent<Button>();
}
