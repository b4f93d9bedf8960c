using System.Globalization;
using Murvellon.Editing;

namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>What trying the single changes of a fix-the-rabbit puzzle's starting program found.</summary>
    /// <param name="Exercise">The puzzle.</param>
    /// <param name="Idea">The block the puzzle's lesson teaches, when one is named.</param>
    /// <param name="StartMisses">The pictures (counted from 1) on which the starting program misses the goal.</param>
    /// <param name="Tried">How many different programs one change makes.</param>
    /// <param name="SolvingMoves">How many of them that move one block solve every picture.</param>
    /// <param name="SolvingNumbers">How many of them that change one number solve every picture.</param>
    /// <param name="SolvingTiles">How many of them that change one tile solve every picture.</param>
    /// <param name="SolvingWithIdea">How many solving changes cannot do without a block of <paramref name="Idea"/> (absent when no block is named).</param>
    public sealed record FixReport(
        ExerciseSource Exercise,
        BlockPattern? Idea,
        IReadOnlyList<int> StartMisses,
        int Tried,
        int SolvingMoves,
        int SolvingNumbers,
        int SolvingTiles,
        int? SolvingWithIdea) : CheckReport(Exercise, Idea)
    {
        /// <summary>How many single changes solve the puzzle.</summary>
        public int Solving => SolvingMoves + SolvingNumbers + SolvingTiles;

        public override bool Fails => StartMisses.Count == 0 || Solving == 0 || (Idea != null && SolvingWithIdea == 0);

        public override string Failure =>
            StartMisses.Count == 0 ? "the starting program already draws every goal: plant a mistake for the child to find."
            : Solving == 0 ? $"no single change of the starting program solves the puzzle (of {Tried} tried): one move of a block, or one change of a number or a tile, must mend it."
            : $"every single change that mends the starting program can do without \"{Idea}\"; plant the mistake where the puzzle needs it.";

        public override string ToString()
        {
            var misses = StartMisses.Count == 0
                ? "the start draws every goal"
                : Exercise.Pictures.Count == 1 ? "the start misses the goal"
                : $"the start misses the goal on picture{(StartMisses.Count > 1 ? "s" : string.Empty)} {string.Join(" and ", StartMisses.Select(p => p.ToString(CultureInfo.InvariantCulture)))}";
            var changes = Solving == 1 ? "1 single change solves it" : $"{Solving} single changes solve it";
            var needs = Idea == null ? string.Empty : "; " + NeedsText(Idea, Solving, SolvingWithIdea ?? 0, Exercise.Pictures.Count);
            return $"{Where}fix-the-rabbit: {misses}; {changes} ({Counted(SolvingMoves, "move")}, {Counted(SolvingNumbers, "number")}, {Counted(SolvingTiles, "tile")}, of {Tried} tried){needs}";
        }

        private static string Counted(int count, string thing) => count == 1 ? $"1 {thing}" : $"{count} {thing}s";
    }

    /// <summary>
    /// The changes a child can make to a fix-the-rabbit puzzle's starting program in one go: move one block (with what
    /// it holds) to any other place, into or out of any loop or condition; change one number (a loop's count to any of
    /// the chooser's counts, another number to anything within <see cref="NumberReach"/> of it); or change one tile on a
    /// block to any tile the tile chooser offers. Each different program is run on every picture.
    /// </summary>
    public static class FixChanges
    {
        /// <summary>How far from its value another number is tried: every square of the largest picture is in reach.</summary>
        public const int NumberReach = Picture.MaxSide;

        private enum Change
        {
            Move,
            Number,
            Tile,
        }

        public static FixReport Analyse(ExerciseSource exercise, BlockPattern? idea)
        {
            var question = CurriculumBuilder.QuestionOf(exercise, "check", "check");
            var goals = ReferenceRun.RunEach(question, CurriculumBuilder.Read(exercise, question.Code!)).Select(run => run.Picture).ToList();
            var start = exercise.Start!.Blocks;
            var startRuns = Solved(exercise, question, goals, start);
            var misses = startRuns.Select((solved, i) => (solved, i)).Where(p => !p.solved).Select(p => p.i + 1).ToList();

            var seen = new HashSet<string>(StringComparer.Ordinal) { ProgramTextEmitter.Emit(start) };
            var solving = new Dictionary<Change, int> { [Change.Move] = 0, [Change.Number] = 0, [Change.Tile] = 0 };
            int tried = 0, withIdea = 0;
            var candidates = Moves(start).Select(p => (Change.Move, p))
                .Concat(ValueChanges(start, tiles: false).Select(p => (Change.Number, p)))
                .Concat(ValueChanges(start, tiles: true).Select(p => (Change.Tile, p)));
            foreach (var (change, program) in candidates)
            {
                if (!seen.Add(ProgramTextEmitter.Emit(program)))
                {
                    continue;
                }

                tried++;
                if (!Solved(exercise, question, goals, program).All(s => s))
                {
                    continue;
                }

                solving[change]++;
                if (idea != null && NeedsIdea(exercise, question, goals, program, idea))
                {
                    withIdea++;
                }
            }

            return new FixReport(exercise, idea, misses, tried, solving[Change.Move], solving[Change.Number], solving[Change.Tile], idea == null ? null : withIdea);
        }

        /// <summary>Per picture, whether the program runs to its end and draws that picture's goal.</summary>
        private static bool[] Solved(ExerciseSource exercise, Murvellon.DataModels.Questions.Question question, List<string> goals, IReadOnlyList<Statement> program)
        {
            var root = CurriculumBuilder.Read(exercise, ProgramTextEmitter.Emit(program));
            return goals.Select((goal, i) =>
            {
                var run = ReferenceRun.Run(ReferenceRun.OnPicture(question, i), root);
                return run.Ended && run.Failure == null && run.Picture == goal;
            }).ToArray();
        }

        /// <summary>Whether some block of the idea is needed: without it (a loop or condition's blocks left in its place) a goal is missed.</summary>
        private static bool NeedsIdea(ExerciseSource exercise, Murvellon.DataModels.Questions.Question question, List<string> goals, IReadOnlyList<Statement> program, BlockPattern idea) =>
            Without(program, idea).Any(reduced => !Solved(exercise, question, goals, reduced).All(s => s));

        /// <summary>The program with one block of the idea taken away, each way there is; a loop or condition leaves its blocks in its place.</summary>
        private static IEnumerable<IReadOnlyList<Statement>> Without(IReadOnlyList<Statement> list, BlockPattern idea)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (idea.Matches(list[i].Source.Text))
                {
                    yield return [.. list.Take(i), .. Body(list[i]) ?? [], .. list.Skip(i + 1)];
                }

                if (Body(list[i]) is { } body)
                {
                    foreach (var inner in Without(body, idea))
                    {
                        yield return Replace(list, i, WithBody(list[i], inner));
                    }
                }
            }
        }

        /// <summary>Every program made by taking one block (with what it holds) and putting it anywhere else.</summary>
        private static IEnumerable<IReadOnlyList<Statement>> Moves(IReadOnlyList<Statement> program) =>
            Takes(program).SelectMany(taken => Inserts(taken.Others, taken.Block));

        private static IEnumerable<(IReadOnlyList<Statement> Others, Statement Block)> Takes(IReadOnlyList<Statement> list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                yield return ([.. list.Take(i), .. list.Skip(i + 1)], list[i]);
                if (Body(list[i]) is { } body)
                {
                    foreach (var (rest, block) in Takes(body))
                    {
                        yield return (Replace(list, i, WithBody(list[i], rest)), block);
                    }
                }
            }
        }

        private static IEnumerable<IReadOnlyList<Statement>> Inserts(IReadOnlyList<Statement> list, Statement block)
        {
            for (var i = 0; i <= list.Count; i++)
            {
                yield return [.. list.Take(i), block, .. list.Skip(i)];
            }

            for (var i = 0; i < list.Count; i++)
            {
                if (Body(list[i]) is { } body)
                {
                    foreach (var inner in Inserts(body, block))
                    {
                        yield return Replace(list, i, WithBody(list[i], inner));
                    }
                }
            }
        }

        /// <summary>Every program made by changing one number (or, with <paramref name="tiles"/>, one tile) on one block.</summary>
        private static IEnumerable<IReadOnlyList<Statement>> ValueChanges(IReadOnlyList<Statement> list, bool tiles)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var index = i;
                var variants = list[i] switch
                {
                    Step step => Variants(step.Input, tiles, loopCount: false).Select(input => (Statement)(step with { Input = input }))
                        .Concat(Variants(step.Output, tiles, loopCount: false).Select(output => (Statement)(step with { Output = output }))),
                    Repeat repeat => Variants(repeat.Count, tiles, loopCount: true).Select(count => (Statement)(repeat with { Count = count! }))
                        .Concat(ValueChanges(repeat.Body, tiles).Select(body => (Statement)(repeat with { Body = body }))),
                    When condition => ArgumentVariants(condition.Arguments, tiles).Select(arguments => (Statement)(condition with { Arguments = arguments }))
                        .Concat(ValueChanges(condition.Body, tiles).Select(body => (Statement)(condition with { Body = body }))),
                    _ => [],
                };
                foreach (var variant in variants)
                {
                    yield return Replace(list, index, variant);
                }
            }
        }

        private static IEnumerable<IReadOnlyList<Expr>> ArgumentVariants(IReadOnlyList<Expr> arguments, bool tiles)
        {
            for (var i = 0; i < arguments.Count; i++)
            {
                foreach (var variant in Variants(arguments[i], tiles, loopCount: false))
                {
                    yield return [.. arguments.Take(i), variant!, .. arguments.Skip(i + 1)];
                }
            }
        }

        /// <summary>The values a chooser can put in place of one number or tile within the expression.</summary>
        private static IEnumerable<Expr?> Variants(Expr? expr, bool tiles, bool loopCount)
        {
            switch (expr)
            {
                case NumberLiteral number when !tiles:
                    var (min, max) = loopCount ? (0L, ValueEdits.MaxLoopCount) : (number.Value - NumberReach, number.Value + NumberReach);
                    for (var value = Math.Max(min, int.MinValue); value <= Math.Min(max, int.MaxValue); value++)
                    {
                        if (value != number.Value)
                        {
                            yield return number with { Value = value };
                        }
                    }

                    break;
                case TileLiteral tile when tiles:
                    foreach (var name in ValueEdits.ChoosableTiles.Where(name => name != tile.Name))
                    {
                        yield return tile with { Name = name };
                    }

                    break;
                case Call call:
                    foreach (var arguments in ArgumentVariants(call.Arguments, tiles))
                    {
                        yield return call with { Arguments = arguments };
                    }

                    break;
            }
        }

        private static IReadOnlyList<Statement>? Body(Statement statement) => statement switch
        {
            Repeat repeat => repeat.Body,
            When condition => condition.Body,
            _ => null,
        };

        private static Statement WithBody(Statement statement, IReadOnlyList<Statement> body) => statement switch
        {
            Repeat repeat => repeat with { Body = body },
            When condition => condition with { Body = body },
            _ => statement,
        };

        private static IReadOnlyList<Statement> Replace(IReadOnlyList<Statement> list, int index, Statement statement) =>
            [.. list.Take(index), statement, .. list.Skip(index + 1)];
    }
}
