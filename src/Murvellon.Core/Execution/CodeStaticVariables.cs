namespace Murvellon.DataModels.Code.CodeInputOutput.Variables
{
    using BlocksManager = global::Murvellon.BlocksManager.BlocksManager;

    /// <summary>One named variable. It stores and hands out copies, so its channels stay within 0..10.</summary>
    public sealed class StaticVariable
    {
        private readonly string name;
        private Value val;

        /// <summary>Keeps <paramref name="v"/> itself.</summary>
        public StaticVariable(string name, Value v)
        {
            this.name = name ?? throw new ArgumentNullException(nameof(name));
            val = v ?? throw new ArgumentNullException(nameof(v));
        }

        public string Name => name;

        public Value Val
        {
            get => new(val);
            set => val = new Value(value ?? throw new ArgumentNullException(nameof(value)));
        }

        /// <summary>The kind of the stored value, without copying it.</summary>
        internal ValueType Kind => val.ValType;

        /// <summary>Zeroes the number and channels in place; the kind and the truth value stay.</summary>
        public void ResetValue() => val.ResetValue();
    }

    /// <summary>
    /// The fixed set of 58 named variables of a run: "a".."z", "x0".."x9", "y0".."y9" and "out" hold
    /// numbers, "c0".."c9" colours and "b1" an image. No other name exists.
    /// </summary>
    public sealed class CodeStaticVariables
    {
        private readonly string[] numberVariablesNames = BuildNumberNames();
        private readonly string[] colorVariablesNames = Enumerable.Range(0, 10).Select(i => "c" + (char)('0' + i)).ToArray();
        private readonly List<StaticVariable> variables = [];
        private readonly Dictionary<string, StaticVariable> byName = new(StringComparer.Ordinal);

        public CodeStaticVariables()
        {
            foreach (var name in numberVariablesNames)
            {
                Add(name, new Value(0L));
            }

            foreach (var name in colorVariablesNames)
            {
                Add(name, new Value(0, 0, 0));
            }

            Add("b1", new Value(ValueType.Image));
        }

        /// <summary>Every variable, in creation order.</summary>
        public IReadOnlyList<StaticVariable> Variables => variables;

        /// <summary>A copy of the variable's value, or null for a name outside the set (names are case-sensitive).</summary>
        public Value? GetVariableValue(string variableName) =>
            variableName != null && byName.TryGetValue(variableName, out var variable) ? variable.Val : null;

        /// <summary>
        /// Stores a copy of <paramref name="v"/>. The image variable turns the colour into the tile of
        /// that colour; other variables take the kind of what they are given. Unknown names change nothing.
        /// </summary>
        public void SetVariableValue(string variableName, Value v)
        {
            ArgumentNullException.ThrowIfNull(v);
            if (variableName == null || !byName.TryGetValue(variableName, out var variable))
            {
                return;
            }

            variable.Val = variable.Kind == ValueType.Image ? new Value(BlocksManager.NameFromColor(v)) : v;
        }

        public void ResetAll()
        {
            foreach (var variable in variables)
            {
                variable.ResetValue();
            }
        }

        private static string[] BuildNumberNames()
        {
            var names = new List<string>(47);
            for (var letter = 'a'; letter <= 'z'; letter++)
            {
                names.Add(letter.ToString());
            }

            names.AddRange(Enumerable.Range(0, 10).Select(i => "x" + (char)('0' + i)));
            names.AddRange(Enumerable.Range(0, 10).Select(i => "y" + (char)('0' + i)));
            names.Add("out");
            return names.ToArray();
        }

        private void Add(string name, Value value)
        {
            var variable = new StaticVariable(name, value);
            variables.Add(variable);
            byName[name] = variable;
        }
    }
}
