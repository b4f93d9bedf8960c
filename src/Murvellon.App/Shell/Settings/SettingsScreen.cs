using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.Shell
{
    /// <summary>The settings screen over the lesson menu: shown by the menu's settings button, left by its back button.</summary>
    public sealed class SettingsScreen : Component
    {
        /// <summary>The name a scene build is asked to reopen this screen by (<see cref="PendingScreen"/>).</summary>
        public const string ScreenName = "Settings";

        /// <summary>The screen's root, hidden while the menu shows.</summary>
        internal SceneObject? screen;

        /// <summary>True while the settings are shown.</summary>
        public bool IsShown => screen?.ActiveSelf ?? false;

        /// <summary>Shows the settings.</summary>
        public void Show() => screen?.SetActive(true);

        /// <summary>Hides the settings.</summary>
        public void Hide() => screen?.SetActive(false);
    }

    /// <summary>Shows a two-position switch's state: the track's colour and the "On" / "Off" caption follow the slider.</summary>
    public sealed class SwitchLook : Component
    {
        /// <summary>The switch's slider: 1 is on, 0 is off.</summary>
        internal Slider? slider;

        /// <summary>The switch's track, coloured by its state.</summary>
        internal Image? track;

        /// <summary>The "On" / "Off" caption.</summary>
        internal Label? caption;

        /// <summary>The caption while on.</summary>
        internal string onText = string.Empty;

        /// <summary>The caption while off.</summary>
        internal string offText = string.Empty;

        /// <summary>Follows the slider's state each frame; does nothing without a slider.</summary>
        protected override void OnUpdate()
        {
            if (slider == null)
            {
                return;
            }

            var on = slider.Value >= 0.5f;
            if (track != null)
            {
                track.Color = on ? SettingsStyle.SwitchOnColor : SettingsStyle.SwitchOffColor;
            }

            if (caption != null)
            {
                caption.Text = on ? onText : offText;
            }
        }
    }
}
