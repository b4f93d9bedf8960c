using Murvellon.DataModels.Questions;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.ResourceStorage.UserData;

/// <summary>
/// Colours the picture on its own object by the exercise's state: blue when solved, yellow otherwise. Beside the
/// colour it shows <see cref="wonLook"/> when solved and <see cref="emptyLook"/> otherwise, so that an unsolved
/// exercise's badge reads as a place still empty and a solved one as a star won.
/// </summary>
public sealed class StarBackgroundColorChanger : Component
{
    /// <summary>Shown while the exercise has its point (the full star); optional.</summary>
    internal SceneObject? wonLook;

    /// <summary>Shown while it has not (a pale face over the plate, an empty star); optional.</summary>
    internal SceneObject? emptyLook;

    /// <summary>True when the badge shows the solved state.</summary>
    public bool ShowsSolved { get; private set; }

    /// <summary>The star's colour once the exercise has its point: blue.</summary>
    public static readonly Color SolvedColor = Color.FromBytes(14, 145, 255, 255);

    /// <summary>The star's colour while the exercise has no point: yellow.</summary>
    public static readonly Color NotSolvedColor = Color.FromBytes(255, 207, 0, 255);

    private Image? image;

    /// <summary>Called when an exercise is opened.</summary>
    public void SetStarBackgroundColor(Question question) =>
        SetColor(QuestionsPointsManager.GetQuestionPoints(question) == 1 ? SolvedColor : NotSolvedColor);

    /// <summary>Called right after a point is awarded: turns to the solved colour, never back.</summary>
    public void ChangeStarBackgroundColor(Question question)
    {
        if (QuestionsPointsManager.GetQuestionPoints(question) == 1)
        {
            SetColor(SolvedColor);
        }
    }

    private void SetColor(Color color)
    {
        image ??= GetComponent<Image>() ?? throw new InvalidOperationException($"'{Name}' has no picture to colour.");
        image.Color = color;
        ShowsSolved = color == SolvedColor;
        wonLook?.SetActive(ShowsSolved);
        emptyLook?.SetActive(!ShowsSolved);
    }
}
