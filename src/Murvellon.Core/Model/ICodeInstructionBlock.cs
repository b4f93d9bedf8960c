namespace Murvellon.DataModels.Code.Instructions
{
    /// <summary>An instruction that holds a block of child instructions (a loop, an if-instruction).</summary>
    public interface ICodeInstructionBlock
    {
        /// <summary>
        /// The live list of child instructions (a loop's block, an if-instruction's then-block). Callers
        /// that insert or remove set the moved element's parent themselves.
        /// </summary>
        List<ICodeElement> GetBlockElements();

        /// <summary>Appends an instruction at the end of the block, when the block accepts it.</summary>
        bool TryToAddBlockElement(ICodeElement newBlockElement);
    }
}
