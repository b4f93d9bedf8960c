using Murvellon.Tools;

namespace Murvellon.DataModels.Questions
{
    public enum QuestionType
    {
        InfoType = 0,
        ClassicQuestionType = 1,
        FreeCodeType = 2,
    }

    /// <summary>
    /// One exercise as read from its document. <see cref="Code"/> and <see cref="ImageInBase64"/>
    /// read the plain value when one is held, else decode the compressed value once and keep it.
    /// The writer puts the document's elements in the order of the properties below.
    /// </summary>
    public sealed class Question
    {
        private string? code;
        private string? imageInBase64;

        public string? UserFriendlyName { get; set; }

        public string? Description { get; set; } = string.Empty;

        public string? UniqueGuid { get; set; }

        public QuestionType QuestionType { get; set; } = QuestionType.InfoType;

        public string? CaptionInCategory { get; set; }

        public bool IsPremiumQuestion { get; set; }

        public int SecretNumber { get; set; }

        public int ImageWidth { get; set; }

        public int ImageHeight { get; set; }

        public string? Code
        {
            get
            {
                if (code == null && CodeCompressed != null)
                {
                    code = StringCompressor.DecompressString(CodeCompressed);
                }

                return code;
            }
            set => code = value;
        }

        public string? ImageInBase64
        {
            get
            {
                if (imageInBase64 == null && ImageInBase64Compressed != null)
                {
                    imageInBase64 = StringCompressor.DecompressString(ImageInBase64Compressed);
                }

                return imageInBase64;
            }
            set => imageInBase64 = value;
        }

        public bool IsGame { get; set; }

        public bool PtyhonCode { get; set; }

        public bool CanEditBitmap { get; set; }

        public string? CodeCompressed { get; set; }

        public string? ImageInBase64Compressed { get; set; }

        /// <summary>True when the plain program slot holds a value (no decoding is done).</summary>
        internal bool HasPlainCode => code != null;

        internal bool HasPlainImage => imageInBase64 != null;

        public bool IsClassicQuestion() => QuestionType == QuestionType.ClassicQuestionType;

        public bool IsSample() => QuestionType == QuestionType.InfoType;

        public bool IsFree() => QuestionType == QuestionType.FreeCodeType;

        /// <summary>
        /// Moves the program and the picture into their compressed fields before writing. A
        /// failure in the picture step leaves the program step done.
        /// </summary>
        public void CompressCodeAndBitmap()
        {
            var plainCode = Code ?? throw new InvalidOperationException(
                $"Exercise {UniqueGuid ?? "(no UniqueGuid)"} has no program to compress.");
            CodeCompressed = StringCompressor.CompressString(plainCode);
            code = null;

            var plainImage = ImageInBase64 ?? throw new InvalidOperationException(
                $"Exercise {UniqueGuid ?? "(no UniqueGuid)"} has no picture to compress.");
            ImageInBase64Compressed = StringCompressor.CompressString(plainImage);
            imageInBase64 = null;
        }
    }
}
