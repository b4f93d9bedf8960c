namespace Murvellon.Engine.Scenes
{
    /// <summary>
    /// A scene loading in the background. The scene is built at the end of the frame in which loading was asked for;
    /// it replaces the active scene at the end of the first frame in which <see cref="AllowSceneActivation"/> is true.
    /// A routine may yield the operation to wait until it is done.
    /// </summary>
    public sealed class SceneLoadOperation : IWaitCondition
    {
        internal SceneLoadOperation(string sceneName, bool allowSceneActivation)
        {
            SceneName = sceneName;
            AllowSceneActivation = allowSceneActivation;
        }

        /// <summary>The name of the scene being loaded.</summary>
        public string SceneName { get; }

        /// <summary>While false the built scene waits, loaded but not shown.</summary>
        public bool AllowSceneActivation { get; set; }

        /// <summary>0 while waiting to be built, 0.9 once built and held back, 1 when active.</summary>
        public float Progress { get; internal set; }

        /// <summary>True once the scene is active, or once loading has failed.</summary>
        public bool IsDone { get; internal set; }

        /// <summary>True when the scene's builder failed; the current scene then stays.</summary>
        public bool Failed { get; internal set; }

        bool IWaitCondition.KeepWaiting => !IsDone;

        internal Scene? Built { get; set; }
    }
}
