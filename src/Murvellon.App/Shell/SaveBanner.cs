using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.Shell
{
    /// <summary>
    /// A calm strip along the bottom of the screen, above everything else, that says the child's work can't be saved
    /// right now and why, in words a parent understands, for as long as <see cref="Device.Saving"/> has a problem. It
    /// catches no clicks and the screens in <see cref="keptClear"/> end above it while it shows, so it covers no
    /// control; it goes away by itself once a save works again. When the store was found damaged and started afresh,
    /// the strip says so once a run, for <see cref="FreshStartSeconds"/> or until the first tap.
    /// </summary>
    public sealed class SaveBanner : Component
    {
        /// <summary>The screen-texts key of the banner's first sentence ("Your work can't be saved right now").</summary>
        public const string TitleKey = "save_banner";

        /// <summary>The screen-texts key of the notice that the saved progress was damaged and the game starts afresh.</summary>
        public const string StartedAfreshKey = "store_started_afresh";

        /// <summary>How long the fresh-start notice stays without a tap.</summary>
        public const float FreshStartSeconds = 12f;

        /// <summary>The strip's height, its distance from the bottom edge, and the room it keeps for itself above that.</summary>
        public const float StripHeight = 150f;

        /// <summary>The distance of the strip from the screen's edges.</summary>
        public const float StripMargin = 24f;

        /// <summary>The strip, shown while there is a problem.</summary>
        internal SceneObject? strip;

        /// <summary>The banner's text.</summary>
        internal Label? text;

        /// <summary>The screens whose bottom edge is raised above the strip while it shows (same canvas units).</summary>
        internal List<RectTransform> keptClear = [];

        private string? shown;
        private bool freshStartShowing;

        /// <summary>The text the banner shows for a problem: the title and the reason in the screen's language.</summary>
        public static string TextFor(string problem) =>
            TranslationsManager.TranslateUIID(TitleKey) + " " + TranslationsManager.TranslateUIID(ReasonKey(problem));

        /// <summary>The screen-texts key of the reason of a save problem.</summary>
        public static string ReasonKey(string problem) => problem switch
        {
            StoreProblems.DiskFull => "save_reason_disk_full",
            StoreProblems.ReadOnly => "save_reason_read_only",
            StoreProblems.CannotOpen => "save_reason_cannot_open",
            StoreProblems.Busy => "save_reason_busy",
            _ => "save_reason_other",
        };

        /// <summary>Builds the banner on a canvas of its own that is drawn over every other canvas of the scene.</summary>
        public static SaveBanner Build(Scene scene)
        {
            var canvas = UiFactory.CreateCanvas(scene, "SaveBannerCanvas", sortOrder: 1000);
            var banner = canvas.SceneObject.AddComponent<SaveBanner>();
            var strip = UiFactory.CreatePanel(canvas.SceneObject, "SaveBanner", new Color(1f, 0.96f, 0.84f, 0.95f), 24f);
            strip.RaycastTarget = false;
            var rect = strip.RectTransform;
            rect.AnchorMin = new Vector2(0f, 0f);
            rect.AnchorMax = new Vector2(1f, 0f);
            rect.Pivot = new Vector2(0.5f, 0f);
            rect.SizeDelta = new Vector2(-2f * StripMargin, StripHeight);
            rect.AnchoredPosition = new Vector2(0f, StripMargin);
            var label = ShellWidgets.CreateLabel(strip.SceneObject, "Text", string.Empty, 40f, TextAnchor.MiddleCenter, new Color(0.36f, 0.25f, 0.08f));
            label.RaycastTarget = false;
            label.RectTransform.StretchToParent(24f, 10f, 24f + 110f, 10f);
            var speaker = SpeakerControl.Create(strip.SceneObject, () => Device.Saving.Problem is { } problem
                ? [TranslationsManager.TranslateUIID(TitleKey), TranslationsManager.TranslateUIID(ReasonKey(problem))]
                : [label.Text], scene.Host.Assets, 96f);
            speaker.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(96f, 96f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f));
            banner.strip = strip.SceneObject;
            banner.text = label;
            strip.SceneObject.SetActive(false);
            return banner;
        }

        /// <inheritdoc />
        protected override void OnEnabled() => Device.Saving.Changed += AskForFrame;

        /// <inheritdoc />
        protected override void OnDisabled() => Device.Saving.Changed -= AskForFrame;

        /// <inheritdoc />
        protected override void OnUpdate()
        {
            var saving = Device.Saving;
            if (saving.StartedAfresh && !saving.FreshStartShown)
            {
                saving.FreshStartShown = true;
                freshStartShowing = true;
                StartRoutine(EndFreshStartNotice());
            }
            else if (freshStartShowing && Host.Input.PointerPressed)
            {
                freshStartShowing = false;
            }

            var problem = saving.Problem;
            var wanted = problem != null ? TextFor(problem) : freshStartShowing ? TranslationsManager.TranslateUIID(StartedAfreshKey) : null;
            if (wanted == shown && (wanted == null) != (strip?.ActiveSelf == true))
            {
                return;
            }

            shown = wanted;
            strip?.SetActive(wanted != null);
            if (text != null)
            {
                text.Text = wanted ?? string.Empty;
            }

            var clearance = wanted == null ? 0f : StripHeight + (2f * StripMargin);
            foreach (var rect in keptClear)
            {
                rect.OffsetMin = new Vector2(rect.OffsetMin.X, clearance);
            }

            Host.RequestFrame();
        }

        private System.Collections.IEnumerator EndFreshStartNotice()
        {
            yield return new WaitForSeconds(FreshStartSeconds);
            freshStartShowing = false;
            Host.RequestFrame();
        }

        private void AskForFrame() => Host.RequestFrame();
    }
}
