using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.ResourceStorage.UserData;

namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>What the authoring check found for one exercise.</summary>
    /// <param name="Exercise">The exercise.</param>
    /// <param name="Idea">The block the exercise's lesson teaches, when one is named.</param>
    public abstract record CheckReport(ExerciseSource Exercise, BlockPattern? Idea)
    {
        /// <summary>True when the exercise fails the check.</summary>
        public abstract bool Fails { get; }

        /// <summary>Why it fails, for the error line after its file and line.</summary>
        public abstract string Failure { get; }

        /// <summary>"file:line: " of the exercise.</summary>
        protected string Where => $"{Exercise.Source.File}:{Exercise.Source.Line}: ";

        /// <summary>Whether the solutions need the idea, as the line says it.</summary>
        protected static string NeedsText(BlockPattern idea, int solving, int withIdea, int pictures)
        {
            var on = pictures > 1 ? " on every picture" : string.Empty;
            var answer = withIdea == 0 ? "no" : withIdea == solving ? "yes" : $"in {withIdea} of {solving} solutions";
            return $"needs \"{idea}\"{on}: {answer}";
        }
    }

    /// <summary>What trying the orders of one puzzle's starting blocks found.</summary>
    /// <param name="Exercise">The puzzle.</param>
    /// <param name="Idea">The block the puzzle's lesson teaches, when one is named.</param>
    /// <param name="Orders">How many different orders the blocks can be put in (loops and conditions holding any of the others).</param>
    /// <param name="Tried">How many of them were run: all of them, or a random sample when there are too many.</param>
    /// <param name="Solving">How many of the tried orders draw the goal picture (on every picture).</param>
    /// <param name="SolvingWithEmpty">How many of those leave a loop or a condition empty.</param>
    /// <param name="SolvingWithIdea">How many of those cannot do without a block of <paramref name="Idea"/> (absent when no block is named).</param>
    /// <param name="Moves">The fewest drags that turn the blocks as the game first lays them out into a solving order found.</param>
    /// <param name="AloneCanSkip">
    /// For a puzzle of several pictures, per picture: whether some order that solves that picture alone can do without
    /// the idea (what the other pictures are there to prevent); null for one picture or no idea.
    /// </param>
    public sealed record PuzzleReport(
        ExerciseSource Exercise,
        double Orders,
        int Tried,
        int Solving,
        int SolvingWithEmpty,
        BlockPattern? Idea,
        int? SolvingWithIdea,
        int Moves,
        IReadOnlyList<bool>? AloneCanSkip = null) : CheckReport(Exercise, Idea)
    {
        public bool Sampled => Tried < Orders;

        /// <summary>True when the puzzle names a block that every solving order can leave out or leave empty.</summary>
        public bool IdeaCanBeSkipped => Idea != null && SolvingWithIdea == 0;

        public override bool Fails => IdeaCanBeSkipped;

        public override string Failure =>
            $"every order that solves the puzzle{(Exercise.Pictures.Count > 1 ? " on every picture" : string.Empty)} can do without \"{Idea}\" " +
            "(left out or left empty); change the picture so that the puzzle needs it.";

        public override string ToString()
        {
            var orders = Sampled ? $"{Solving} of {Tried} sampled orders (of {Orders:0.###e0})" : $"{Solving} of {Tried} orders";
            var pictures = Exercise.Pictures.Count > 1 ? $" on all {Exercise.Pictures.Count} pictures" : string.Empty;
            var idea = Idea == null ? string.Empty : $", {SolvingWithIdea} need \"{Idea}\"";
            var moves = (Sampled ? "at most " : string.Empty) + (Moves == int.MaxValue ? "no solution found" : Moves == 1 ? "1 move" : $"{Moves} moves");
            var needs = Idea == null ? string.Empty : "; " + NeedsText(Idea, Solving, SolvingWithIdea ?? 0, Exercise.Pictures.Count);
            var alone = string.Empty;
            if (AloneCanSkip != null)
            {
                var skipping = AloneCanSkip.Select((skip, i) => (skip, i)).Where(p => p.skip).Select(p => (p.i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
                alone = skipping.Count == 0
                    ? " (each picture alone needs it too)"
                    : $" (alone, picture{(skipping.Count > 1 ? "s" : string.Empty)} {string.Join(" and ", skipping)} could do without it)";
            }

            return $"{Where}{orders} solve it{pictures}, {SolvingWithEmpty} with an empty loop or condition{idea}; {moves} from the start{needs}{alone}";
        }
    }

    /// <summary>
    /// Tries the orders a child can put a puzzle's starting blocks in. An order is a program made
    /// of exactly the starting blocks, each loop and condition holding any run of the others (the
    /// editor moves a block with what it holds and drops it anywhere, into any loop or condition).
    /// Blocks that look the same count as one: swapping two "right" blocks gives no new order.
    /// Up to <see cref="ExhaustiveLimit"/> orders are all run; beyond that a seeded random sample of
    /// <see cref="SampleSize"/>, each order as likely as any other.
    /// </summary>
    public static class PuzzleOrders
    {
        public const int ExhaustiveLimit = 100_000;
        public const int SampleSize = 20_000;

        /// <summary>Marks the end of a loop's or condition's blocks in an order.</summary>
        private const int Close = -1;

        public static PuzzleReport Analyse(ExerciseSource exercise, BlockPattern? idea, int seed = 16)
        {
            var question = CurriculumBuilder.QuestionOf(exercise, "check", "check");
            var goals = ReferenceRun.RunEach(question, CurriculumBuilder.Read(exercise, question.Code!)).Select(run => run.Picture).ToArray();
            var every = Enumerable.Range(0, goals.Length).ToArray();
            var aloneCanSkip = new bool[goals.Length];
            var blocks = new Blocks(exercise, question);
            var counter = new OrderCounter(blocks);
            var total = counter.Count(blocks.Counts(), 0);

            IEnumerable<int[]> orders;
            if (total <= ExhaustiveLimit)
            {
                orders = counter.All();
            }
            else
            {
                var random = new Random(seed);
                orders = Enumerable.Range(0, SampleSize).Select(_ => counter.Sample(random)).Prepend(blocks.Reference);
            }

            var seen = new HashSet<string>(StringComparer.Ordinal);
            int tried = 0, solving = 0, withEmpty = 0, withIdea = 0;
            var moves = int.MaxValue;
            foreach (var order in orders)
            {
                if (!seen.Add(string.Join(",", order)))
                {
                    continue;
                }

                tried++;
                var solved = blocks.SolvedPictures(order, goals, every);
                if (idea != null && goals.Length > 1)
                {
                    for (var p = 0; p < goals.Length; p++)
                    {
                        if (solved[p] && !aloneCanSkip[p] && !NeedsIdea(blocks, order, goals, idea, [p]))
                        {
                            aloneCanSkip[p] = true;
                        }
                    }
                }

                if (!solved.All(s => s))
                {
                    continue;
                }

                solving++;
                withEmpty += HasEmptyHolder(blocks, order) ? 1 : 0;
                if (idea != null && NeedsIdea(blocks, order, goals, idea, every))
                {
                    withIdea++;
                }

                moves = Math.Min(moves, blocks.Count - CommonRun(blocks.Start, TopLevel(blocks, order)));
            }

            return new PuzzleReport(exercise, total, tried, solving, withEmpty, idea, idea == null ? null : withIdea, moves,
                idea != null && goals.Length > 1 ? aloneCanSkip : null);
        }

        private static bool HasEmptyHolder(Blocks blocks, int[] order)
        {
            for (var i = 0; i + 1 < order.Length; i++)
            {
                if (order[i] != Close && blocks.Holds(order[i]) && order[i + 1] == Close)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// Whether some block of the idea in this solving order is needed: without it (a loop or a
        /// condition taken away and its blocks left in its place) the goal of one of the pictures is no longer drawn.
        /// </summary>
        private static bool NeedsIdea(Blocks blocks, int[] order, string[] goals, BlockPattern idea, int[] pictures)
        {
            for (var i = 0; i < order.Length; i++)
            {
                if (order[i] == Close || !idea.Matches(blocks.Line(order[i])))
                {
                    continue;
                }

                var without = new List<int>(order);
                if (blocks.Holds(order[i]))
                {
                    without.RemoveAt(MatchingClose(blocks, order, i));
                }

                without.RemoveAt(i);
                if (!blocks.SolvedPictures(without.ToArray(), goals, pictures).All(s => s))
                {
                    return true;
                }
            }

            return false;
        }

        private static int MatchingClose(Blocks blocks, int[] order, int open)
        {
            var depth = 0;
            for (var i = open; i < order.Length; i++)
            {
                if (order[i] == Close)
                {
                    if (--depth == 0)
                    {
                        return i;
                    }
                }
                else if (blocks.Holds(order[i]))
                {
                    depth++;
                }
            }

            throw new InvalidOperationException("an order whose loop or condition is not closed");
        }

        /// <summary>The kinds of the blocks an order puts at the top level, in order.</summary>
        private static List<int> TopLevel(Blocks blocks, int[] order)
        {
            var top = new List<int>();
            var depth = 0;
            foreach (var token in order)
            {
                if (token == Close)
                {
                    depth--;
                    continue;
                }

                if (depth == 0)
                {
                    top.Add(token);
                }

                if (blocks.Holds(token))
                {
                    depth++;
                }
            }

            return top;
        }

        /// <summary>
        /// The length of the longest common subsequence: the blocks that can stay where the game
        /// lays them out. Every other block needs one drag (into its loop or condition, or to its
        /// place), and one drag each is enough, so the moves a puzzle needs are the blocks minus this.
        /// </summary>
        private static int CommonRun(IReadOnlyList<int> start, IReadOnlyList<int> top)
        {
            var table = new int[start.Count + 1, top.Count + 1];
            for (var i = 1; i <= start.Count; i++)
            {
                for (var j = 1; j <= top.Count; j++)
                {
                    table[i, j] = start[i - 1] == top[j - 1] ? table[i - 1, j - 1] + 1 : Math.Max(table[i - 1, j], table[i, j - 1]);
                }
            }

            return table[start.Count, top.Count];
        }

        /// <summary>
        /// The starting blocks of a puzzle as game objects, grouped into kinds of blocks that look
        /// the same, and a runner of orders over them.
        /// </summary>
        private sealed class Blocks
        {
            private readonly Question question;
            private readonly RepeatNTimes root;
            private readonly List<List<ICodeElement>> instances = [];
            private readonly List<bool> holds = [];
            private readonly List<string> lines = [];

            public Blocks(ExerciseSource exercise, Question question)
            {
                this.question = question;
                root = CurriculumBuilder.Read(exercise, question.Code!);
                // A child's own block counts as a block that holds others; it stands only at the top (see Solves).
                var elements = root.InnerCodeElements().Where(e => (e.IsInstruction() || e is BlockDefinition) && e.GetParent() != null).ToList();
                var statements = PreOrder(exercise.Program).ToList();
                if (elements.Count != statements.Count)
                {
                    throw exercise.Source.Error($"the program reads back as {elements.Count} blocks, not {statements.Count}.");
                }

                Reference = Tokens([.. root.Definitions, .. root.GetBlockElements()], elements).ToArray();

                // The game's own layout: every block at the top, sorted by kind, loops and conditions empty.
                var starting = elements.Select((element, i) => (element, i))
                    .OrderBy(p => p.element.GetUniqueName(), EditedCodeManager.StartingOrder).ToList();
                var shown = new Dictionary<string, int>(StringComparer.Ordinal);
                var kindOf = new int[elements.Count];
                foreach (var (element, i) in starting)
                {
                    if (element is ICodeInstructionBlock holder)
                    {
                        holder.GetBlockElements().Clear();
                    }
                }

                foreach (var (element, i) in starting)
                {
                    var text = element.GetInternalCode(string.Empty);
                    if (!shown.TryGetValue(text, out var kind))
                    {
                        kind = instances.Count;
                        shown[text] = kind;
                        instances.Add([]);
                        holds.Add(element is ICodeInstructionBlock);
                        lines.Add(statements[i].Source.Text);
                    }

                    instances[kind].Add(element);
                    kindOf[i] = kind;
                }

                Start = starting.Select(p => kindOf[p.i]).ToList();
                Reference = Reference.Select(t => t == Close ? Close : kindOf[t]).ToArray();
                var game = EditedCodeManager.BuildStartingProgram(question, inTutorial: false).GetBlockElements().Select(b => b.GetUniqueName());
                if (!game.SequenceEqual(starting.Where(p => p.element is not BlockDefinition).Select(p => p.element.GetUniqueName())))
                {
                    throw exercise.Source.Error("the starting blocks are not laid out the way the game lays them out.");
                }
            }

            /// <summary>The kinds of the blocks in the order the game first lays them out.</summary>
            public IReadOnlyList<int> Start { get; }

            /// <summary>The reference program as an order (written with the elements' positions before grouping).</summary>
            public int[] Reference { get; }

            public int Count => Start.Count;

            public int Kinds => instances.Count;

            public bool Holds(int kind) => holds[kind];

            public string Line(int kind) => lines[kind];

            public int[] Counts() => instances.Select(i => i.Count).ToArray();

            /// <summary>
            /// Puts the blocks into the order and runs it over the named starting pictures; per named picture, whether
            /// it drew that picture's goal.
            /// </summary>
            public bool[] SolvedPictures(int[] order, string[] goals, int[] pictures)
            {
                var used = new int[instances.Count];
                var open = new Stack<ICodeElement>();
                open.Push(root);
                root.GetBlockElements().Clear();
                root.Definitions.Clear();
                foreach (var token in order)
                {
                    if (token == Close)
                    {
                        open.Pop();
                        continue;
                    }

                    var element = instances[token][used[token]++];
                    var parent = open.Peek();
                    element.SetParent(parent);
                    if (element is BlockDefinition definition)
                    {
                        // An own block stands beside the program, never inside a block: no such order.
                        if (!ReferenceEquals(parent, root))
                        {
                            return new bool[pictures.Length];
                        }

                        root.Definitions.Add(definition);
                    }
                    else
                    {
                        ((ICodeInstructionBlock)parent).GetBlockElements().Add(element);
                    }

                    if (element is ICodeInstructionBlock holder)
                    {
                        holder.GetBlockElements().Clear();
                        open.Push(element);
                    }
                }

                return pictures.Select(p =>
                {
                    var run = ReferenceRun.Run(ReferenceRun.OnPicture(question, p), root);
                    return run.Ended && run.Failure == null && run.Picture == goals[p];
                }).ToArray();
            }

            private static IEnumerable<int> Tokens(IEnumerable<ICodeElement> block, List<ICodeElement> elements)
            {
                foreach (var element in block)
                {
                    yield return elements.IndexOf(element);
                    if (element is ICodeInstructionBlock holder)
                    {
                        foreach (var inner in Tokens(holder.GetBlockElements(), elements))
                        {
                            yield return inner;
                        }

                        yield return Close;
                    }
                }
            }

            private static IEnumerable<Statement> PreOrder(IEnumerable<Statement> statements)
            {
                foreach (var statement in statements)
                {
                    yield return statement;
                    var body = statement switch
                    {
                        Repeat repeat => repeat.Body,
                        When condition => condition.Body,
                        Definition definition => definition.Body,
                        _ => [],
                    };
                    foreach (var inner in PreOrder(body))
                    {
                        yield return inner;
                    }
                }
            }
        }

        /// <summary>
        /// Counts and lists orders as token sequences: a kind of block, or <see cref="Close"/>
        /// ending the innermost open loop or condition. Each order is one such sequence.
        /// </summary>
        private sealed class OrderCounter
        {
            private readonly Blocks blocks;
            private readonly Dictionary<string, double> counts = new(StringComparer.Ordinal);

            public OrderCounter(Blocks blocks) => this.blocks = blocks;

            public double Count(int[] left, int open)
            {
                var key = string.Join(",", left) + "|" + open;
                if (counts.TryGetValue(key, out var known))
                {
                    return known;
                }

                double total = left.All(n => n == 0) ? 1 : 0;
                if (total == 0)
                {
                    for (var kind = 0; kind < left.Length; kind++)
                    {
                        if (left[kind] > 0)
                        {
                            left[kind]--;
                            total += Count(left, open + (blocks.Holds(kind) ? 1 : 0));
                            left[kind]++;
                        }
                    }

                    total += open > 0 ? Count(left, open - 1) : 0;
                }

                counts[key] = total;
                return total;
            }

            public IEnumerable<int[]> All()
            {
                var order = new List<int>();
                return Walk(blocks.Counts(), 0, order);
            }

            private IEnumerable<int[]> Walk(int[] left, int open, List<int> order)
            {
                if (left.All(n => n == 0))
                {
                    yield return order.Concat(Enumerable.Repeat(Close, open)).ToArray();
                    yield break;
                }

                for (var kind = 0; kind < left.Length; kind++)
                {
                    if (left[kind] == 0)
                    {
                        continue;
                    }

                    left[kind]--;
                    order.Add(kind);
                    foreach (var whole in Walk(left, open + (blocks.Holds(kind) ? 1 : 0), order))
                    {
                        yield return whole;
                    }

                    order.RemoveAt(order.Count - 1);
                    left[kind]++;
                }

                if (open > 0)
                {
                    order.Add(Close);
                    foreach (var whole in Walk(left, open - 1, order))
                    {
                        yield return whole;
                    }

                    order.RemoveAt(order.Count - 1);
                }
            }

            /// <summary>One order drawn at random, every order as likely as any other.</summary>
            public int[] Sample(Random random)
            {
                var left = blocks.Counts();
                var open = 0;
                var order = new List<int>();
                while (!left.All(n => n == 0))
                {
                    var pick = random.NextDouble() * Count(left, open);
                    var chosen = Close;
                    for (var kind = 0; kind < left.Length && chosen == Close; kind++)
                    {
                        if (left[kind] == 0)
                        {
                            continue;
                        }

                        left[kind]--;
                        var weight = Count(left, open + (blocks.Holds(kind) ? 1 : 0));
                        left[kind]++;
                        if (pick < weight)
                        {
                            chosen = kind;
                        }
                        else
                        {
                            pick -= weight;
                        }
                    }

                    if (chosen == Close && open == 0)
                    {
                        // Rounding left the pick past the last kind: take the last kind still there.
                        chosen = Array.FindLastIndex(left, n => n > 0);
                    }

                    if (chosen == Close)
                    {
                        open--;
                    }
                    else
                    {
                        left[chosen]--;
                        open += blocks.Holds(chosen) ? 1 : 0;
                    }

                    order.Add(chosen);
                }

                order.AddRange(Enumerable.Repeat(Close, open));
                return order.ToArray();
            }
        }
    }
}
