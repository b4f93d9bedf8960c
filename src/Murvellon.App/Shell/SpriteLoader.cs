using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Graphics;

/// <summary>
/// The three pictures of an exercise in its lesson's list: not solved, solved, and an example. A picture may be absent
/// (its file missing); the list then shows the picture's plain background.
/// </summary>
public sealed class SpriteLoader
{
    /// <summary>The picture of an exercise without its point.</summary>
    internal Sprite? notDone;

    /// <summary>The picture of a solved exercise.</summary>
    internal Sprite? done;

    /// <summary>The picture of an example.</summary>
    internal Sprite? info;

    /// <summary>
    /// An example gets <see cref="info"/>; otherwise 0 points give <see cref="notDone"/> and 1 point <see cref="done"/>;
    /// any other points fail with "Cannot find image for " and the exercise's kind.
    /// </summary>
    public Sprite? LoadSpriteForQuestion(Question question) => LessonsProgress.LoadSpriteForQuestion(question) switch
    {
        QuestionSprite.Info => info,
        QuestionSprite.Done => done,
        _ => notDone,
    };
}
