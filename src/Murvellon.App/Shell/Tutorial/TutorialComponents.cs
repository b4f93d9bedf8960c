using Murvellon.BoardElements;
using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Scripts.Tools;

/// <summary>Starts the tutorial's sequence when it starts; <see cref="RunFirstMask"/> starts it over.</summary>
public sealed class TutorialManager : Component
{
    private MasksHandler? handler;

    /// <summary>Hides every mask and shows the first again.</summary>
    public void RunFirstMask()
    {
        var masks = Handler;
        masks.ResetMasks();
        masks.ActivateNextMask();
    }

    /// <summary>Takes the <see cref="MasksHandler"/> beside it.</summary>
    protected override void OnCreated() => handler = GetComponent<MasksHandler>();

    /// <summary>Shows the first mask when the scene starts.</summary>
    /// <exception cref="InvalidOperationException">No <see cref="MasksHandler"/> beside it.</exception>
    protected override void OnStarted() => Handler.ActivateNextMask();

    private MasksHandler Handler => handler ?? throw new InvalidOperationException($"{nameof(TutorialManager)} on '{Name}' has no {nameof(MasksHandler)} beside it.");
}

/// <summary>
/// On a mask that moves on by itself: each time the mask is shown, one step of the sequence is scheduled after
/// <see cref="delay"/> seconds, then <see cref="onEndRunning"/> fires. Hiding the mask before then cancels it.
/// </summary>
public sealed class PlayingMaskNextMaskActiavtor : Component
{
    /// <summary>The object that carries the <see cref="MasksHandler"/>.</summary>
    internal SceneObject? tutorialManager;

    /// <summary>Seconds between the mask being shown and the step.</summary>
    internal float delay = 2f;

    /// <summary>Fired after the step.</summary>
    internal UiEvent onEndRunning = new();

    /// <summary>One step of the sequence, then <see cref="onEndRunning"/>.</summary>
    public void ChangeMask()
    {
        tutorialManager?.GetComponent<MasksHandler>()?.ActivateNextMask();
        onEndRunning.Invoke();
    }

    /// <summary>Schedules the step <see cref="delay"/> seconds after the mask is shown.</summary>
    protected override void OnEnabled() => Invoke(nameof(ChangeMask), delay);

    /// <summary>Cancels a step not taken yet.</summary>
    protected override void OnDisabled() => CancelInvoke(nameof(ChangeMask));
}

/// <summary>Opens the tutorial's exercise on the exercise screen when it starts. No message is shown.</summary>
public sealed class TutorialQuestionLoader : Component
{
    /// <summary>The exercise screen.</summary>
    internal BoardGenerator? boardGenerator;

    /// <summary>The tutorial's exercise document.</summary>
    internal TextAsset? question;

    /// <summary>Called before the board is built, to make the screen ready for a new exercise.</summary>
    internal UiEvent questionOpening = new();

    /// <summary>Reads the document and builds the exercise screen for it.</summary>
    public void Load(TextAsset document) => OpenQuestionView(Serializer.XmlFromString<Question>(document.text));

    /// <summary>Builds the exercise screen for <paramref name="exercise"/>.</summary>
    public void OpenQuestionView(Question exercise)
    {
        var screen = boardGenerator ?? throw new InvalidOperationException($"{nameof(TutorialQuestionLoader)} on '{Name}' has no exercise screen.");
        questionOpening.Invoke();
        screen.CreateBoard(exercise);
    }

    /// <summary>Opens the tutorial's exercise when the scene starts; nothing without a document.</summary>
    protected override void OnStarted()
    {
        if (question != null)
        {
            Load(question);
        }
    }
}

/// <summary>The menu's "How to play" button: loads the scene "Tutorial".</summary>
public sealed class TutorialLoader : Component
{
    public const string TutorialSceneName = "Tutorial";

    /// <summary>Loads the tutorial scene.</summary>
    public void Load() => Host.Scenes.Load(TutorialSceneName);
}

/// <summary>The tutorial's skip control (and its back key): loads the scene "Main".</summary>
public sealed class TutorialExiter : Component
{
    /// <summary>Leaves the tutorial for the main scene.</summary>
    public void Exit() => Host.Scenes.Load(MasksHandler.MainSceneName);
}
