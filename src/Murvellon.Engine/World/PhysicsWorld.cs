using System.Numerics;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.World
{
    /// <summary>
    /// The 2-D physics of one engine, run in the frame's physics phase at a fixed rate: the frame's time is
    /// gathered and spent in steps of exactly <see cref="StepSeconds"/> (none in a short frame, several in a long
    /// one), so that what happens per step happens as often each second on every display. Each step, in this order:
    /// <list type="number">
    /// <item>the started, enabled <see cref="IFixedStepHandler"/> components are told, in tree order, each call guarded;</item>
    /// <item>bodies move: a dynamic body's velocity takes gravity × its gravity scale, then every body moves by its velocity;</item>
    /// <item>overlaps are found between colliders of which at least one belongs to a body (colliders of one body never
    /// meet, nor colliders of layers told apart with <see cref="IgnoreLayerCollision"/>);</item>
    /// <item>dynamic bodies are pushed out of the solid colliders they overlap, losing their speed towards them;</item>
    /// <item>the contacts that began are told to the enabled handlers of both objects, trigger contacts
    /// (either collider a trigger) to <see cref="ITriggerBeginHandler"/>, the others to <see cref="ICollisionBeginHandler"/>,
    /// each call guarded.</item>
    /// </list>
    /// Movement, overlaps and contacts run in as many sub-steps as it takes for no body to move more than half the
    /// smallest collider's extent at a time, so that a fast object never passes through another between two steps.
    /// An object takes no part in the steps after it was destroyed, also before the end of that frame.
    /// </summary>
    public sealed class PhysicsWorld
    {
        /// <summary>The length of one step in seconds: 60 steps a second.</summary>
        public const float StepSeconds = 1f / 60f;

        /// <summary>The most steps one frame runs; the time of a longer stall is dropped.</summary>
        public const int MaxStepsPerFrame = 8;

        /// <summary>The most sub-steps one step is cut into, however fast its bodies move.</summary>
        public const int MaxSubSteps = 4096;

        /// <summary>The smallest extent taken for a collider when sub-steps are counted, in world units.</summary>
        private const float MinExtent = 0.02f;

        private readonly List<Component> liveComponents = new();
        private readonly HashSet<(int, int)> ignoredLayers = new();
        private double gathered;
        private int pendingPresses;
        private bool subStepLimitLogged;

        private readonly EngineHost host;
        private readonly List<PhysicsBody> bodies = new();
        private readonly List<Collider> colliders = new();
        private readonly Dictionary<int, Collider> collidersById = new();
        private readonly ContactTracker tracker = new();
        private readonly List<ContactPair> touching = new();
        private readonly Dictionary<ContactPair, Overlap> overlaps = new();
        private int nextId = 1;

        private PhysicsWorld(EngineHost host)
        {
            this.host = host;
            host.AddPhysicsStep(Step);
        }

        /// <summary>World units per second squared; down by default.</summary>
        public Vector2 Gravity { get; set; } = new(0f, -9.81f);

        /// <summary>
        /// While true the world stands still: no steps run, no time is gathered for later, presses are not kept for
        /// the steps after it, and the world asks for no frames (a game waiting for its first tap, or over). Off by
        /// default.
        /// </summary>
        public bool Paused { get; set; }

        /// <summary>Whether <see cref="CollidersAt"/> also finds triggers; off by default.</summary>
        public bool PointQueriesFindTriggers { get; set; }

        /// <summary>The bodies that are enabled now, in the order they were enabled.</summary>
        public IReadOnlyList<PhysicsBody> Bodies => bodies;

        /// <summary>The colliders that are enabled now, in the order they were enabled.</summary>
        public IReadOnlyList<Collider> Colliders => colliders;

        /// <summary>The physics world of an engine, made and hooked into its frame on first use.</summary>
        public static PhysicsWorld Of(EngineHost host) => host.GetOrAddService(created => new PhysicsWorld(created));

        /// <summary>The number of steps run so far.</summary>
        public long StepCount { get; private set; }

        /// <summary>
        /// True during a step when the primary pointer went down since the step before: each press of a frame is seen
        /// by exactly one step, the first ones the frame runs (a press in a frame that runs no step waits for the next).
        /// </summary>
        public bool PointerWentDown { get; private set; }

        /// <summary>
        /// Spends <paramref name="deltaSeconds"/> of game time, with the time left over from earlier calls, in whole
        /// steps of <see cref="StepSeconds"/>; the engine calls this once a frame. Components made in a step start before the
        /// next one.
        /// </summary>
        public void Step(float deltaSeconds)
        {
            if (Paused)
            {
                pendingPresses = 0;
                gathered = 0;
                return;
            }

            if (host.Input.PointerPressed)
            {
                pendingPresses = Math.Min(pendingPresses + 1, MaxStepsPerFrame);
            }

            if (!(deltaSeconds > 0f) || !float.IsFinite(deltaSeconds))
            {
                return;
            }

            if (bodies.Count > 0)
            {
                // Bodies move by themselves: the world is drawn every frame while it has any.
                host.RequestFrame();
            }

            gathered += deltaSeconds;
            var steps = 0;
            // A little slack keeps a frame of 1/60 s (rounded to a float) from running no step or two.
            while (gathered + 1e-6 >= StepSeconds && steps < MaxStepsPerFrame)
            {
                if (steps > 0 && host.Lifecycle.HasPendingStarts)
                {
                    // What the last step made (a new cloud, a new bar) starts before the next step, as it would in a
                    // frame of its own: the game then runs the same at any frame rate.
                    host.Lifecycle.RunStarts();
                }

                gathered -= StepSeconds;
                steps++;
                PointerWentDown = pendingPresses > 0;
                if (PointerWentDown)
                {
                    pendingPresses--;
                }

                TellFixedStep();
                StepOnce(StepSeconds);
                StepCount++;
                PointerWentDown = false;
            }

            if (steps == MaxStepsPerFrame)
            {
                gathered = Math.Min(gathered, StepSeconds);
            }
        }

        /// <summary>
        /// Keeps colliders of layers <paramref name="a"/> and <paramref name="b"/> (the same layer when equal) from meeting,
        /// or lets them meet again.
        /// </summary>
        public void IgnoreLayerCollision(int a, int b, bool ignore = true)
        {
            var pair = (Math.Min(a, b), Math.Max(a, b));
            if (ignore)
            {
                ignoredLayers.Add(pair);
            }
            else
            {
                ignoredLayers.Remove(pair);
            }
        }

        /// <summary>True when colliders of the two layers can meet.</summary>
        public bool LayersMeet(int a, int b) => ignoredLayers.Count == 0 || !ignoredLayers.Contains((Math.Min(a, b), Math.Max(a, b)));

        /// <summary>The enabled colliders whose outline holds <paramref name="point"/>, in the order they were enabled.</summary>
        public List<Collider> CollidersAt(Vector2 point)
        {
            var probe = WorldShape.Circle(point, 0f);
            return colliders
                .Where(collider => !collider.SceneObject.IsDestroyed && (PointQueriesFindTriggers || !collider.IsTrigger))
                .Where(collider => ShapeOverlap.Test(collider.WorldShape, probe, out _))
                .ToList();
        }

        /// <summary>True while the two colliders' contact lasts (it began and they have not parted).</summary>
        public bool AreTouching(Collider a, Collider b) =>
            a.ContactId != 0 && b.ContactId != 0 && tracker.IsTouching(new ContactPair(a.ContactId, b.ContactId));

        internal void Add(PhysicsBody body)
        {
            if (!bodies.Contains(body))
            {
                bodies.Add(body);
            }
        }

        internal void Remove(PhysicsBody body) => bodies.Remove(body);

        internal void Add(Collider collider)
        {
            if (collider.ContactId != 0)
            {
                return;
            }

            collider.ContactId = nextId++;
            colliders.Add(collider);
            collidersById.Add(collider.ContactId, collider);
        }

        internal void Remove(Collider collider)
        {
            if (collider.ContactId == 0)
            {
                return;
            }

            tracker.Forget(collider.ContactId);
            collidersById.Remove(collider.ContactId);
            colliders.Remove(collider);
            collider.ContactId = 0;
        }

        private void TellFixedStep()
        {
            liveComponents.Clear();
            host.CollectLiveComponents(liveComponents);
            foreach (var component in liveComponents)
            {
                if (component is IFixedStepHandler handler && component.StartedCalled && component.IsActiveAndEnabled)
                {
                    host.Faults.Run(component, nameof(IFixedStepHandler.OnFixedStep), handler.OnFixedStep);
                }
            }
        }

        private void StepOnce(float delta)
        {
            var subSteps = SubStepsFor(delta);
            for (var i = 0; i < subSteps; i++)
            {
                SubStep(delta / subSteps);
            }
        }

        /// <summary>Enough sub-steps for no body to move more than half the smallest collider's extent in one.</summary>
        private int SubStepsFor(float delta)
        {
            var fastest = 0f;
            foreach (var body in bodies)
            {
                fastest = MathF.Max(fastest, body.Velocity.Length());
            }

            if (fastest <= 0f || colliders.Count == 0)
            {
                return 1;
            }

            var smallest = float.MaxValue;
            foreach (var collider in colliders)
            {
                smallest = MathF.Min(smallest, Extent(collider.WorldShape));
            }

            // Two bodies may close in on each other, each at up to the fastest speed.
            var needed = 2f * fastest * delta / (MathF.Max(smallest, MinExtent) / 2f);
            if (!(needed <= MaxSubSteps))
            {
                if (!subStepLimitLogged)
                {
                    subStepLimitLogged = true;
                    global::Murvellon.Platform.Device.Log.Warning($"A body moves at {fastest} world units a second; physics steps are cut into at most {MaxSubSteps} parts.");
                }

                return MaxSubSteps;
            }

            return Math.Max(1, (int)MathF.Ceiling(needed));
        }

        private static float Extent(in WorldShape shape) =>
            shape.Kind == ShapeKind.Circle ? 2f * shape.Radius : 2f * MathF.Min(shape.HalfExtents.X, shape.HalfExtents.Y);

        private void SubStep(float delta)
        {
            Move(delta);
            FindOverlaps();
            // What began is taken before anything moves or any handler runs: a handler that disables or
            // destroys a collider does not keep the other side from hearing of the contact.
            var begun = tracker.Step(touching).Select(pair => new BegunContact(
                collidersById[pair.First], collidersById[pair.Second], overlaps[pair].Normal, RelativeVelocity(pair))).ToList();
            Separate();
            foreach (var contact in begun)
            {
                Tell(contact);
            }
        }

        private void Move(float delta)
        {
            foreach (var body in bodies.ToArray())
            {
                if (body.SceneObject.IsDestroyed)
                {
                    continue;
                }

                if (body.Kind == BodyKind.Dynamic)
                {
                    body.Velocity += Gravity * body.GravityScale * delta;
                }

                if (body.Velocity != Vector2.Zero)
                {
                    body.Position += body.Velocity * delta;
                }
            }
        }

        private void FindOverlaps()
        {
            touching.Clear();
            overlaps.Clear();
            var count = colliders.Count;
            var shapes = new WorldShape[count];
            var owners = new PhysicsBody?[count];
            for (var i = 0; i < count; i++)
            {
                shapes[i] = colliders[i].WorldShape;
                owners[i] = colliders[i].Body;
            }

            for (var i = 0; i < count; i++)
            {
                if (colliders[i].SceneObject.IsDestroyed)
                {
                    continue;
                }

                for (var j = i + 1; j < count; j++)
                {
                    if (colliders[j].SceneObject.IsDestroyed || (owners[i] == null && owners[j] == null) || (owners[i] != null && owners[i] == owners[j])
                        || !LayersMeet(colliders[i].Layer, colliders[j].Layer))
                    {
                        continue;
                    }

                    if (ShapeOverlap.Test(shapes[i], shapes[j], out var overlap))
                    {
                        // The pair keeps the lower id first; the normal is kept pointing from that one to the other.
                        var pair = new ContactPair(colliders[i].ContactId, colliders[j].ContactId);
                        touching.Add(pair);
                        overlaps[pair] = pair.First == colliders[i].ContactId ? overlap : overlap with { Normal = -overlap.Normal };
                    }
                }
            }
        }

        private Vector2 RelativeVelocity(ContactPair pair) =>
            VelocityOf(collidersById[pair.Second]) - VelocityOf(collidersById[pair.First]);

        private static Vector2 VelocityOf(Collider collider) => collider.Body?.Velocity ?? Vector2.Zero;

        private void Separate()
        {
            foreach (var pair in touching)
            {
                var first = collidersById[pair.First];
                var second = collidersById[pair.Second];
                if (first.IsTrigger || second.IsTrigger)
                {
                    continue;
                }

                var firstBody = Pushable(first);
                var secondBody = Pushable(second);
                if (firstBody == null && secondBody == null)
                {
                    continue;
                }

                var overlap = overlaps[pair];
                var firstShare = firstBody == null ? 0f : secondBody == null ? 1f : secondBody.Mass / (firstBody.Mass + secondBody.Mass);
                PushOut(firstBody, -overlap.Normal, overlap.Depth * firstShare);
                PushOut(secondBody, overlap.Normal, overlap.Depth * (1f - firstShare));
            }
        }

        private static PhysicsBody? Pushable(Collider collider) => collider.Body is { Kind: BodyKind.Dynamic } body ? body : null;

        private static void PushOut(PhysicsBody? body, Vector2 direction, float distance)
        {
            if (body == null || distance <= 0f)
            {
                return;
            }

            body.Position += direction * distance;
            var towards = Vector2.Dot(body.Velocity, direction);
            if (towards < 0f)
            {
                body.Velocity -= direction * towards;
            }
        }

        private void Tell(BegunContact contact)
        {
            var (first, second) = (contact.First, contact.Second);
            if (first.IsTrigger || second.IsTrigger)
            {
                TellObject<ITriggerBeginHandler>(first, handler => handler.OnTriggerBegin(second), nameof(ITriggerBeginHandler.OnTriggerBegin));
                TellObject<ITriggerBeginHandler>(second, handler => handler.OnTriggerBegin(first), nameof(ITriggerBeginHandler.OnTriggerBegin));
                return;
            }

            var toFirst = new Collision(second, first, contact.Normal, contact.RelativeVelocity);
            var toSecond = new Collision(first, second, -contact.Normal, -contact.RelativeVelocity);
            TellObject<ICollisionBeginHandler>(first, handler => handler.OnCollisionBegin(toFirst), nameof(ICollisionBeginHandler.OnCollisionBegin));
            TellObject<ICollisionBeginHandler>(second, handler => handler.OnCollisionBegin(toSecond), nameof(ICollisionBeginHandler.OnCollisionBegin));
        }

        private void TellObject<THandler>(Collider collider, Action<THandler> call, string callName) where THandler : class
        {
            foreach (var component in collider.SceneObject.Components.ToArray())
            {
                if (component is THandler handler && component.IsActiveAndEnabled)
                {
                    host.Faults.Run(component, callName, () => call(handler));
                }
            }
        }

        private sealed record BegunContact(Collider First, Collider Second, Vector2 Normal, Vector2 RelativeVelocity);
    }
}
