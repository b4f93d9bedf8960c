using Murvellon.Engine.Audio;
using Murvellon.Engine.Scenes;
using Murvellon.Shell;

/// <summary>
/// Keeps the first music object alive across scene changes: when created, an object that finds another object tagged
/// "Music" removes itself; the one that stays is kept when scenes change.
/// </summary>
public sealed class dontDestroyObject : Component
{
    /// <summary>
    /// Keeps this music object across scene loads, or removes it (before its music starts) when another one exists.
    /// </summary>
    protected override void OnCreated()
    {
        if (Host.Scenes.FindAllWithTag(BackgroundMusicBuilder.Tag).Count > 1)
        {
            // Made inactive first, so that its music never starts.
            SceneObject.SetActive(false);
            SceneObject.Destroy();
            return;
        }

        SceneObject.KeepAcrossSceneLoads();
    }
}

/// <summary>Stops the background music in its scene by destroying the object named "BackgroundMusic".</summary>
public sealed class RocketMusicScript : Component
{
    /// <summary>Destroys the kept music object, if there is one, when the scene starts.</summary>
    protected override void OnStarted()
    {
        if (Host.Scenes.Find(BackgroundMusicBuilder.ObjectName) is { } music)
        {
            music.Destroy();
        }
    }
}

namespace Murvellon.Shell
{
    /// <summary>
    /// Makes the background music object of a scene: "BackgroundMusic", tagged "Music", playing "Music/background" in a
    /// loop on the mixer's music group. Every scene that should have music makes one; the first lives on and the copies
    /// of a re-entered scene remove themselves (<see cref="dontDestroyObject"/>).
    /// </summary>
    public static class BackgroundMusicBuilder
    {
        /// <summary>The name of the music object.</summary>
        public const string ObjectName = "BackgroundMusic";
        /// <summary>The tag of the music object, by which a second one finds the first.</summary>
        public const string Tag = "Music";
        /// <summary>The background music's asset.</summary>
        public const string MusicAsset = "Music/background";

        /// <summary>Adds the music object at the end of the scene's roots.</summary>
        public static SceneObject Build(Scene scene)
        {
            var music = scene.CreateObject(ObjectName);
            music.Tag = Tag;
            music.AddComponent<dontDestroyObject>();
            var source = music.AddComponent<SoundSource>();
            source.Clip = AudioSystem.Of(scene.Host).LoadAsset(MusicAsset, streaming: true);
            source.Loop = true;
            source.Group = GameMixer.Of(scene.Host).Music;
            source.PlayOnEnable = true;
            return music;
        }
    }
}
