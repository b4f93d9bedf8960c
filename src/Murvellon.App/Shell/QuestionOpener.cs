using Murvellon.App.Scenes;
using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Scriptable.Events;
using Murvellon.Shell;

/// <summary>
/// Opens exercises on the exercise screen and moves on to the next one. The exercises of all lessons form one
/// sequence, lessons in list order, so moving on from a lesson's last exercise opens the next lesson's first.
/// </summary>
public sealed class QuestionOpener : Component
{
    /// <summary>The exercise screen that builds a board for an exercise.</summary>
    internal IQuestionScreen? boardGenerator;

    /// <summary>The lessons, whose exercises in menu order decide which one is next.</summary>
    internal LessonsData? lessonsData;

    /// <summary>Raised when the child moves on; its listeners react as to leaving the exercise.</summary>
    internal GameEvent? exitLevelClicked;

    /// <summary>The canvas of the block editor, enabled again when the child moves on.</summary>
    internal Canvas? permutationCanvas;

    /// <summary>Shows the lesson list of an opened exercise.</summary>
    internal LessonsLoader? lessonLoader;

    /// <summary>The exercise documents of all lessons in menu order; built when the component is created.</summary>
    internal List<TextAsset> questionAssets = new();

    /// <summary>The exercise on the screen; null until the first one is opened.</summary>
    internal Question? openedQuestion;

    /// <summary>Raised once a document has been read and before its board is built; the scene shows the exercise screen.</summary>
    public UiEvent questionOpening { get; } = new();

    /// <summary>Raised after an exercise has been opened and its lesson's list shown.</summary>
    public UiEvent questionOpened { get; } = new();

    /// <summary>Fired once the screen is built for an exercise and <see cref="openedQuestion"/> is set, however it was opened.</summary>
    public UiEvent questionBuilt { get; } = new();

    /// <summary>
    /// Raised when an exercise could not be read or built (the error is logged first); the scene takes the child back
    /// to the exercise list and says so. Nothing of the failed exercise is stored.
    /// </summary>
    public UiEvent questionFailed { get; } = new();

    /// <summary>
    /// Reads and opens the exercise in <paramref name="questionAsset"/> and shows its lesson's list behind it. A
    /// document that cannot be read, or a screen that cannot be built, is logged and reported through
    /// <see cref="questionFailed"/>; the menu stays.
    /// </summary>
    /// <exception cref="InvalidOperationException">The document belongs to no lesson or to more than one.</exception>
    public void OpenQuestionView(TextAsset questionAsset)
    {
        Question question;
        try
        {
            question = LessonsProgress.Read(questionAsset);
        }
        catch (Exception exception) when (exception is FormatException or InvalidOperationException or System.Xml.XmlException or IOException)
        {
            Fail($"The exercise document \"{questionAsset.name}\" could not be read: {exception.Message}", exception);
            return;
        }

        if (!BuildScreen(question))
        {
            return;
        }

        var lessons = this.Required(lessonsData, nameof(lessonsData)).lessons
            .Where(lesson => lesson.questions.Any(document => ReferenceEquals(document, questionAsset)))
            .ToList();
        if (lessons.Count != 1)
        {
            throw new InvalidOperationException(
                $"The exercise document \"{questionAsset.name}\" must belong to exactly one lesson, but {lessons.Count} lessons list it.");
        }

        this.Required(lessonLoader, nameof(lessonLoader)).OpenLessonView(lessons[0]);
        questionOpened.Invoke();
    }

    /// <summary>Leaves the open exercise and opens the next one in menu order.</summary>
    /// <exception cref="InvalidOperationException">No exercise is open, or it is the last one.</exception>
    public void OpenNextQuestionView()
    {
        exitLevelClicked?.Raise();
        if (permutationCanvas != null)
        {
            permutationCanvas.Enabled = true;
        }

        var opened = openedQuestion?.UniqueGuid;
        var next = questionAssets
            .SkipWhile(document => LessonsProgress.Read(document).UniqueGuid != opened)
            .Skip(1)
            .FirstOrDefault();
        if (openedQuestion == null || next == null)
        {
            throw new InvalidOperationException(
                openedQuestion == null ? "No exercise is open, so there is no next one." : $"The exercise {opened} is the last one; there is no next exercise.");
        }

        OpenQuestionView(next);
    }

    /// <summary>
    /// Shows the exercise screen and builds it for <paramref name="question"/>, then shows its message. A failure of the
    /// build (a program that cannot be read, a goal that never ends, a store error) is logged and raises
    /// <see cref="questionFailed"/> instead of leaving a half-built screen: the result is false and the question is not
    /// remembered as opened.
    /// </summary>
    public bool BuildScreen(Question question)
    {
        questionOpening.Invoke();
        var screen = this.Required(boardGenerator, nameof(boardGenerator));
        try
        {
            screen.CreateBoard(question);
            screen.ShowMessage(question);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            Fail($"The exercise {question.UniqueGuid} could not be opened: {exception.Message}", exception);
            return false;
        }

        openedQuestion = question;
        questionBuilt.Invoke();
        return true;
    }

    /// <summary>True when the opened exercise is the very last of the last lesson.</summary>
    public bool IsItLastQuestion()
    {
        if (questionAssets.Count == 0)
        {
            throw new InvalidOperationException("The lesson list holds no exercise.");
        }

        return LessonsProgress.Read(questionAssets[^1]).UniqueGuid == openedQuestion?.UniqueGuid;
    }

    private void Fail(string message, Exception exception)
    {
        Device.Log.Error(message, exception);
        questionFailed.Invoke();
    }

    /// <summary>Lists the exercise documents of all lessons in menu order.</summary>
    /// <exception cref="InvalidOperationException">No <see cref="lessonsData"/> was set.</exception>
    protected override void OnCreated()
    {
        questionAssets = this.Required(lessonsData, nameof(lessonsData)).lessons.SelectMany(lesson => lesson.questions).ToList();
    }
}
