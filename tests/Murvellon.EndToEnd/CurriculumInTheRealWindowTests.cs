/*
 * Drives the built game through a virtual display and reads back a map of what stands on its
 * screen. A theory row names a way to play, an exercise, a language and a window size; the switch
 * in the first test turns the way into taps and drags, with helpers that rebuild a reference
 * program block by block. Nearly every action is followed by a wait on the screen map, since the
 * game runs in another process and positions read before a drag or scroll are out of date after
 * it.
 */
using Murvellon.App.Scenes;
using Murvellon.BoardElements;
using Murvellon.CodeRunner;
using Murvellon.DataLoader;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.Testing.Play;
using Murvellon.Tools.CodeParser;
using Murvellon.Views.CodeElements;
using Xunit.Abstractions;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// The shipped lessons' exercises of every kind played in the real window as a child plays them, in both languages
    /// and both window shapes: puzzles of two and three pictures solved and failed, walk-until, fix-the-rabbit mended by a
    /// move and by a number, a guess right and a guess wrong, the own blocks filled, the hints ladder climbed. Each
    /// exercise is the shipped document opened with <c>--exercise</c>, found by its <c>UniqueGuid</c>, and solved from
    /// its reference program the way a child drags the blocks; the screenshots of every stage are kept and their paths
    /// printed (the README's pictures of these screens come from here).
    /// </summary>
    public sealed class CurriculumInTheRealWindowTests : IDisposable
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

        private readonly ITestOutputHelper output;
        private readonly string workFolder;

        public CurriculumInTheRealWindowTests(ITestOutputHelper output)
        {
            this.output = output;
            workFolder = WorkFolder.Create("curriculum-");
        }

        /// <summary>
        /// Shipped replaces the static Device.Resources in this process, so it is put back for the
        /// tests that follow.
        /// </summary>
        public void Dispose() => TestStatics.Reset();

        /// <summary>
        /// The first value picks a case of the switch below. "number+2" means two taps on the +
        /// button, and "fail" plays the starting blocks just as they lie.
        /// </summary>
        [Theory]
        [InlineData("solve", "224735d4-3937-4731-bf66-5d9061b5e797", "en", 1600, 900)] // two pictures, if
        [InlineData("solve", "3a418a20-63d9-40bc-82e3-c7a2f75c097c", "pl", 720, 1280)] // two pictures, if
        [InlineData("fail", "5ef22ba0-ea36-4f46-b800-a044965d8e47", "pl", 1600, 900)] // three pictures, b1
        [InlineData("fail", "224735d4-3937-4731-bf66-5d9061b5e797", "en", 1600, 900)] // two pictures, if
        [InlineData("solve", "5ef22ba0-ea36-4f46-b800-a044965d8e47", "en", 720, 1280)] // three pictures, b1
        [InlineData("solve", "bcfc31a7-d856-4ad6-89c6-0683c0144769", "pl", 1600, 900)] // walk until, three pictures
        [InlineData("solve", "66efb2e2-402f-478a-8d31-7ca3725c764f", "en", 720, 1280)] // walk until, two pictures
        [InlineData("move", "ef689eeb-60fb-4b28-b89a-09289db7f567", "en", 1600, 900)] // fix the rabbit by a move
        [InlineData("number+2", "abcc05ec-3751-4f4f-a0dc-174caa19b78a", "pl", 720, 1280)] // fix: how many times
        [InlineData("number+2", "7186cb08-5db2-4025-93e7-234f479fbc07", "en", 720, 1280)] // fix the rabbit by a number
        [InlineData("guess-right", "579ff233-b746-4033-a962-e6dd0ef933a0", "en", 1600, 900)] // loops' example
        [InlineData("guess-wrong", "70e115b0-aa04-473e-92ba-9cc769c22a03", "pl", 720, 1280)] // nested loops' example
        [InlineData("guess-wrong", "4a2e9568-539b-4b08-b033-0d9a1f18eb56", "en", 1600, 900)] // own blocks' example
        [InlineData("solve", "04da5ceb-e656-481f-b2b1-79c91da50a34", "pl", 1600, 900)] // how many times?
        [InlineData("solve", "13054d45-3c07-49c0-97a4-e1e70613a3a1", "en", 720, 1280)] // how many times?
        [InlineData("solve", "79f1785b-c358-4467-916e-3baf56bfb9fb", "en", 1600, 900)] // draw b1
        [InlineData("solve", "dd99c4c5-a199-4b04-ab19-d034fd058a4d", "pl", 1600, 900)] // add 2 to a
        [InlineData("solve", "62e0aad1-a3ed-410c-9c71-7aeb4e728290", "pl", 720, 1280)] // count, then use it
        [InlineData("solve", "d2877049-b47b-4883-91da-cf285da1ca67", "en", 1600, 900)] // count, then use it
        [InlineData("own", "f9235d64-04d1-49eb-b4c3-5ee2edb8afcb", "pl", 720, 1280)] // my own blocks
        [InlineData("hints", "0f715f31-a728-4f2c-aac3-f8c790f6ff7e", "en", 1600, 900)] // the whole picture
        [InlineData("hints", "e0ec7f86-cf21-4bc7-862b-d6841d742f54", "pl", 720, 1280)] // what the rabbit sees
        public void A_shipped_exercise_plays_as_a_child_plays_it(string scenario, string id, string language, int width, int height)
        {
            var (question, path) = Shipped(id);
            var data = Path.Combine(workFolder, "data-" + id[..8] + "-" + language);
            // The display is larger than either window shape: 1600 by 900 fits in its width and
            // 720 by 1280 in its height.
            using var display = XvfbDisplay.Start(1920, 1600);
            var xdo = new XdoTool(display.Name);
            using var game = GameProcess.Start(display.Name, workFolder, "--lang", language, "--data-dir", data, "--window", $"{width}x{height}", "--exercise", path);
            var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
            var screen = new WindowScreen(game, xdo, window);
            var child = new Child(screen);
            child.WaitForTheExercise();

            // Waits until the screen stands still before taking the picture, so that no animation
            // is caught halfway. A file is named like "224735d4-0-start-en-1600x900.png".
            void Shot(string stage)
            {
                screen.WaitUntil(map => map.Settled, "the screen standing still");
                var file = Path.Combine(workFolder, $"{id[..8]}-{stage}-{language}-{width}x{height}.png");
                output.WriteLine("Screenshot: " + Screenshot.Take(display.Name, window, file).Path);
            }

            Shot("0-start");
            switch (scenario)
            {
                case "solve":
                    Solve(child, question);
                    Shot("1-arranged");
                    PlayToTheEnd(child, question, Shot);
                    Assert.True(child.StarIsWon(), "The reference program, put together, does not win the star.");
                    Shot("2-solved");
                    break;
                case "fail":
                    PlayToTheEnd(child, question, Shot);
                    Assert.False(child.StarIsWon());
                    Shot("2-failed");
                    // The button disappears once it has been used, and that is taken as the sign
                    // that the mistake is shown.
                    child.TapButton("FindMistake", map => map.Settled && !map.Entries.Any(e => e.Kind == "Button" && e.Name == "FindMistake"), "the mistake shown");
                    Shot("3-mistake");
                    break;
                case "move":
                    child.PressPlay();
                    child.WaitUntilTheRunEnds();
                    Assert.False(child.StarIsWon());
                    Shot("1-wrong");
                    child.TapButton("Reset", map => map.Settled && Child.Run(map) == "Stopped", "the run reset");
                    var blocks = child.Blocks();
                    // Moves the last block to the front: A, B, C becomes C, A, B. The run has to
                    // be reset first, which the line before waits for.
                    child.DragBlock(blocks[^1], 0);
                    Shot("2-moved");
                    child.PressPlay();
                    child.WaitUntilTheRunEnds();
                    Assert.True(child.StarIsWon(), "The move does not mend the puzzle.");
                    Shot("3-mended");
                    break;
                case "number+2":
                    child.PressPlay();
                    child.WaitUntilTheRunEnds();
                    Assert.False(child.StarIsWon());
                    Shot("1-wrong");
                    child.TapButton("Reset", map => map.Settled && Child.Run(map) == "Stopped", "the run reset");
                    var loop = child.Blocks()[0];
                    // The slot is looked for in the header of this very loop, as blocks inside it
                    // may have value slots of their own.
                    var count = child.See(e => e.Kind == "ValueSlot" && e.Path.Contains("/" + loop.Name + "/Header/", StringComparison.Ordinal), "the loop's count");
                    child.Tap(count, map => map.Settled && map.Entries.Any(e => e.Name == "Plus" && e.Kind == "Button"), "the + button");
                    var before = child.ProgramText();
                    child.Tap(child.Button("Plus"), map => map.Settled && Child.ProgramBlocks(map) != null, "one more");
                    // The tap's own condition may already hold before the count has changed, so
                    // the change in the program's text is waited for as well. Without that, the
                    // text kept for the second tap could still be the old one.
                    child.WaitUntil(map => map.Settled && Program(map) != before, "the count one more");
                    var once = Program(child.Screen.Map);
                    child.Tap(child.Button("Plus"), map => map.Settled && Program(map) != once, "the count two more");
                    Shot("2-chooser");
                    child.TapButton("Ok", map => map.Settled && !map.Entries.Any(e => e.Name == "Ok" && e.Kind == "Button"), "the number chooser closed");
                    child.PressPlay();
                    child.WaitUntilTheRunEnds();
                    Assert.True(child.StarIsWon(), "The number changed does not mend the puzzle.");
                    Shot("3-mended");
                    break;
                case "guess-right":
                case "guess-wrong":
                    var order = GuessChoices.Order(question).ToList();
                    // Order lists the answers as they are shown, so the position found is the
                    // picture to tap. The buttons count from 1: a right answer in second place
                    // gives pick 1 and the button Guess2. For a wrong guess the first answer that
                    // is not the right one is taken.
                    var pick = scenario == "guess-right" ? order.IndexOf(GuessChoices.RightAnswer) : order.FindIndex(i => i != GuessChoices.RightAnswer);
                    child.See(e => e.Kind == "Button" && e.Name == "Guess3", "the third picture to pick");
                    Shot("1-guess-asked");
                    // "Ended" is accepted too, since a short run may be over before the screen is
                    // looked at again.
                    child.TapButton("Guess" + (pick + 1), map => Child.Run(map) is "Playing" or "Ended", "the run started by the guess");
                    Shot("2-running");
                    child.WaitUntilTheRunEnds();
                    child.See(e => e.Path.Contains("/GuessNote/", StringComparison.Ordinal), "the line after the run");
                    Shot("3-told");
                    break;
                case "own":
                    FillTheDefinition(child, question);
                    Shot("1-arranged");
                    PlayToTheEnd(child, question, Shot);
                    Assert.True(child.StarIsWon(), "The own block filled does not win the star.");
                    Shot("2-solved");
                    break;
                case "hints":
                    // The untouched starting blocks are run twice, with a reset before the second
                    // run, and the picture after that shows the hint on offer.
                    for (var run = 0; run < 2; run++)
                    {
                        if (run > 0)
                        {
                            child.TapButton("Reset", map => Child.Run(map) == "Stopped", "the run reset");
                        }

                        child.PressPlay();
                        child.WaitUntilTheRunEnds();
                    }

                    Shot("1-hint-offered");
                    for (var rung = 1; rung <= 3; rung++)
                    {
                        // The frame is noted before the tap, and a map is accepted when it is more
                        // than two frames newer. A screen read before the game has answered the
                        // tap therefore does not pass.
                        var frame = child.Screen.Map.Frame;
                        // The ladder's text must start with the rung's number, so a rung that is
                        // skipped or repeated fails here. Its picture is numbered one higher, as
                        // in "2-rung1", because the offer took number 1.
                        child.TapButton(HintLadder.ButtonName, map => map.Settled && map.Frame > frame + 2 && (map.Entries.FirstOrDefault(e => e.Kind == nameof(HintLadder))?.Text ?? string.Empty).StartsWith($"rung {rung} |", StringComparison.Ordinal), $"rung {rung}");
                        Shot($"{rung + 1}-rung{rung}");
                    }

                    // By the third rung the ladder shows a ghost block in the program.
                    Assert.Contains(child.Screen.Map.Entries, e => e.Kind == "GhostBlock");
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(scenario), scenario, "No such way to play.");
            }

            game.Stop();
        }

        [Theory]
        [InlineData("en", 720, 1280)]
        [InlineData("pl", 720, 1280)]
        [InlineData("en", 1600, 900)]
        [InlineData("pl", 1600, 900)]
        public void The_menu_shows_the_rocket_locked_and_a_lesson_lists_its_exercises(string language, int width, int height)
        {
            using var display = XvfbDisplay.Start(1920, 1600);
            var xdo = new XdoTool(display.Name);
            using var game = GameProcess.Start(display.Name, workFolder, "--lang", language, "--data-dir", Path.Combine(workFolder, "data-menu-" + language), "--window", $"{width}x{height}", "--scene", "Main");
            var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
            var screen = new WindowScreen(game, xdo, window);
            var child = new Child(screen);
            // The lesson buttons are counted because the scene is up before its list need be
            // filled; three of them are enough to go on.
            child.WaitUntil(map => map.Settled && map.Entries.Count(e => e.Name == "LessonButton(Clone)") >= 3, "the lesson menu");
            Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"menu-{language}-{width}x{height}.png")));
            child.OpenLesson(5);
            Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"lesson-{language}-{width}x{height}.png")));
            screen.Key("Escape");
            // Waits for the exercises to be gone and the rocket to be there, as on the way back
            // the two screens could otherwise be mistaken for one another.
            child.WaitUntil(map => map.Settled && !map.Entries.Any(e => e.Name == "QuestionButton(Clone)") && map.Entries.Any(e => e.Kind == "Button" && e.Name == "LockedRocketButton"), "the lesson menu again");

            // A tap on the locked rocket says its line again in a bubble over the list.
            var frame = child.Screen.Map.Frame;
            child.Tap(child.Button("LockedRocketButton"), map => map.Settled && map.Frame > frame + 2, "the rocket tapped");
            Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"menu-rocket-{language}-{width}x{height}.png")));
            game.Stop();
        }

        private void Keep(Screenshot screenshot) => output.WriteLine("Screenshot: " + screenshot.Path);

        /// <summary>Plays the program on the screen to its end, a screenshot taken while the second picture runs.</summary>
        private static void PlayToTheEnd(Child child, Question question, Action<string> shot)
        {
            child.PressPlay();
            // MoreImagesInBase64 holds the pictures beyond the first, so an exercise with one
            // picture has no second run to catch.
            if (question.MoreImagesInBase64.Count > 0)
            {
                // A run may fail on the first picture and end there, so the end is accepted as
                // well; otherwise the wait would last until it gave up.
                var second = child.WaitUntil(
                    map => Child.Run(map) == "Ended" || map.Entries.Any(e => e.Kind == "Picture" && e.Name == "Picture2" && e.Text?.EndsWith("current", StringComparison.Ordinal) == true),
                    "the second picture running or the run ended");
                if (Child.Run(second) != "Ended")
                {
                    shot("1b-second-picture");
                }
            }

            child.WaitUntilTheRunEnds();
        }

        /// <summary>
        /// Reads the program's text from the editor's drop zone. It is null while that zone is not
        /// on the screen, for example behind a chooser, and callers that compare texts see that as
        /// a difference.
        /// </summary>
        private static string? Program(UiMap map) => map.Entries.FirstOrDefault(e => e.Kind == "DropZone" && e.Name == EditorBuilder.ContentName)?.Text;

        /// <summary>
        /// Puts the starting blocks (all at the top, loops and conditions empty) together into the reference program, block
        /// by block from the top: each block of the reference is taken from the blocks not yet placed and dragged to its
        /// place, into the loop or condition it belongs in.
        /// </summary>
        private static void Solve(Child child, Question question)
        {
            var reference = CodeStringParser.GenerateModelFromCode(question.Code!);
            var placed = 0;
            Place(child, reference.GetBlockElements(), [], ref placed);
        }

        /// <summary>
        /// Keeps this rule: the first "placed" top-level blocks are finished and the ones after
        /// them are still to be used. With DrawTurtleColor, repeat, TurtleRight on the screen and a
        /// reference of repeat holding TurtleRight, then DrawTurtleColor, the loop is dragged to 0,
        /// TurtleRight goes into it, and DrawTurtleColor already stands at 1. A block dragged
        /// inside leaves the top level, so "placed" does not grow for it.
        /// </summary>
        private static void Place(Child child, IList<ICodeElement> elements, List<int> into, ref int placed)
        {
            for (var i = 0; i < elements.Count; i++)
            {
                // Blocks are matched by their own text. Two that read the same are
                // interchangeable, so the first one left will do.
                var own = HintFinder.OwnText(elements[i]);
                var top = child.Blocks();
                var candidate = top.Skip(placed).FirstOrDefault(b => b.Text == own)
                    ?? throw new InvalidOperationException($"No starting block reads {own} (left: {string.Join(", ", top.Skip(placed).Select(b => b.Text))}).");
                List<int> address;
                if (into.Count == 0)
                {
                    // A block that already stands in its place is not dragged.
                    if (top.ToList().IndexOf(candidate) != placed)
                    {
                        child.DragBlock(candidate, placed);
                    }

                    address = [placed];
                    placed++;
                }
                else
                {
                    // The container is looked up again for this drag, since earlier drags have
                    // moved or resized it on the screen.
                    child.DragBlockInto(candidate, Resolve(child, into), i);
                    address = [.. into, i];
                }

                // The contents follow at once, before the next sibling, so the address just
                // computed is still right when they are dragged in.
                if (elements[i] is ICodeInstructionBlock block && block.GetBlockElements().Count > 0)
                {
                    Place(child, block.GetBlockElements(), address, ref placed);
                }
            }
        }

        /// <summary>
        /// Follows positions down from the top: [2, 0, 1] is the third block, the first one in it,
        /// and the second one in that. It reads the present screen, so the entry has current
        /// coordinates.
        /// </summary>
        private static UiMapEntry Resolve(Child child, List<int> address)
        {
            var entry = child.Blocks()[address[0]];
            foreach (var i in address.Skip(1))
            {
                entry = child.BlocksIn(entry)[i];
            }

            return entry;
        }

        /// <summary>Drags the blocks of the reference's first own block into its empty definition, in order.</summary>
        private static void FillTheDefinition(Child child, Question question)
        {
            var reference = CodeStringParser.GenerateModelFromCode(question.Code!);
            var body = reference.Definitions[0].GetBlockElements();
            for (var i = 0; i < body.Count; i++)
            {
                var map = child.WaitUntil(map => map.Settled && map.Entries.Any(e => e.Kind == nameof(BlockDefinitionView)), "the definition");
                var definition = map.Entries.First(e => e.Kind == nameof(BlockDefinitionView));
                var own = HintFinder.OwnText(body[i]);
                var candidate = child.Blocks().First(b => b.Text == own);

                // A block below the window's edge is scrolled up into sight first, as a child scrolls the program.
                for (var tries = 0; Child.Grip(candidate).Y > map.ScreenHeight - 16 && tries < 12; tries++)
                {
                    var frame = map.Frame;
                    child.Screen.MoveTo(candidate.X + 200f, map.ScreenHeight - 120f);
                    ((WindowScreen)child.Screen).Wheel(-1);
                    // Scrolling moves the blocks, so both the map and the candidate are taken anew
                    // from a later frame.
                    map = child.WaitUntil(m => m.Settled && m.Frame > frame + 2, "the program scrolled");
                    candidate = child.Blocks().First(b => b.Text == own);
                }

                // The definition may have scrolled along with the program, so its position is read
                // again from the latest map.
                definition = map.Entries.First(e => e.Kind == nameof(BlockDefinitionView));
                // Sorted from top to bottom, so that the last entry is the lowest block and the
                // next one can be dropped beneath it.
                var inside = map.Entries.Where(e => e.Path.Contains("/" + definition.Name + "/Blocks/", StringComparison.Ordinal) && e.Kind.EndsWith("View", StringComparison.Ordinal)).OrderBy(e => e.Y).ToList();
                if (inside.Count == 0)
                {
                    // An empty definition is entered at 62 percent of its height but no more than
                    // 70 pixels down: a height of 100 gives 62, and a height of 200 gives 70
                    // instead of 124.
                    child.DragTo(candidate, definition.X + 90f, definition.Y + Math.Min(definition.Height * 0.62f, 70f));
                }
                else
                {
                    var last = inside[^1];
                    child.DragTo(candidate, last.X + 60f, last.Y + last.Height + 6f);
                }

                var want = i + 1;
                // The program is read back from the screen and its blocks counted, so a drop that
                // landed outside the definition stops the test here and not at the star.
                child.WaitUntil(map => map.Settled && CodeStringParser.GenerateModelFromCode(Program(map)!).Definitions[0].GetBlockElements().Count == want, $"{want} blocks in the definition");
            }
        }

        /// <summary>The shipped exercise document with that <c>UniqueGuid</c>, read and copied to the work folder.</summary>
        private (Question Question, string Path) Shipped(string id)
        {
            // The statics are reset first and the assets folder set after that, because the lesson
            // list is then loaded in this process from the same assets the game ships with.
            TestStatics.Reset();
            Device.Resources = new FolderResources(System.IO.Path.Combine(GameProcess.FindGameFolder(), "assets"));
            foreach (var document in LessonListFile.Load().lessons.SelectMany(lesson => lesson.questions))
            {
                var question = LessonsProgress.Read(document);
                // The documents are read one after another until the guid fits. The text is then
                // copied to a file of its own, as "--exercise" takes a path.
                if (question.UniqueGuid == id)
                {
                    var path = System.IO.Path.Combine(workFolder, id + ".xml");
                    File.WriteAllText(path, document.text);
                    return (question, path);
                }
            }

            throw new InvalidOperationException($"No shipped exercise is {id}.");
        }
    }
}
