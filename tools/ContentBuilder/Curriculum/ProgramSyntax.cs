namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>The kinds of value an expression of the block syntax yields.</summary>
    public enum Kind
    {
        Number,
        Color,
        Image,
    }

    /// <summary>An expression of the block syntax; each knows its line for error messages.</summary>
    public abstract record Expr(Outline Source, Kind Kind)
    {
        /// <summary>True for a fixed value (a number, a colour or a tile), which can be shown without running anything.</summary>
        public virtual bool IsLiteral => false;
    }

    public sealed record NumberLiteral(Outline Source, long Value) : Expr(Source, Kind.Number)
    {
        public override bool IsLiteral => true;
    }

    public sealed record ColorLiteral(Outline Source, int R, int G, int B) : Expr(Source, Kind.Color)
    {
        public override bool IsLiteral => true;
    }

    public sealed record TileLiteral(Outline Source, string Name) : Expr(Source, Kind.Image)
    {
        public override bool IsLiteral => true;
    }

    /// <summary>A named variable of the run context.</summary>
    public sealed record VariableRef(Outline Source, Kind VariableKind, string Name) : Expr(Source, VariableKind);

    /// <summary>The picture's width (or height) in cells.</summary>
    public sealed record PictureSize(Outline Source, bool Width) : Expr(Source, Kind.Number);

    /// <summary>An operation; <see cref="Procedure"/> is its member name in the program text.</summary>
    public sealed record Call(Outline Source, Kind ReturnKind, string Procedure, IReadOnlyList<Expr> Arguments) : Expr(Source, ReturnKind);

    /// <summary>A statement of the block syntax, that is one block of the child's program.</summary>
    public abstract record Statement(Outline Source);

    /// <summary>
    /// Every single-step block: <see cref="Instruction"/> is its member name in the program
    /// text; <see cref="Input"/> is the value used and <see cref="Output"/> the receiver, each
    /// absent when the kind has none.
    /// </summary>
    public sealed record Step(Outline Source, string Instruction, Expr? Input, Expr? Output) : Statement(Source);

    public sealed record Repeat(Outline Source, Expr Count, string? StepVariable, IReadOnlyList<Statement> Body) : Statement(Source);

    public sealed record When(Outline Source, string Condition, IReadOnlyList<Expr> Arguments, IReadOnlyList<Statement> Body) : Statement(Source);
}
