using Murvellon.DataLoader;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;

/// <summary>
/// The reward button of the lesson menu: shown once every classic exercise of the seven reward lessons
/// (<see cref="lesson1"/> to <see cref="lesson7"/>) has points, and then opening the scene "Game". It checks when it
/// starts and each time the menu is shown again, so the button appears as soon as the child comes back from the last
/// puzzle. A check that finds the lessons unfinished leaves the button as it is; only <see cref="ShowButton"/>(false)
/// (the progress reset) hides a shown button.
/// </summary>
public sealed class GameLoader : Component
{
    /// <summary>The first reward lesson; null keeps the game locked.</summary>
    internal LessonData? lesson1;
    /// <summary>The second reward lesson; null keeps the game locked.</summary>
    internal LessonData? lesson2;
    /// <summary>The third reward lesson; null keeps the game locked.</summary>
    internal LessonData? lesson3;
    /// <summary>The fourth reward lesson; null keeps the game locked.</summary>
    internal LessonData? lesson4;
    /// <summary>The fifth reward lesson; null keeps the game locked.</summary>
    internal LessonData? lesson5;
    /// <summary>The sixth reward lesson; null keeps the game locked.</summary>
    internal LessonData? lesson6;
    /// <summary>The seventh reward lesson; null keeps the game locked.</summary>
    internal LessonData? lesson7;

    /// <summary>The caption under the button, hidden with it; optional.</summary>
    internal Label? caption;

    /// <summary>The button's place in the toolbar: a hidden button gives up its place; optional.</summary>
    internal LayoutElement? layoutItem;

    private bool missingLessonLogged;
    private bool startedOnce;

    /// <summary>The seven reward lessons in order; a lesson the scene did not set is null.</summary>
    public IReadOnlyList<LessonData?> RewardLessons => [lesson1, lesson2, lesson3, lesson4, lesson5, lesson6, lesson7];

    /// <summary>True while the button is shown (and can be clicked).</summary>
    public bool IsShown { get; private set; } = true;

    /// <summary>Sets <see cref="lesson1"/> to <see cref="lesson7"/> to the first seven lessons of a list; fewer leave the rest unset.</summary>
    public void UseFirstLessonsOf(LessonsData lessons)
    {
        ArgumentNullException.ThrowIfNull(lessons);
        LessonData? At(int index) => index < lessons.lessons.Count ? lessons.lessons[index] : null;
        (lesson1, lesson2, lesson3, lesson4, lesson5, lesson6, lesson7) = (At(0), At(1), At(2), At(3), At(4), At(5), At(6));
    }

    /// <summary>Shows the button when <see cref="AreAllStarEarned"/> holds; otherwise changes nothing.</summary>
    public void CheckVisibility()
    {
        if (AreAllStarEarned())
        {
            ShowButton(true);
        }
    }

    /// <summary>
    /// True when no classic exercise of the reward lessons, read in order, has 0 points: any other points value
    /// counts as earned, lessons without classic exercises never block, and no other lesson is looked at.
    /// A reward lesson the scene did not set, or a document of a reward lesson that cannot be read, keeps the game locked
    /// (logged once).
    /// </summary>
    public bool AreAllStarEarned()
    {
        foreach (var lesson in RewardLessons)
        {
            if (lesson == null)
            {
                if (!missingLessonLogged)
                {
                    missingLessonLogged = true;
                    Device.Log.Warning($"{nameof(GameLoader)} on '{Name}' lacks one of its seven reward lessons; the reward game stays locked.");
                }

                return false;
            }

            foreach (var document in lesson.questions)
            {
                // A document that cannot be read is an exercise the child cannot solve: it keeps the game locked (logged
                // once), and the check goes on working every time the menu shows.
                var question = LessonsProgress.TryRead(document);
                if (question == null || (question.IsClassicQuestion() && QuestionsPointsManager.GetQuestionPoints(question) == 0))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Shows or hides the button: its own picture and the second picture of its hierarchy (the icon), its caption, and
    /// the button itself, so that a hidden button takes no pointer ray and no click.
    /// </summary>
    public void ShowButton(bool value)
    {
        IsShown = value;
        var pictures = SceneObject.GetComponentsInChildren<Image>(includeInactive: true);
        for (var i = 0; i < Math.Min(2, pictures.Count); i++)
        {
            pictures[i].Enabled = value;
        }

        if (GetComponent<Button>() is { } button)
        {
            button.Enabled = value;
            button.Interactable = value;
        }

        if (caption != null)
        {
            caption.Enabled = value;
        }

        if (layoutItem != null)
        {
            layoutItem.IgnoreLayout = !value;
        }
    }

    /// <summary>Opens the reward game; the button's action.</summary>
    public void LoadGame() => Host.Scenes.Load(Murvellon.App.Scenes.GameScene.Name);

    /// <summary>Makes the button beside it open the game.</summary>
    protected override void OnCreated()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(LoadGame);
        }
    }

    /// <summary>Checks whether the button is earned when the menu first starts.</summary>
    protected override void OnStarted()
    {
        startedOnce = true;
        CheckVisibility();
    }

    // The menu is shown again by activating its screen: that is when a lesson may just have been finished.
    /// <summary>Checks again each time the menu is shown again.</summary>
    protected override void OnEnabled()
    {
        if (startedOnce)
        {
            CheckVisibility();
        }
    }
}
