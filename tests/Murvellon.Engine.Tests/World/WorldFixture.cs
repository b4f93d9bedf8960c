/*
 * Gives the world tests a running engine without a window, and a component that records contacts.
 * A test builds objects in the active scene, steps the engine by whole frames, and then reads the
 * backend's draw commands or a contact log.
 */
using System.Numerics;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.World;

namespace Murvellon.Engine.Tests.World
{
    /// <summary>An engine on the headless backend (720 × 1280, 60 frames a second) with the active scene to build in.</summary>
    public sealed class WorldFixture
    {
        public WorldFixture(int width = 720, int height = 1280)
        {
            Backend = new HeadlessBackend(width, height);
            Host = new EngineHost(Backend);
        }

        public HeadlessBackend Backend { get; }

        public EngineHost Host { get; }

        /// <summary>
        /// Looked up on each read, so it follows a change of the active scene.
        /// </summary>
        public Scene Scene => Host.Scenes.ActiveScene;

        public PhysicsWorld Physics => PhysicsWorld.Of(Host);

        public SceneObject Object(string name, float x = 0f, float y = 0f)
        {
            var created = Scene.CreateObject(name);
            created.Transform.Position = new Vector2(x, y);
            return created;
        }

        /// <summary>
        /// At 60 frames a second, 30 frames stand for half a second of game time.
        /// </summary>
        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Host.RunFrame();
            }
        }
    }

    /// <summary>Writes down every contact its object is told of, and runs an optional reaction.</summary>
    public sealed class ContactLog : Component, ITriggerBeginHandler, ICollisionBeginHandler
    {
        /// <summary>
        /// Names are stored as text at the moment of contact, so entries stay readable after the
        /// other object is destroyed.
        /// </summary>
        public List<string> Events { get; } = new();

        public List<Collision> Collisions { get; } = new();

        public Action<Collider>? OnTrigger { get; set; }

        public void OnTriggerBegin(Collider other)
        {
            // Recorded before the reaction runs, as the reaction may destroy objects.
            Events.Add($"trigger {other.Name}");
            OnTrigger?.Invoke(other);
        }

        public void OnCollisionBegin(Collision collision)
        {
            Events.Add($"collision {collision.Other.Name}");
            Collisions.Add(collision);
        }
    }
}
