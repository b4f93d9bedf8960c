namespace Murvellon.DataModels.Code.Instructions
{
    /// <summary>
    /// The rules of a program's own blocks: definitions stand only at the root, under names of their own; every use
    /// names a definition; and no block uses itself, directly or through another block.
    /// </summary>
    public static class OwnBlocks
    {
        /// <summary>
        /// The first rule <paramref name="root"/> breaks, as a sentence, or null when its own blocks are in order.
        /// </summary>
        public static string? Problem(RepeatNTimes root)
        {
            ArgumentNullException.ThrowIfNull(root);
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var definition in root.Definitions)
            {
                if (!names.Add(definition.Name))
                {
                    return $"Two own blocks are called \"{definition.Name}\".";
                }
            }

            foreach (var element in root.InnerCodeElements())
            {
                switch (element)
                {
                    case BlockDefinition definition when !ReferenceEquals(definition.GetParent(), root):
                        return $"The own block \"{definition.Name}\" is defined inside another block; own blocks are defined beside the program.";
                    case RepeatNTimes loop when !ReferenceEquals(loop, root) && loop.Definitions.Count > 0:
                        return $"The own block \"{loop.Definitions[0].Name}\" is defined inside a loop; own blocks are defined beside the program.";
                    case BlockUse use when !names.Contains(use.Name):
                        return $"The block \"{use.Name}\" is used but not defined.";
                }
            }

            foreach (var definition in root.Definitions)
            {
                if (UsePath(root, definition, definition.Name) is { } path)
                {
                    return SelfUse(path);
                }
            }

            return null;
        }

        /// <summary>
        /// The sentence that refuses putting <paramref name="element"/> (with everything in it) into
        /// <paramref name="target"/> of <paramref name="root"/>, because a block would then use itself; null when the
        /// move or insertion is fine.
        /// </summary>
        public static string? SelfUseProblem(RepeatNTimes root, ICodeElement element, ICodeElement target)
        {
            ArgumentNullException.ThrowIfNull(root);
            ArgumentNullException.ThrowIfNull(element);
            ArgumentNullException.ThrowIfNull(target);
            var into = EnclosingDefinition(target);
            if (into == null)
            {
                return null;
            }

            foreach (var use in element.InnerCodeElements().OfType<BlockUse>())
            {
                if (use.Name == into.Name)
                {
                    return SelfUse([into.Name, into.Name]);
                }

                if (root.FindDefinition(use.Name) is { } used && UsePath(root, used, into.Name) is { } path)
                {
                    return SelfUse([into.Name, .. path]);
                }
            }

            return null;
        }

        /// <summary>The definition whose body holds <paramref name="element"/> (or which it is), or null.</summary>
        public static BlockDefinition? EnclosingDefinition(ICodeElement? element)
        {
            for (var e = element; e != null; e = e.GetParent())
            {
                if (e is BlockDefinition definition)
                {
                    return definition;
                }
            }

            return null;
        }

        /// <summary>Whether any block of <paramref name="root"/> (the program or a definition) uses the block <paramref name="name"/>.</summary>
        public static bool IsUsed(RepeatNTimes root, string name)
        {
            ArgumentNullException.ThrowIfNull(root);
            return root.InnerCodeElements().OfType<BlockUse>().Any(use => use.Name == name);
        }

        /// <summary>
        /// The names from <paramref name="from"/> through the blocks it uses, down to a use of <paramref name="target"/>
        /// (first and last included), or null when <paramref name="from"/> never comes to use it.
        /// </summary>
        private static List<string>? UsePath(RepeatNTimes root, BlockDefinition from, string target)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            return Walk(from);

            List<string>? Walk(BlockDefinition definition)
            {
                if (!seen.Add(definition.Name))
                {
                    return null;
                }

                foreach (var use in definition.InnerCodeElements().OfType<BlockUse>())
                {
                    if (use.Name == target)
                    {
                        return [definition.Name, use.Name];
                    }

                    if (root.FindDefinition(use.Name) is { } next && Walk(next) is { } rest)
                    {
                        return [definition.Name, .. rest];
                    }
                }

                return null;
            }
        }

        private static string SelfUse(IReadOnlyList<string> path) => path.Count <= 2
            ? $"A block cannot use itself: \"{path[0]}\" would use \"{path[0]}\"."
            : $"A block cannot use itself: {string.Join(" uses ", path.Select(name => $"\"{name}\""))}.";
    }

    /// <summary>An edit refused because of a rule of own blocks; the message is the sentence the editor shows.</summary>
    public sealed class OwnBlockRefusedException : InvalidOperationException
    {
        /// <summary>A refusal described by <paramref name="message"/>; <paramref name="stillUsed"/> for a block that is still used.</summary>
        public OwnBlockRefusedException(string message, bool stillUsed = false)
            : base(message)
        {
            StillUsed = stillUsed;
        }

        /// <summary>True when the refusal is that the block is still used (taking it away); false when a block would use itself.</summary>
        public bool StillUsed { get; }
    }
}
