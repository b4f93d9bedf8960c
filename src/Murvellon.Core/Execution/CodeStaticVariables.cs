namespace Murvellon.DataModels.Code.CodeInputOutput.Variables
{
    using BlocksManager = global::Murvellon.BlocksManager.BlocksManager;

    /// <summary>One named variable. It stores and hands out copies, so its channels stay within 0..10.</summary>
    public sealed class StaticVariable
    {
        private readonly string name;
        private Value val;

        // False while val is the caller's own object given to the constructor; the first store then
        // makes a value of the variable's own, which later stores overwrite in place.
        private bool ownsValue;

        /// <summary>Keeps <paramref name="v"/> itself.</summary>
        public StaticVariable(string name, Value v)
        {
            this.name = name ?? throw new ArgumentNullException(nameof(name));
            val = v ?? throw new ArgumentNullException(nameof(v));
        }

        /// <summary>The variable's name, for example "a", "x0", "c1" or "b1".</summary>
        public string Name => name;

        /// <summary>Reading gives a copy of the stored value; writing stores a copy of the given value (channels clamped).</summary>
        public Value Val
        {
            get => new(val);
            set => Store(RunValue.From(value ?? throw new ArgumentNullException(nameof(value))));
        }

        /// <summary>The kind of the stored value, without copying it.</summary>
        internal ValueType Kind => val.ValType;

        /// <summary>Zeroes the number and channels in place; the kind and the truth value stay.</summary>
        public void ResetValue() => val.ResetValue();

        /// <summary>The copy that <see cref="Val"/> reads, in the struct form.</summary>
        internal RunValue Read() => RunValue.From(val).Clamped();

        /// <summary>Stores a copy of <paramref name="v"/> (channels clamped), as <see cref="Val"/> does.</summary>
        internal void Store(in RunValue v)
        {
            if (ownsValue)
            {
                val.Overwrite(v.Clamped());
                return;
            }

            val = v.Clamped().ToValue()!;
            ownsValue = true;
        }

        /// <summary>The stored value itself, for a snapshot of the variables.</summary>
        internal Value ValueItself => val;

        /// <summary>Puts back a value taken from <see cref="ValueItself"/>, exactly as it was.</summary>
        internal void Restore(in RunValue v)
        {
            if (ownsValue)
            {
                val.Overwrite(v);
                return;
            }

            val = v.ToValue()!;
            ownsValue = true;
        }

        /// <summary>A variable of the fixed set, holding a value of its own from the start.</summary>
        internal static StaticVariable Own(string name, Value v) => new(name, v) { ownsValue = true };
    }

    /// <summary>
    /// The fixed set of 58 named variables of a run: "a".."z", "x0".."x9", "y0".."y9" and "out" hold
    /// numbers, "c0".."c9" colours and "b1" an image. No other name exists. Every set has the same
    /// variables in the same order, so a name has one index in all of them (<see cref="IndexOfName"/>).
    /// </summary>
    public sealed class CodeStaticVariables
    {
        /// <summary>The number of named variables.</summary>
        internal const int Count = 58;

        private static readonly string[] NumberNames = BuildNumberNames();

        private static readonly string[] ColorNames = Enumerable.Range(0, 10).Select(i => "c" + (char)('0' + i)).ToArray();

        private static readonly Dictionary<string, int> Indexes = BuildIndexes();

        private readonly string[] numberVariablesNames = NumberNames;
        private readonly string[] colorVariablesNames = ColorNames;
        private readonly StaticVariable[] variables = new StaticVariable[Count];

        /// <summary>The variables of the table, in creation order, each with its initial value.</summary>
        public CodeStaticVariables()
        {
            var index = 0;
            foreach (var name in numberVariablesNames)
            {
                variables[index++] = StaticVariable.Own(name, new Value(0L));
            }

            foreach (var name in colorVariablesNames)
            {
                variables[index++] = StaticVariable.Own(name, new Value(0, 0, 0));
            }

            variables[index] = StaticVariable.Own("b1", new Value(ValueType.Image));
        }

        /// <summary>Every variable, in creation order.</summary>
        public IReadOnlyList<StaticVariable> Variables => variables;

        /// <summary>A copy of the variable's value, or null for a name outside the set (names are case-sensitive).</summary>
        public Value? GetVariableValue(string variableName) => ReadAt(IndexOfName(variableName)).ToValue();

        /// <summary>
        /// Stores a copy of <paramref name="v"/>. The image variable turns the colour into the tile of
        /// that colour; other variables take the kind of what they are given. Unknown names change nothing.
        /// </summary>
        public void SetVariableValue(string variableName, Value v)
        {
            ArgumentNullException.ThrowIfNull(v);
            WriteAt(IndexOfName(variableName), RunValue.From(v));
        }

        /// <summary>Zeroes every variable's number and channels in place; kinds and truth values stay.</summary>
        public void ResetAll()
        {
            foreach (var variable in variables)
            {
                variable.ResetValue();
            }
        }

        /// <summary>The index of a named variable in every set, or -1 for a name outside the set.</summary>
        internal static int IndexOfName(string? variableName) =>
            variableName != null && Indexes.TryGetValue(variableName, out var index) ? index : -1;

        /// <summary><see cref="GetVariableValue"/> by index: a copy, or absent for -1.</summary>
        internal RunValue ReadAt(int index) => index < 0 ? RunValue.Absent : variables[index].Read();

        /// <summary>The value object the variable at <paramref name="index"/> keeps (channels not clamped), or null for -1.</summary>
        internal Value? StoredValueAt(int index) => index < 0 ? null : variables[index].ValueItself;

        /// <summary>The number field of the variable at <paramref name="index"/>; false for -1 (absent).</summary>
        internal bool TryReadNumberAt(int index, out long number)
        {
            if (index < 0)
            {
                number = 0;
                return false;
            }

            number = variables[index].ValueItself.Number;
            return true;
        }

        /// <summary><see cref="SetVariableValue"/> by index; -1 changes nothing.</summary>
        internal void WriteAt(int index, in RunValue v)
        {
            if (index < 0)
            {
                return;
            }

            var variable = variables[index];
            if (variable.Kind == ValueType.Image)
            {
                variable.Store(RunValue.OfImage(BlocksManager.NameFromColor(v.R, v.G, v.B)));
                return;
            }

            variable.Store(v);
        }

        /// <summary>Copies every variable's value into <paramref name="into"/> (at least <see cref="Count"/> long).</summary>
        internal void CopyTo(RunValue[] into)
        {
            for (var i = 0; i < Count; i++)
            {
                into[i] = RunValue.From(variables[i].ValueItself);
            }
        }

        /// <summary>Puts back values taken by <see cref="CopyTo"/>, exactly (kinds and truth values included).</summary>
        internal void RestoreFrom(RunValue[] from)
        {
            for (var i = 0; i < Count; i++)
            {
                variables[i].Restore(from[i]);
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

        private static Dictionary<string, int> BuildIndexes()
        {
            var indexes = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var name in NumberNames.Concat(ColorNames).Append("b1"))
            {
                indexes[name] = indexes.Count;
            }

            return indexes;
        }
    }
}
