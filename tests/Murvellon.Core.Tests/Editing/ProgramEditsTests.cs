/*
 * Tests the edits that ProgramEdits makes to a program tree: moving, inserting and removing
 * instructions and setting their constants. Each call gets the root of the program first, which
 * decides what counts as part of it. A test builds its own Fixture, makes its edit and compares
 * the outline, which reads the child lists, and often the parent links too, since an edit has to
 * keep both in step. Refused edits must throw and leave the outline equal to Start.
 */
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Variables;
using Murvellon.Editing;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.Core.Tests.Editing
{
    /// <summary>The edits of a program's tree, without any scene: what each does, and what each refuses untouched.</summary>
    public sealed class ProgramEditsTests : IDisposable
    {
        /// <summary>
        /// xUnit creates an instance of the class for each test case and disposes of it afterwards,
        /// so each row of a theory starts with an empty log. The check for a single log line relies
        /// on this.
        /// </summary>
        private readonly DeviceScope device = new();

        private RecordingLog log => device.Log;

        public void Dispose() => device.Dispose();

        /// <summary>
        /// The fixture: L (left), a loop of 2 over U (up) and D (down), an "if" over R (right) with E (stop) in its
        /// "else" part, and S (stop) at the end. Paths name elements: "0" is L, "1" the loop, "1.0" U, "2.e0" E.
        /// </summary>
        private sealed class Fixture
        {
            public readonly AssigmentInstruction L = Do(AssigmentInstructionType.TurtleLeft);
            public readonly AssigmentInstruction U = Up();
            public readonly AssigmentInstruction D = Do(AssigmentInstructionType.TurtleDown);
            public readonly AssigmentInstruction R = Right();
            /// <summary>
            /// The same kind of instruction as S. The two can be told apart only by reference,
            /// which is how the outline names them.
            /// </summary>
            public readonly AssigmentInstruction E = Do(AssigmentInstructionType.BreakAll);
            public readonly AssigmentInstruction S = Do(AssigmentInstructionType.BreakAll);
            public readonly RepeatNTimes Loop;
            public readonly IfThenInstruction Cond;
            public readonly RepeatNTimes Program;

            public Fixture()
            {
                Loop = ProgramTrees.Loop(2, U, D);
                Cond = If(IfThenInstructionType.TurtleSeeColor, [Col(10, 0, 0)], [R]);
                // The call above fills only the condition and the "then" part. E is added to the
                // "else" list and given its parent in two steps, so that list and link agree
                // before an edit begins.
                Cond.GetElseBlockElements().Add(E);
                E.SetParent(Cond);
                Program = Root(L, Loop, Cond, S);
            }

            /// <summary>
            /// Turns the names in the test rows into elements. "count" is the loop's number, an
            /// element of the tree that is no instruction, which makes it useful for refusals.
            /// "outside" is not known here and would throw, so tests using it pick that element
            /// themselves.
            /// </summary>
            public ICodeElement this[string name] => name switch
            {
                "root" => Program,
                "L" => L,
                "U" => U,
                "D" => D,
                "R" => R,
                "E" => E,
                "S" => S,
                "loop" => Loop,
                "if" => Cond,
                "count" => Loop.NumberOfIteration!,
                _ => throw new ArgumentException(name),
            };

            /// <summary>The program as a short outline: kinds by letter, blocks in brackets, an "else" part after a bar.</summary>
            public string Outline() => Of(Program.GetBlockElements());

            private string Of(IEnumerable<ICodeElement> block) => string.Join(" ", block.Select(Name));

            /// <summary>
            /// Compares by reference, not by kind, and goes down into the loop and both parts of
            /// the "if". An element that the fixture didn't create becomes "?", which is how a
            /// newly inserted block shows up.
            /// </summary>
            private string Name(ICodeElement element) => element switch
            {
                _ when ReferenceEquals(element, Loop) => $"loop[{Of(Loop.GetBlockElements())}]",
                _ when ReferenceEquals(element, Cond) => $"if[{Of(Cond.GetBlockElements())}|{Of(Cond.GetElseBlockElements())}]",
                _ when ReferenceEquals(element, L) => "L",
                _ when ReferenceEquals(element, U) => "U",
                _ when ReferenceEquals(element, D) => "D",
                _ when ReferenceEquals(element, R) => "R",
                _ when ReferenceEquals(element, E) => "E",
                _ when ReferenceEquals(element, S) => "S",
                _ => "?",
            };
        }

        private const string Start = "L loop[U D] if[R|E] S";

        /// <summary>
        /// The index applies to the block after the moved element has left it. With L taken out,
        /// the root holds loop, if and S, so index 2 puts L before S. An index of 99 ends up last
        /// and -5 first. A move to where the element already stands returns false. An "if" as
        /// target means its "then" part, so E leaves the "else" part and lands before R.
        /// </summary>
        [Theory]
        [InlineData("L", "root", 2, true, "loop[U D] if[R|E] L S")]
        [InlineData("L", "root", 0, false, Start)]
        [InlineData("L", "root", 99, true, "loop[U D] if[R|E] S L")]
        [InlineData("L", "root", -5, false, Start)]
        [InlineData("S", "loop", 1, true, "L loop[U S D] if[R|E]")]
        [InlineData("U", "root", 0, true, "U L loop[D] if[R|E] S")]
        [InlineData("U", "loop", 1, true, "L loop[D U] if[R|E] S")]
        [InlineData("R", "loop", 0, true, "L loop[R U D] if[|E] S")]
        [InlineData("E", "if", 0, true, "L loop[U D] if[E R|] S")]
        [InlineData("loop", "if", 1, true, "L if[R loop[U D]|E] S")]
        public void A_move_takes_the_instruction_out_and_puts_it_at_the_index_counted_without_it(
            string moved, string target, int index, bool changed, string expected)
        {
            var tree = new Fixture();

            Assert.Equal(changed, ProgramEdits.Move(tree.Program, tree[moved], tree[target], index));

            Assert.Equal(expected, tree.Outline());
            Assert.Same(tree[target], tree[moved].GetParent());
            // Even a move that changes nothing writes exactly one info line, naming the target
            // before the moved element. The expected text is compared letter by letter, so keep
            // its spelling in step with the message in the code.
            Assert.Equal(
                $"Wstawiam w śrdoek {tree[target].GetUniqueName()} {tree[moved].GetUniqueName()}",
                Assert.Single(log.Infos));
        }

        /// <summary>
        /// Putting a block into itself is an invalid operation. The other rows are bad arguments:
        /// the root and the loop's number can't be moved, L has no block to take anything in, and
        /// "outside" belongs to no program.
        /// </summary>
        [Theory]
        [InlineData("loop", "loop", typeof(InvalidOperationException))]
        [InlineData("if", "if", typeof(InvalidOperationException))]
        [InlineData("root", "loop", typeof(ArgumentException))]
        [InlineData("count", "root", typeof(ArgumentException))]
        [InlineData("L", "U", typeof(ArgumentException))]
        [InlineData("outside", "root", typeof(ArgumentException))]
        [InlineData("L", "outside", typeof(ArgumentException))]
        public void A_move_that_cannot_be_made_throws_and_changes_nothing(string moved, string target, Type error)
        {
            var tree = new Fixture();
            // A sound loop in its own right, so the only ground for refusing it is that it isn't
            // in this program.
            var outside = Loop(1, Right());
            ICodeElement Pick(string name) => name == "outside" ? outside : tree[name];

            Assert.Throws(error, () => ProgramEdits.Move(tree.Program, Pick(moved), Pick(target), 0));

            Assert.Equal(Start, tree.Outline());
            // The outline shows only the child lists. These links prove that no element was
            // detached before the move was refused.
            Assert.Same(tree.Loop, tree.U.GetParent());
            Assert.Same(tree.Program, tree.Loop.GetParent());
            Assert.Empty(log.Infos);
        }

        [Fact]
        public void A_loop_cannot_be_moved_into_a_block_inside_itself()
        {
            var tree = new Fixture();
            // The inner loop makes the target a descendant of the moved loop, not the loop itself.
            // Allowing the move would make each the ancestor of the other and cut both off from
            // the root, so a comparison of target and moved element alone is not enough.
            var inner = Loop(3);
            ProgramEdits.Insert(tree.Program, inner, tree.Loop, 0);

            Assert.Throws<InvalidOperationException>(() => ProgramEdits.Move(tree.Program, tree.Loop, inner, 0));

            Assert.Same(tree.Program, tree.Loop.GetParent());
            Assert.Same(tree.Loop, inner.GetParent());
        }

        [Theory]
        [InlineData("root", 1, "L N loop[U D] if[R|E] S")]
        [InlineData("root", 50, "L loop[U D] if[R|E] S N")]
        [InlineData("loop", 0, "L loop[N U D] if[R|E] S")]
        [InlineData("if", 1, "L loop[U D] if[R N|E] S")]
        public void A_new_instruction_is_inserted_at_its_index(string target, int index, string expected)
        {
            var tree = new Fixture();
            var added = Draw("water");

            ProgramEdits.Insert(tree.Program, added, tree[target], index);

            // The fixture doesn't know the new block and shows it as "?", which is rewritten to N
            // to match the rows.
            Assert.Equal(expected, tree.Outline().Replace("?", "N"));
            Assert.Same(tree[target], added.GetParent());
        }

        [Fact]
        public void Only_a_new_instruction_is_inserted_and_only_into_a_block_of_the_program()
        {
            var tree = new Fixture();

            // Each call has one thing wrong, in this order: an instruction already in the program,
            // a constant, an "else" sign, a target that has no block, and a target loop outside
            // the program.
            Assert.Throws<ArgumentException>(() => ProgramEdits.Insert(tree.Program, tree.L, tree.Loop, 0));
            Assert.Throws<ArgumentException>(() => ProgramEdits.Insert(tree.Program, Num(3), tree.Loop, 0));
            Assert.Throws<ArgumentException>(() => ProgramEdits.Insert(tree.Program, Do(AssigmentInstructionType.ElseSign), tree.Loop, 0));
            Assert.Throws<ArgumentException>(() => ProgramEdits.Insert(tree.Program, Right(), tree.L, 0));
            Assert.Throws<ArgumentException>(() => ProgramEdits.Insert(tree.Program, Right(), Loop(2), 0));

            Assert.Equal(Start, tree.Outline());
        }

        /// <summary>
        /// Removing the loop takes its body along, so U and D vanish from the outline too. E shows
        /// that an instruction is also found in an "else" part.
        /// </summary>
        [Theory]
        [InlineData("L", "loop[U D] if[R|E] S")]
        [InlineData("loop", "L if[R|E] S")]
        [InlineData("D", "L loop[U] if[R|E] S")]
        [InlineData("E", "L loop[U D] if[R|] S")]
        public void A_removed_instruction_leaves_its_block_and_stands_nowhere(string removed, string expected)
        {
            var tree = new Fixture();

            ProgramEdits.Remove(tree.Program, tree[removed]);

            Assert.Equal(expected, tree.Outline());
            Assert.Null(tree[removed].GetParent());
        }

        [Theory]
        [InlineData("root")]
        [InlineData("count")]
        [InlineData("outside")]
        public void Only_an_instruction_of_the_program_is_removed(string removed)
        {
            var tree = new Fixture();
            // Chosen before the assertion, because the fixture throws the same type of exception
            // for an unknown name and would make the test pass for the wrong reason.
            var element = removed == "outside" ? Right() : tree[removed];

            Assert.Throws<ArgumentException>(() => ProgramEdits.Remove(tree.Program, element));

            Assert.Equal(Start, tree.Outline());
        }

        [Fact]
        public void Values_are_set_only_on_constants_of_the_program()
        {
            var tree = new Fixture();
            var draw = Draw("water");
            // The draw block must be in the program before its tile can be set, as the refusal of
            // the loose "lava" block below shows.
            ProgramEdits.Insert(tree.Program, draw, tree.Program, 0);

            var count = ProgramEdits.SetNumber(tree.Program, (Variable)tree.Loop.NumberOfIteration!, 5);
            var tile = ProgramEdits.SetTile(tree.Program, (Variable)draw.InputElement!, "cactus");

            Assert.Same(count, tree.Loop.NumberOfIteration);
            Assert.Equal(5, count.RunInnerCode(null, null)!.Number);
            Assert.Equal("cactus", tile.GetImageName());
            // The first two constants are refused for standing outside the program. The last one
            // is inside, in the loop's slot, so it can only be refused for being a number and not
            // a tile.
            Assert.Throws<ArgumentException>(() => ProgramEdits.SetNumber(tree.Program, Num(3), 4));
            Assert.Throws<ArgumentException>(() => ProgramEdits.SetTile(tree.Program, (Variable)Draw("lava").InputElement!, "box"));
            Assert.Throws<ArgumentException>(() => ProgramEdits.SetTile(tree.Program, count, "box"));
        }
    }
}
