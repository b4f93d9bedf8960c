using Murvellon.App.Scenes;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Shell;
using Murvellon.Shell.Grownups;

namespace Murvellon.Account
{
    /// <summary>
    /// The scene "Account": the Account panel alone on a canvas behind the parental gate, which is asked at once and
    /// again whenever both are closed (a wrong answer, the panel's Close). It lets the panel be reached with
    /// --scene Account.
    /// </summary>
    public static class AccountScene
    {
        /// <summary>The scene's name.</summary>
        public const string Name = "Account";

        /// <summary>
        /// Registers the builder; the services are read from the data folder's settings when the panel first opens, and
        /// without a settings file there the panel only says that sign-in is not set up. <paramref name="uiMap"/> is
        /// the --ui-map file, or null.
        /// </summary>
        public static void Register(SceneManager scenes, string? uiMap = null) =>
            scenes.Register(Name, scene => Build(scene, () => AccountServices.ForDesktop(Device.DataFolder), uiMap, () => HasSettings(Device.DataFolder)));

        /// <summary>True when <paramref name="dataFolder"/> holds the account settings file.</summary>
        public static bool HasSettings(string dataFolder) => File.Exists(Path.Combine(dataFolder, AccountSettings.FileName));

        /// <summary>
        /// Builds the scene with the given services and returns its panel, closed behind the gate that is shown;
        /// <paramref name="configured"/> null counts as set up.
        /// </summary>
        public static AccountPanel Build(Scene scene, Func<AccountServices> services, string? uiMap = null, Func<bool>? configured = null)
        {
            var canvas = UiFactory.CreateCanvas(scene, "AccountCanvas");
            UiFactory.CreatePanel(canvas.SceneObject, "Background", ShellStyle.Background);
            if (uiMap != null)
            {
                canvas.SceneObject.AddComponent<UiMapWriter>().path = uiMap;
            }

            var panel = AccountPanelBuilder.Build(canvas.SceneObject, services, configured);
            var gate = ParentalGateBuilder.Build(canvas.SceneObject, scene.Host.Assets).Gate;
            var asker = canvas.SceneObject.AddComponent<GateBeforePanel>();
            asker.gate = gate;
            asker.panel = panel;
            gate.Ask(panel.Open);
            return panel;
        }
    }

    /// <summary>Asks the parental gate again whenever neither it nor the panel is shown, so the scene is never left empty.</summary>
    public sealed class GateBeforePanel : Component
    {
        /// <summary>The gate in front of the panel.</summary>
        internal ParentalGate? gate;

        /// <summary>The panel behind the gate.</summary>
        internal AccountPanel? panel;

        /// <summary>Asks the gate when both are closed.</summary>
        protected override void OnUpdate()
        {
            if (gate != null && panel != null && !gate.IsOpen && !panel.IsOpen)
            {
                gate.Ask(panel.Open);
            }
        }
    }
}
