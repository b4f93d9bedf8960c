using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

/// <summary>The next-exercise button: usable everywhere but at the very last exercise of the catalogue.</summary>
public sealed class NextButton : Component
{
    /// <summary>Knows whether the open exercise is the last one.</summary>
    internal QuestionOpener? questionOpener;

    /// <summary>The next-exercise button; taken from the same object when not set.</summary>
    internal Button? button;

    /// <summary>Lets the button be pressed unless the open exercise is the last one.</summary>
    /// <exception cref="InvalidOperationException">No <see cref="questionOpener"/> or no button.</exception>
    public void CheckVisibility()
    {
        var opener = questionOpener ?? throw new InvalidOperationException($"{nameof(NextButton)} on '{Name}' has no questionOpener; the scene must set it.");
        var target = button ?? GetComponent<Button>() ?? throw new InvalidOperationException($"{nameof(NextButton)} on '{Name}' has no button beside it.");
        target.Interactable = !opener.IsItLastQuestion();
    }

    /// <summary>Takes the button beside it when none was set.</summary>
    protected override void OnCreated() => button ??= GetComponent<Button>();
}
