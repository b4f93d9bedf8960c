using System.Numerics;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Engine.World;

using static Murvellon.Shell.ShellBuilder;
using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.Shell
{
    /// <summary>The feedback of a solved exercise: the star, the praise and the answer sounds.</summary>
    public sealed record FeedbackParts(QuestionSolvedEffect Effect, RandomAccoladeGenerator Accolade, CorrectWrongSoundPlayer Sound)
    {
        /// <summary>The listener of the exercise screen's solved event: right-answer sound, star, praise.</summary>
        public void AnswerSolved() => AnswerSolved(celebrate: true);

        /// <summary>
        /// The exercise is solved: the right-answer sound, and the big star with the praise unless
        /// <paramref name="celebrate"/> is false (an example run after a wrong guess, whose line says the rabbit drew
        /// another picture; the example still counts as done).
        /// </summary>
        public void AnswerSolved(bool celebrate)
        {
            Sound.SetAnswerStatus(true);
            if (!celebrate)
            {
                return;
            }

            Effect.Show();
            Accolade.PasteAccolade();
        }

        /// <summary>The listener of the playback's run-ended event: the answer's sound, which the solve (if any) has set.</summary>
        public void RunEnded() => Sound.PlaySound();
    }

    /// <summary>Builds the feedback of a solved exercise: the star with its animation, the praise and the answer sounds.</summary>
    internal static class FeedbackBuilder
    {
        internal static FeedbackParts Build(SceneObject overlay, Scene scene, AssetCache assets)
        {
            var root = CreateZoomed(overlay, "Feedback");
            var effect = root.AddComponent<QuestionSolvedEffect>();

            var audio = AudioSystem.Of(scene.Host);
            var source = root.AddComponent<SoundSource>();
            source.Group = GameMixer.Of(scene.Host).Effects;
            var sound = root.AddComponent<CorrectWrongSoundPlayer>();
            sound.correctSound = audio.LoadAsset(CorrectSound);
            sound.wrongSound = audio.LoadAsset(WrongSound);

            var star = root.CreateChild("SolvedStar", ui: true);
            star.RectTransform.Place(new Vector2(0.5f, 0.55f), new Vector2(640f, 640f), new Vector2(0.5f, 0.5f));
            var group = star.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            var starImage = star.AddComponent<Image>();
            starImage.Sprite = assets.LoadSprite(StarSprite);
            starImage.PreserveAspect = true;
            starImage.Color = starImage.Sprite == null ? ShellStyle.StarFilled : Color.White;
            starImage.CornerRadius = starImage.Sprite == null ? 320f : 0f;
            starImage.RaycastTarget = false;
            var animator = star.AddComponent<Animator>();
            animator.AddClip(StarClip());
            effect.star = star;

            var bubble = star.CreateChild("PraiseBubble", ui: true);
            bubble.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(860f, 170f), new Vector2(0.5f, 1f), new Vector2(0f, -10f));
            var bubbleImage = bubble.AddComponent<Image>();
            bubbleImage.Color = Color.White;
            bubbleImage.CornerRadius = 85f;
            bubbleImage.OutlineColor = ShellStyle.PraiseColor;
            bubbleImage.OutlineThickness = 8f;
            bubbleImage.RaycastTarget = false;
            var praise = CreateLabel(bubble, "Accolade", string.Empty, 88f, TextAnchor.MiddleCenter, ShellStyle.PraiseColor);
            praise.RectTransform.StretchToParent(40f, 10f, 40f, 10f);
            var accolade = praise.SceneObject.AddComponent<RandomAccoladeGenerator>();
            accolade.message = praise;
            SpeakerControl.ReadWhenShown(bubble, praise);
            star.SetActive(false);
            return new FeedbackParts(effect, accolade, sound);
        }

        /// <summary>The star pops in with a little overshoot, stays, and fades away at the end of the clip.</summary>
        private static AnimationClip StarClip() => new(
            "StarSolved",
            [
                new TweenTrack(0f, StarPopSeconds, 0.2f, 1f, (o, v) => o.Transform.LocalScale = new Vector2(v, v), Easing.BackOut),
                new TweenTrack(StarFadeStart, StarLength - StarFadeStart, 1f, 0f, (o, v) =>
                {
                    if (o.GetComponent<CanvasGroup>() is { } fade)
                    {
                        fade.Alpha = v;
                    }
                }),
            ],
            StarLength);
    }
}
