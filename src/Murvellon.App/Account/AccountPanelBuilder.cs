using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Shell;

using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.Account
{
    /// <summary>
    /// Builds the Account panel over a screen: a shade, a box with the scrollable sign-in log and the controls sign in,
    /// sign in silently, sign out, disconnect, clear and close, or, on a computer without account settings, one line
    /// saying that sign-in is not set up here and the close control alone. The panel starts closed;
    /// <see cref="AccountPanel.Open"/> shows it, once a grown-up has passed the parental gate.
    /// </summary>
    public static class AccountPanelBuilder
    {
        /// <summary>The size of the panel's buttons, in canvas units.</summary>
        public static readonly Vector2 ButtonSize = new(280f, 150f);

        private static readonly Color AccountColor = Color.FromBytes(48, 116, 196);
        private static readonly Color DisconnectColor = Color.FromBytes(255, 140, 66);
        private static readonly Color QuietColor = Color.FromBytes(120, 112, 150);

        /// <summary>
        /// Builds the panel as the last child of <paramref name="parent"/> (so it lies above its siblings);
        /// <paramref name="services"/> is called once, when the panel first opens on a computer for which
        /// <paramref name="configured"/> (null: always) says there are account settings.
        /// </summary>
        public static AccountPanel Build(SceneObject parent, Func<AccountServices> services, Func<bool>? configured = null)
        {
            var (root, box) = CreateDialog(parent, "AccountPanel");
            var panel = root.AddComponent<AccountPanel>();
            panel.services = services;
            panel.configured = configured;

            panel.notSetUp = BuildNotSetUp(box);
            panel.content = BuildContent(box, panel);

            var close = UiFactory.CreateButton(box, "CloseButton", AccountTexts.Get("close"), QuietColor, ButtonSize, panel.Close);
            close.RectTransform.Place(new Vector2(0.5f, 0f), ButtonSize, new Vector2(0.5f, 0f), new Vector2(0f, 40f));
            root.SetActive(false);
            return panel;
        }

        private static SceneObject BuildNotSetUp(SceneObject box)
        {
            var notSetUp = UiFactory.CreateArea(box, "NotSetUp").SceneObject;
            var title = CreateLabel(notSetUp, "Title", AccountTexts.Get("title"), 64f, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            PlaceStrip(title.RectTransform, top: true, 150f, ShellStyle.Margin);
            var text = CreateLabel(notSetUp, "Text", AccountTexts.Get("not_set_up"), 56f, TextAnchor.MiddleCenter, ShellStyle.TextColor);
            text.RectTransform.StretchToParent(ShellStyle.Margin, 260f, ShellStyle.Margin, 220f);
            notSetUp.SetActive(false);
            return notSetUp;
        }

        private static SceneObject BuildContent(SceneObject box, AccountPanel panel)
        {
            var content = UiFactory.CreateArea(box, "Account").SceneObject;
            var title = CreateLabel(content, "Title", AccountTexts.Get("title"), 64f, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            PlaceStrip(title.RectTransform, top: true, 150f, ShellStyle.Margin);

            var scroll = CreateCodeScroll(content, "Log", 580f, 200f, "LogScroll", 0f, 32f);
            var text = UiFactory.CreateLabel(scroll.Content!.SceneObject, "LogText", string.Empty, 40f, TextAnchor.UpperLeft);
            text.Color = ShellStyle.CodeTextColor;
            var logger = content.AddComponent<SignInLogger>();
            logger.log = text;
            logger.scroll = scroll;
            panel.logger = logger;

            var controls = content.CreateChild("Controls", ui: true);
            PlaceStrip(controls.RectTransform, top: false, 340f, 210f);
            var grid = controls.AddComponent<GridLayoutGroup>();
            grid.CellSize = ButtonSize;
            grid.Spacing = new Vector2(24f, 24f);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 3;
            grid.ChildAlignment = TextAnchor.MiddleCenter;
            UiFactory.CreateButton(controls, "SignInButton", AccountTexts.Get("sign_in"), AccountColor, ButtonSize, panel.SignIn);
            UiFactory.CreateButton(controls, "SignInSilentlyButton", AccountTexts.Get("sign_in_silently"), AccountColor, ButtonSize, panel.SignInSilently);
            UiFactory.CreateButton(controls, "SignOutButton", AccountTexts.Get("sign_out"), AccountColor, ButtonSize, panel.SignOut);
            UiFactory.CreateButton(controls, "DisconnectButton", AccountTexts.Get("disconnect"), DisconnectColor, ButtonSize, panel.Disconnect);
            UiFactory.CreateButton(controls, "ClearButton", AccountTexts.Get("clear"), QuietColor, ButtonSize, panel.ClearLog);
            content.SetActive(false);
            return content;
        }
    }
}
