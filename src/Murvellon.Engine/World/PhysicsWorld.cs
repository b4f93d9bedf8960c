using System.Numerics;

namespace Murvellon.Engine.World
{
    /// <summary>
    /// The 2-D physics of one engine, run in the frame's physics phase. Each step, in this order:
    /// <list type="number">
    /// <item>bodies move: a dynamic body's velocity takes gravity × its gravity scale, then every body moves by its velocity;</item>
    /// <item>overlaps are found between colliders of which at least one belongs to a body (colliders of one body never meet);</item>
    /// <item>dynamic bodies are pushed out of the solid colliders they overlap, losing their speed towards them;</item>
    /// <item>the contacts that began in this step are told to the enabled handlers of both objects, trigger contacts
    /// (either collider a trigger) to <see cref="ITriggerBeginHandler"/>, the others to <see cref="ICollisionBeginHandler"/>,
    /// each call guarded.</item>
    /// </list>
    /// A frame longer than <see cref="MaxStep"/> runs as several equal steps, so that fast objects do not pass through
    /// each other. An object takes no part in the steps after it was destroyed, also before the end of that frame.
    /// </summary>
    public sealed class PhysicsWorld
    {
        /// <summary>The longest step in seconds.</summary>
        public const float MaxStep = 1f / 60f;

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

        /// <summary>Whether <see cref="CollidersAt"/> also finds triggers; off by default.</summary>
        public bool PointQueriesFindTriggers { get; set; }

        public IReadOnlyList<PhysicsBody> Bodies => bodies;

        public IReadOnlyList<Collider> Colliders => colliders;

        /// <summary>The physics world of an engine, made and hooked into its frame on first use.</summary>
        public static PhysicsWorld Of(EngineHost host) => host.GetOrAddService(created => new PhysicsWorld(created));

        /// <summary>Runs the physics of <paramref name="deltaSeconds"/>; the engine calls this once a frame.</summary>
        public void Step(float deltaSeconds)
        {
            if (!(deltaSeconds > 0f))
            {
                return;
            }

            if (bodies.Count > 0)
            {
                // Bodies move by themselves: the world is drawn every frame while it has any.
                host.RequestFrame();
            }

            var steps = Math.Max(1, (int)MathF.Ceiling((deltaSeconds / MaxStep) - 0.001f));
            for (var i = 0; i < steps; i++)
            {
                StepOnce(deltaSeconds / steps);
            }
        }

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

        private void StepOnce(float delta)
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
                    if (colliders[j].SceneObject.IsDestroyed || (owners[i] == null && owners[j] == null) || (owners[i] != null && owners[i] == owners[j]))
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
