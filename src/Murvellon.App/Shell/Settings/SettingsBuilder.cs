using System.Numerics;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Tools.TranslationsManager;

using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.Shell
{
    /// <summary>The settings screen's parts.</summary>
    public sealed record SettingsParts(
        SettingsScreen Screen,
        Button BackButton,
        MuteController Music,
        MuteController Sound,
        Button MusicSwitch,
        Button SoundSwitch,
        MuteController Voice,
        Button VoiceSwitch,
        Button ReadByItselfSwitch,
        Button Polish,
        Button English,
        Button GrownupsButton,
        Button AccountButton,
        Button WebPageButton,
        linkOpen Link)
    {
        /// <summary>
        /// Opens the account panel (sign-in, behind a grown-up check). Set by the scene once the account panel exists; until
        /// then the account entry logs that there is none.
        /// </summary>
        public Action? OpenAccount { get; set; }

        /// <summary>Opens the parents' corner; set by the scene once the corner exists.</summary>
        public Action? OpenCorner { get; set; }

        /// <summary>
        /// Shows the parental gate and runs the action once a grown-up passed it; set by the scene. Until then every
        /// grown-ups' entry (the corner, the account, the web page) refuses, logged.
        /// </summary>
        public Action<Action>? AskGrownUp { get; set; }

        /// <summary>Runs <paramref name="then"/> behind the parental gate; without a gate nothing happens (logged).</summary>
        public void BehindGate(string what, Func<Action?> then)
        {
            if (AskGrownUp is not { } ask)
            {
                Device.Log.Warning($"The {what} entry was chosen, but this screen has no parental gate; it stays closed.");
                return;
            }

            ask(() =>
            {
                if (then() is { } action)
                {
                    action();
                }
                else
                {
                    Device.Log.Warning($"The {what} entry was chosen, but this build has no {what} panel.");
                }
            });
        }
    }

    /// <summary>
    /// Builds the settings screen over the lesson menu: the music and sound switches and the language, open to the child,
    /// and behind the parental gate the parents' corner, the account and the project's web page (shown only when the
    /// links asset holds a real address). Each switch is a two-position slider that a tap anywhere on its row flips.
    /// </summary>
    public static class SettingsBuilder
    {
        /// <summary>The user-interface key of the music switch's caption.</summary>
        public const string MusicSliderKey = "MusicSwitch";
        /// <summary>The user-interface key of the sound switch's caption.</summary>
        public const string SoundSliderKey = "SoundSwitch";
        /// <summary>The store key of the voice switch's position.</summary>
        public const string VoiceSliderKey = "VoiceSwitch";

        /// <summary>
        /// Builds the settings screen under <paramref name="parent"/>, hidden, with its switches on
        /// <paramref name="mixer"/>'s levels.
        /// </summary>
        public static SettingsParts Build(SceneObject parent, AssetCache assets, AudioMixer mixer)
        {
            var root = CreateZoomed(parent, "SettingsScreen");
            root.GetComponent<UiZoom>()!.minSize = new Vector2(1080f, 1650f);
            var background = UiFactory.CreatePanel(root, "Background", ShellStyle.Background);
            background.RaycastTarget = true;
            var screen = root.AddComponent<SettingsScreen>();
            screen.screen = root;

            var header = CreateHeader(root, "Header");
            var back = CreateIconButton(header, "BackButton", assets.LoadSprite("Sprites/Icons/back"), null, ShellStyle.BackButtonColor, ShellStyle.BarButtonSize);
            PlaceAtSide(back.RectTransform, left: true, ShellStyle.BarButtonSize, ShellStyle.Margin);
            back.OnClick.AddListener(screen.Hide);
            var title = CreateText(header, "Title", "settings_title", 80f, TextAnchor.MiddleCenter, ShellStyle.HeaderTextColor);
            title.RectTransform.StretchToParent(ShellStyle.BarButtonSize + (2f * ShellStyle.Margin), 0f, ShellStyle.BarButtonSize + (2f * ShellStyle.Margin), 0f);

            var column = root.CreateChild("Rows", ui: true);
            column.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
            column.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
            column.RectTransform.Pivot = new Vector2(0.5f, 1f);
            column.RectTransform.SizeDelta = new Vector2(SettingsStyle.ColumnWidth, -ShellStyle.HeaderHeight - ShellStyle.Margin);
            column.RectTransform.AnchoredPosition = new Vector2(0f, -ShellStyle.HeaderHeight - ShellStyle.Margin);

            var row = 0;
            var (music, musicSwitch) = BuildSwitchRow(Row(column, "MusicRow", row++), assets.LoadSprite("Sprites/Icons/music"), "settings_music", MusicSliderKey, GameMixer.MusicVolume, mixer);
            var (sound, soundSwitch) = BuildSwitchRow(Row(column, "SoundRow", row++), assets.LoadSprite("Sprites/Icons/sound"), "settings_sound", SoundSliderKey, GameMixer.FXVolume, mixer);
            var (voice, voiceSwitch) = BuildSwitchRow(Row(column, "VoiceRow", row++), assets.LoadSprite("Sprites/Icons/sound"), "settings_voice", VoiceSliderKey, GameMixer.VoiceVolume, mixer);
            var byItself = BuildReadByItselfRow(Row(column, "ReadByItselfRow", row++), assets);
            var (polish, english) = BuildLanguageRow(Row(column, "LanguageRow", row++));

            var grownups = WideButton(column, "GrownupsButton", row++, assets.LoadSprite("Sprites/Icons/settings"), "settings_grownups", Grownups.GrownupsStyle.EntryColor);
            var account = WideButton(column, "AccountButton", row++, null, "settings_account", SettingsStyle.AccountColor);
            var web = WideButton(column, "WebPageButton", row, assets.LoadSprite("Sprites/Icons/next"), "settings_web_page", SettingsStyle.LinkColor);
            var link = web.SceneObject.AddComponent<linkOpen>();
            link.notice = WebPageNotice(column, row + 1);
            var address = ProjectLinks.FindPublished(ProjectLinks.ProjectPage);
            // Without a real address there is nothing to offer: the row is not shown at all.
            web.SceneObject.Parent!.SetActive(address != null);

            var parts = new SettingsParts(screen, back, music, sound, musicSwitch, soundSwitch, voice, voiceSwitch, byItself, polish, english, grownups, account, web, link);
            grownups.OnClick.AddListener(() => parts.BehindGate("parents' corner", () => parts.OpenCorner));
            account.OnClick.AddListener(() => parts.BehindGate("account", () => parts.OpenAccount));
            if (address != null)
            {
                web.OnClick.AddListener(() => parts.BehindGate("web page", () => () => link.OpenLinkInBrowser(address)));
            }

            // The version line sits under the web page's row, or in its place when that row is not shown.
            AddVersion(column, address != null ? row + 1 : row);

            foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
            {
                label.MinFontSize = Math.Min(label.FontSize, Math.Max(label.MinFontSize, SettingsStyle.MinTextSize));
            }

            root.SetActive(false);
            return parts;
        }

        /// <summary>
        /// The game's name and version under the web page notice's row (the row at <paramref name="index"/>), so a
        /// parent can tell which version is installed.
        /// </summary>
        private static void AddVersion(SceneObject column, int index)
        {
            var row = Row(column, "VersionRow", index);
            row.RectTransform.SizeDelta = new Vector2(0f, SettingsStyle.NoticeHeight);
            row.RectTransform.AnchoredPosition -= new Vector2(0f, SettingsStyle.NoticeHeight);
            var label = CreateLabel(row, "Version", GameVersion.Line, SettingsStyle.MinTextSize, TextAnchor.MiddleCenter, ShellStyle.TextColor);
            label.RaycastTarget = false;
            label.RectTransform.StretchToParent();
        }

        /// <summary>The line under the web page button that says the page could not be opened; hidden until then.</summary>
        private static Label WebPageNotice(SceneObject column, int index)
        {
            var row = Row(column, "WebPageNoticeRow", index);
            row.RectTransform.SizeDelta = new Vector2(0f, SettingsStyle.NoticeHeight);
            var notice = CreateText(row, "WebPageNotice", linkOpen.NotOpenedKey, SettingsStyle.NoticeTextSize, TextAnchor.MiddleCenter, SettingsStyle.DangerColor);
            notice.RaycastTarget = false;
            notice.RectTransform.StretchToParent();
            notice.SceneObject.SetActive(false);
            return notice;
        }

        private static SceneObject Row(SceneObject column, string name, int index)
        {
            var row = column.CreateChild(name, ui: true);
            row.RectTransform.AnchorMin = new Vector2(0f, 1f);
            row.RectTransform.AnchorMax = Vector2.One;
            row.RectTransform.Pivot = new Vector2(0.5f, 1f);
            row.RectTransform.SizeDelta = new Vector2(0f, SettingsStyle.RowHeight);
            // Index 0 touches the column's top, and each further row moves down by one height and
            // one spacing. With a height of 150 and a spacing of 20, index 2 would sit at -340.
            row.RectTransform.AnchoredPosition = new Vector2(0f, -index * (SettingsStyle.RowHeight + SettingsStyle.RowSpacing));
            return row;
        }

        /// <summary>Gives an object the rounded, outlined card look of the settings and the reset dialog.</summary>
        internal static Image Card(SceneObject row, Color? color = null)
        {
            // The image goes on the given object itself rather than on a child, so a switch row
            // can use it as its button's graphic.
            var card = row.AddComponent<Image>();
            card.Color = color ?? ShellStyle.CardColor;
            card.CornerRadius = ShellStyle.CardCornerRadius;
            card.OutlineColor = ShellStyle.CardOutline;
            card.OutlineThickness = 5f;
            return card;
        }

        /// <summary>A row with an icon, a caption and a switch; a tap anywhere on the row flips the switch.</summary>
        private static (MuteController Controller, Button Tap) BuildSwitchRow(SceneObject row, Sprite? icon, string captionKey, string sliderKey, string volumeKey, AudioMixer mixer)
        {
            var (tap, switchObject, slider) = BuildSwitch(row, icon, captionKey);
            var controller = switchObject.AddComponent<MuteController>();
            controller.audioMixer = mixer;
            controller.slider = slider;
            controller.sliderValueKey = sliderKey;
            controller.volumeKey = volumeKey;
            slider.OnValueChanged.AddListener(controller.OnValueChanged);
            return (controller, tap);
        }

        /// <summary>The "read aloud by itself" row: its switch stores the setting (see <see cref="ReadAloud.ByItself"/>).</summary>
        private static Button BuildReadByItselfRow(SceneObject row, AssetCache assets)
        {
            var (tap, switchObject, slider) = BuildSwitch(row, assets.LoadSprite("Sprites/Icons/play"), "settings_read_by_itself");
            var setting = switchObject.AddComponent<ReadByItselfSwitch>();
            setting.slider = slider;
            slider.OnValueChanged.AddListener(setting.OnValueChanged);
            return tap;
        }

        private static (Button Tap, SceneObject Switch, Slider Slider) BuildSwitch(SceneObject row, Sprite? icon, string captionKey)
        {
            var card = Card(row);
            var tap = row.AddComponent<Button>();
            tap.TargetGraphic = card;
            var picture = UiFactory.CreateImage(row, "Icon", icon, new Vector2(120f, 120f));
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            picture.Color = ShellStyle.TitleColor;
            picture.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(120f, 120f), new Vector2(0f, 0.5f), new Vector2(36f, 0f));
            var caption = CreateText(row, "Caption", captionKey, SettingsStyle.TextSize, TextAnchor.MiddleLeft, ShellStyle.TitleColor);
            caption.RaycastTarget = false;
            caption.RectTransform.StretchToParent(190f, 10f, SettingsStyle.SwitchSize.X + 260f, 10f);

            var state = CreateLabel(row, "State", string.Empty, 44f, TextAnchor.MiddleRight, ShellStyle.TextColor);
            state.RaycastTarget = false;
            state.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(220f, 100f), new Vector2(1f, 0.5f), new Vector2(-SettingsStyle.SwitchSize.X - 60f, 0f));

            var switchObject = row.CreateChild("Switch", ui: true);
            switchObject.RectTransform.Place(new Vector2(1f, 0.5f), SettingsStyle.SwitchSize, new Vector2(1f, 0.5f), new Vector2(-36f, 0f));
            var track = switchObject.AddComponent<Image>();
            track.CornerRadius = SettingsStyle.SwitchSize.Y / 2f;
            track.RaycastTarget = false;
            var slider = switchObject.AddComponent<Slider>();
            slider.WholeNumbers = true;
            slider.Interactable = false;
            slider.SetValueWithoutNotify(1f);
            var handleArea = switchObject.CreateChild("HandleArea", ui: true);
            var radius = SettingsStyle.SwitchSize.Y / 2f;
            handleArea.RectTransform.StretchToParent(radius, 0f, radius, 0f);
            var handle = UiFactory.CreatePanel(handleArea, "Handle", Color.White, (radius - 12f));
            handle.RaycastTarget = false;
            // The slider stretches the handle over the area's height; it is made a circle 12 units inside the track.
            handle.RectTransform.SizeDelta = new Vector2(2f * (radius - 12f), -24f);
            slider.HandleRect = handle.RectTransform;
            var flip = switchObject.AddComponent<SliderBehaviour>();
            flip.slider = slider;
            tap.OnClick.AddListener(flip.ChangeValue);

            var look = switchObject.AddComponent<SwitchLook>();
            look.slider = slider;
            look.track = track;
            look.caption = state;
            look.onText = TranslationsManager.TranslateUIID("settings_on");
            look.offText = TranslationsManager.TranslateUIID("settings_off");
            return (tap, switchObject, slider);
        }

        private static (Button Polish, Button English) BuildLanguageRow(SceneObject row)
        {
            Card(row);
            var caption = CreateText(row, "Caption", "settings_language", SettingsStyle.TextSize, TextAnchor.MiddleLeft, ShellStyle.TitleColor);
            // The right inset clears both buttons: each is 250 wide, so English covers 36 to 286
            // units from the right edge and Polish 300 to 550, which leaves 10 before the caption.
            caption.RectTransform.StretchToParent(48f, 10f, 560f, 10f);
            var polish = LanguageButton(row, "PolishButton", "settings_language_pl", Languages.Polish, -300f);
            var english = LanguageButton(row, "EnglishButton", "settings_language_en", Languages.English, -36f);
            return (polish, english);
        }

        private static Button LanguageButton(SceneObject row, string name, string key, string language, float x)
        {
            // Compares with the language in effect, not the stored choice, so a button is
            // highlighted even when the language comes from the system or the command line.
            var chosen = Device.Language == language;
            var button = CreateIconButton(row, name, null, key, chosen ? SettingsStyle.ChoiceColor : SettingsStyle.UnchosenColor, 140f);
            button.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(250f, 140f), new Vector2(1f, 0.5f), new Vector2(x, 0f));
            // The screen name makes the rebuilt scene open on the settings again. Tapping the
            // highlighted language still stores it as the choice, but loads nothing.
            button.OnClick.AddListener(() => LanguageSetting.Choose(button.Host, language, SettingsScreen.ScreenName));
            return button;
        }

        private static Button WideButton(SceneObject column, string name, int index, Sprite? icon, string key, Color color)
        {
            // The button is a child filling the row, so Row alone decides position and size, as
            // for the other rows.
            var row = Row(column, name + "Row", index);
            var button = CreateIconButton(row, name, icon, key, color, SettingsStyle.RowHeight);
            button.RectTransform.StretchToParent();
            return button;
        }
    }
}
