using Murvellon.DataLoader;
using Murvellon.Engine.Scenes;
using Murvellon.ResourceStorage.UserData;

/// <summary>
/// The progress reset behind the reset control: erases the points and stored program of every exercise of every lesson
/// (and the parents' corner's play record of them) and hides the reward button again. Settings, the tutorial flag and
/// the reward game's high score stay.
/// </summary>
public sealed class DataReseter : Component
{
    /// <summary>All lessons.</summary>
    internal LessonsData? lessonsData;

    /// <summary>The reward button's loader, hidden by the reset.</summary>
    internal GameLoader? rocketButton;

    /// <summary>
    /// Deletes every exercise's points, program and kept damaged program, and every other progress key of the store, in
    /// one transaction (an exercise document that cannot be read blocks nothing), then hides the reward button. When the
    /// store refuses, this throws, nothing is deleted and the button stays as it is.
    /// </summary>
    public void ResetData()
    {
        var lessons = lessonsData ?? throw new InvalidOperationException($"{nameof(DataReseter)} on '{Name}' has no lessons.");
        ProgressReset.ResetData(lessons);
        // The play record of the parents' corner goes with the stars it describes.
        Murvellon.Shell.Grownups.PlayRecord.Forget(lessons.lessons.SelectMany(lesson => lesson.questions).Select(LessonsProgress.TryRead).OfType<Murvellon.DataModels.Questions.Question>());
        rocketButton?.ShowButton(false);
    }
}
