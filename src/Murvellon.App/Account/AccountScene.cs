using Murvellon.App.Scenes;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Shell;

namespace Murvellon.Account
{
    /// <summary>
    /// The scene "Account": the Account panel alone on a canvas, opened at once (with its grown-up check). It lets the
    /// panel be reached with --scene Account until the settings screen has its own "Account" button.
    /// </summary>
    public static class AccountScene
    {
        /// <summary>The scene's name.</summary>
        public const string Name = "Account";

        /// <summary>
        /// Registers the builder; the services are read from the data folder's settings when a grown-up passes the
        /// check. <paramref name="uiMap"/> is the --ui-map file, or null.
        /// </summary>
        public static void Register(SceneManager scenes, string? uiMap = null) =>
            scenes.Register(Name, scene => Build(scene, () => AccountServices.ForDesktop(Device.DataFolder), uiMap));

        /// <summary>Builds the scene with the given services and returns its panel, open.</summary>
        public static AccountPanel Build(Scene scene, Func<AccountServices> services, string? uiMap = null)
        {
            var canvas = UiFactory.CreateCanvas(scene, "AccountCanvas");
            UiFactory.CreatePanel(canvas.SceneObject, "Background", ShellStyle.Background);
            if (uiMap != null)
            {
                canvas.SceneObject.AddComponent<UiMapWriter>().path = uiMap;
            }

            var panel = AccountPanelBuilder.Build(canvas.SceneObject, services);
            panel.Open();
            return panel;
        }
    }
}
