using System.Collections;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;

/// <summary>
/// The first scene's loader: on the very first start it writes "TutorialPassed" and loads "Tutorial", on every later
/// start "Main", in the background with activation held back until <see cref="ActivateScene"/>.
/// </summary>
public sealed class SceneChanger : Component
{
    /// <summary>The store key written on the first start; once it exists, the tutorial is skipped.</summary>
    public const string TutorialPassedKey = "TutorialPassed";
    public const string TutorialSceneName = "Tutorial";
    public const string MainSceneName = "Main";

    /// <summary>The scene chosen at start.</summary>
    internal string sceneToLoad = string.Empty;

    /// <summary>The background load; null before <see cref="StartLoading"/>.</summary>
    internal SceneLoadOperation? async;

    /// <summary>Chooses the scene (writing the tutorial flag on the first start) and starts loading it.</summary>
    public void StartLoading()
    {
        if (Device.Store.HasKey(TutorialPassedKey))
        {
            sceneToLoad = MainSceneName;
        }
        else
        {
            // Written before the tutorial is seen: leaving during the tutorial opens the main scene next time.
            Device.Store.SetInt(TutorialPassedKey, 1);
            sceneToLoad = TutorialSceneName;
        }

        StartRoutine(LoadInBackground());
    }

    /// <summary>Lets the loaded scene replace this one (at the end of the frame in which it is loaded).</summary>
    public void ActivateScene()
    {
        if (async != null)
        {
            async.AllowSceneActivation = true;
        }
    }

    /// <summary>Whether the start waits for a profile to be picked before it chooses and loads the scene.</summary>
    internal bool waitForProfile;

    /// <summary>Starts loading the chosen scene when the scene starts, unless a profile is to be picked first.</summary>
    protected override void OnStarted()
    {
        if (!waitForProfile)
        {
            StartLoading();
        }
    }

    private IEnumerator LoadInBackground()
    {
        async = Host.Scenes.LoadInBackground(sceneToLoad, allowSceneActivation: false);
        yield return async;
    }
}

/// <summary>
/// The loading screen: its bar fills over at least <see cref="minimumSeconds"/> while the next scene loads, and once
/// both the time has passed and the scene is loaded it asks the <see cref="changer"/> to switch to it. A scene that
/// failed to load is logged, and the main scene is loaded instead.
/// </summary>
public sealed class LoadingScreen : Component
{
    /// <summary>The scene changer whose loading the bar shows.</summary>
    internal SceneChanger? changer;

    /// <summary>The bar's filled part.</summary>
    internal Image? progressFill;

    /// <summary>The shortest time the loading screen shows, in seconds, however fast the next scene loads.</summary>
    internal float minimumSeconds = 0.5f;

    private float shownSeconds;
    private bool activated;

    /// <summary>
    /// Fills the bar and lets the loaded scene in once <see cref="minimumSeconds"/> have passed; a scene that fails to
    /// load is logged and the main scene is loaded instead.
    /// </summary>
    protected override void OnUpdate()
    {
        if (changer is { waitForProfile: true, async: null })
        {
            // A profile is being picked: the screen waits for a tap and draws nothing new until then.
            return;
        }

        // The bar moves by itself: frames keep coming until the next scene takes over.
        Host.RequestFrame();
        shownSeconds += (float)Host.Time.DeltaTime;
        var operation = changer?.async;
        var loaded = operation is { Progress: >= 0.9f };
        var share = Math.Min(1f, shownSeconds / Math.Max(0.01f, minimumSeconds));
        if (progressFill != null)
        {
            progressFill.FillAmount = loaded ? share : Math.Min(share, 0.9f);
        }

        if (operation is { Failed: true } && !activated)
        {
            activated = true;
            Device.Log.Error($"The scene '{operation.SceneName}' could not be loaded; the main scene is opened instead.");
            if (operation.SceneName != SceneChanger.MainSceneName)
            {
                Host.Scenes.Load(SceneChanger.MainSceneName);
            }

            return;
        }

        if (!activated && loaded && shownSeconds >= minimumSeconds)
        {
            activated = true;
            changer?.ActivateScene();
        }
    }
}
