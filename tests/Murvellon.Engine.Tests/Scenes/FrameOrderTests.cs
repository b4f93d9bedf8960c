/*
 * Drives a headless game through whole frames and checks the order of what happens in them. In the
 * first test components, a coroutine, a physics step and a draw layer all write to one list, so
 * the order within a frame can be compared as a single sequence. The second test checks that
 * callbacks which throw do not end the frame, reading the log that the constructor installed on
 * the device.
 */
using System.Collections;
using System.Numerics;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;

namespace Murvellon.Engine.Tests.Scenes
{
    public sealed class FrameOrderTests : IDisposable
    {
        private readonly RecordingLog log = new();

        public FrameOrderTests()
        {
            TestStatics.Reset();
            Device.Log = log;
        }

        public void Dispose() => TestStatics.Reset();

        [Fact]
        public void A_frame_runs_events_updates_routines_physics_destroys_drawing_and_end_of_frame_routines_in_order()
        {
            var game = new HeadlessGame();
            var trace = new List<string>();
            Probe? probe = null;
            game.Load("Order", scene =>
            {
                var canvas = UiFactory.CreateCanvas(scene, "Canvas");
                var target = canvas.SceneObject.CreateChild("Target").AddComponent<Image>();
                target.RectTransform.StretchToParent();
                target.SceneObject.AddComponent<ClickTrace>().Trace = trace;
                probe = scene.CreateObject("Probe").AddComponent<Probe>();
                probe.Trace = trace;
            });
            // A component added to a running scene is created and enabled inside AddComponent, so
            // those two entries go to the probe's own list under the default label, before the
            // label and the shared list are set.
            var doomed = game.ActiveScene.CreateObject("Doomed").AddComponent<Probe>();
            doomed.Label = "doomed";
            doomed.Trace = trace;
            // This frame gets the starts of both probes out of the way, before the physics step
            // and draw layer are registered.
            game.Step();
            game.Host.AddPhysicsStep(_ => trace.Add("physics"));
            game.Host.AddDrawLayer(-1, _ => trace.Add("draw"));

            IEnumerator Routine()
            {
                yield return null;
                trace.Add("routine");
                doomed.SceneObject.Destroy();
                // Destroy only marks the object: its disabled and destroyed entries are expected
                // after physics and before drawing, while this routine resumes after the drawing.
                yield return WaitForEndOfFrame.Instance;
                trace.Add("end of frame");
            }

            probe!.StartRoutine(Routine());
            trace.Clear();
            game.Backend.MovePointer(new Vector2(10f, 10f));
            game.Backend.Tap();
            game.Step();

            Assert.Equal(
                new[] { "click", "probe.update", "doomed.update", "routine", "physics", "doomed.disabled", "doomed.destroyed", "draw", "end of frame" },
                trace);
        }

        [Fact]
        public void A_failing_physics_step_or_draw_layer_is_logged_and_the_frame_goes_on()
        {
            var game = new HeadlessGame();
            var drawn = 0;
            game.Load("Faults", _ => { });
            game.Host.AddPhysicsStep(_ => throw new InvalidOperationException("bad body"));
            game.Host.AddDrawLayer(-1, _ => throw new InvalidOperationException("bad sprite"));
            // The counter must reach 2, one draw in each of the two frames, although the layer at
            // -1 throws in both.
            using var layer = game.Host.AddDrawLayer(1, _ => drawn++);

            game.Step(2);

            Assert.Equal(2, drawn);
            Assert.Contains(log.Lines, l => l.Contains("bad body"));
            Assert.Contains(log.Lines, l => l.Contains("bad sprite"));
        }

        private sealed class ClickTrace : Component, IPointerClickHandler
        {
            public List<string> Trace { get; set; } = new();

            public void OnPointerClick(PointerEventData eventData) => Trace.Add("click");
        }
    }
}
